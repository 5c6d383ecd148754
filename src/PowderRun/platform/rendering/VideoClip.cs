namespace PowderRun.Platform.Rendering;

/// <summary>
/// A short animation that a <see cref="VideoPlayer"/> plays like a video: it has a length, a frame rate
/// and a picture size, and draws the frame for a given time into a render target. Our clips are made in
/// code (a small scene photographed by its own camera), so a clip may build what it needs when it is
/// first shown (<see cref="prepare"/>) and give it back when no player shows it any more (<see cref="release"/>).
/// </summary>
public abstract class VideoClip
{
    public string name = "Video";
    /// <summary>Seconds from the first frame to the loop point.</summary>
    public float length = 4f;
    /// <summary>Frames per second: the player draws a new picture only when the frame changes.</summary>
    public float frameRate = 30f;
    /// <summary>Picture size in pixels, for players that make their own target.</summary>
    public int width = 320, height = 240;

    /// <summary>Number of frames in one pass of the clip (at least 1).</summary>
    public int frameCount => Math.Max(1, (int)MathF.Ceiling(length * frameRate - 1e-4f));

    /// <summary>Called before a player draws the clip's first frame, and again after a <see cref="release"/>.</summary>
    protected internal virtual void prepare() { }

    /// <summary>Draws the picture at <paramref name="time"/> (0 … <see cref="length"/>) into <paramref name="target"/>.</summary>
    protected internal abstract void renderFrame(RenderTexture target, float time);

    /// <summary>Gives back what <see cref="prepare"/> made; the clip can be prepared again later.</summary>
    protected internal virtual void release() { }

    public override string ToString() => name;
}
