namespace PowderRun.Platform.Ui;

/// <summary>The vector icons the UI draws itself (no image files).</summary>
public enum IconKind
{
    Play, Pause, Gear, Star, Cart, Info, Trophy, Share, ArrowLeft, ArrowRight, ArrowUp, ArrowDown,
    Back, Close, Check, Snowball, Home, Retry, Video, Sound, Music, Bolt, Chart, Calendar,
}
