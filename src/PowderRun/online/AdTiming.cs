namespace PowderRun.Online;

/// <summary>How our advertising client behaves: load times, the video's length and when it may be skipped.</summary>
public sealed class AdTiming
{
    /// <summary>Seconds an ad takes to load (loads report back asynchronously, as a network client would).</summary>
    public float loadSeconds = 0.5f;
    /// <summary>Length of the rewarded video, seconds; watching it to the end earns the reward.</summary>
    public float videoSeconds = 5f;
    /// <summary>Seconds after which the viewer may skip the video (forfeiting the reward).</summary>
    public float skippableAfterSeconds = 3f;
    /// <summary>Every load fails (to exercise the path without a video).</summary>
    public bool failLoads;
}
