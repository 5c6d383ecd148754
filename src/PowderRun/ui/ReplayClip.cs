namespace PowderRun.UI;

/// <summary>
/// The last seconds of a run for the rewarded video: the ball's place and size at each recorded sample
/// up to the crash, and the ground under each (where it was known; else the ball's own bottom).
/// </summary>
public sealed class ReplayClip
{
    public readonly Vector3[] positions;
    public readonly float[] sizes, ground;
    /// <summary>Seconds of the run between two samples.</summary>
    public readonly float sampleSeconds;
    /// <summary>The run's distance at the first sample and at the crash (the last sample).</summary>
    public readonly int startMeters, crashMeters;

    public ReplayClip(Vector3[] positions, float[] sizes, float[] ground, float sampleSeconds, int startMeters, int crashMeters)
    {
        if (positions.Length == 0 || sizes.Length != positions.Length || ground.Length != positions.Length)
            throw new ArgumentException("a clip needs one size and one ground height per place");
        this.positions = positions;
        this.sizes = sizes;
        this.ground = ground;
        this.sampleSeconds = sampleSeconds > 0f ? sampleSeconds : 0.04f;
        this.startMeters = startMeters;
        this.crashMeters = crashMeters;
    }

    public int count => positions.Length;
    /// <summary>Seconds of the run from the first sample to the crash.</summary>
    public float seconds => (count - 1) * sampleSeconds;

    /// <summary>The ball <paramref name="t"/> seconds into the clip's run time (clamped to its span).</summary>
    public (Vector3 position, float size, float ground) at(float t)
    {
        float k = Math.Clamp(t / sampleSeconds, 0f, count - 1);
        int i = Math.Min((int)k, count - 1);
        int j = Math.Min(i + 1, count - 1);
        float f = k - i;
        return (Vector3.Lerp(positions[i], positions[j], f), sizes[i] + (sizes[j] - sizes[i]) * f, ground[i] + (ground[j] - ground[i]) * f);
    }

    /// <summary>
    /// The clip's run time <paramref name="videoElapsed"/> seconds into a video of <paramref name="videoLength"/>:
    /// the run plays at <paramref name="slow"/> times its speed and reaches the crash <paramref name="hold"/>
    /// seconds before the video ends (sooner for a clip too short to fill it), then stays on it.
    /// </summary>
    public static float runTime(float videoElapsed, float videoLength, float slow, float hold, float clipSeconds)
    {
        float playing = MathF.Max(0f, videoLength - hold);
        float start = MathF.Max(0f, clipSeconds - playing * slow);
        return MathF.Min(clipSeconds, start + MathF.Max(0f, videoElapsed) * slow);
    }
}
