namespace PowderRun.Online;

/// <summary>The result screen's revive button: hidden once the run's revive is used, and slow to accept a press right after death.</summary>
public sealed class VideoAd : Component
{
    /// <summary>A press this soon after death is ignored, so a tap meant for the game does not start a video.</summary>
    public const float PRESS_DELAY = 1.5f;

    public AdManager? adManager;

    IReviveTarget? ball => adManager?.ball;

    public override void Update()
    {
        var b = ball;
        var scale = b != null && b.reviveOnce ? Vector3.Zero : Vector3.One;
        if (transform.localScale != scale) transform.localScale = scale;
    }

    /// <summary>The button's action.</summary>
    public void showRewardedVideo()
    {
        var b = ball;
        if (adManager == null || b == null || b.reviveOnce) return;
        if (Time.time - b.dieTime > PRESS_DELAY) adManager.ShowRewardedVideo();
    }
}
