namespace PowderRun.Online;

/// <summary>
/// The rewarded "video" of our advertising client: load, show, watch to the end for the reward, or
/// skip once <see cref="AdTiming.skippableAfterSeconds"/> have passed. The overlay the UI draws reads
/// <see cref="state"/>, <see cref="remainingSeconds"/> and <see cref="canSkip"/> and calls
/// <see cref="skip"/>; the client itself advances through <see cref="tick"/>. A shown video is used up.
/// </summary>
public sealed class RewardBasedVideoAd
{
    public enum State { EMPTY, LOADING, READY, PLAYING }

    readonly AdTiming timing;
    float loadRemaining;

    public State state { get; private set; } = State.EMPTY;
    public string unitId { get; private set; } = "";
    /// <summary>Seconds watched of the video now playing.</summary>
    public float elapsed { get; private set; }
    public float duration => timing.videoSeconds;
    public float remainingSeconds => state == State.PLAYING ? MathF.Max(0f, timing.videoSeconds - elapsed) : 0f;
    public bool canSkip => state == State.PLAYING && elapsed >= timing.skippableAfterSeconds;

    public event Action? loaded;
    public event Action<string>? failedToLoad;
    public event Action? opened;
    /// <summary>The video was watched to the end.</summary>
    public event Action? rewarded;
    /// <summary>The video went away, after the reward or skipped without it.</summary>
    public event Action? closed;

    public RewardBasedVideoAd(AdTiming timing) => this.timing = timing;

    public bool IsLoaded() => state == State.READY;

    /// <summary>Starts loading a video for <paramref name="adUnitId"/>; ignored while one is loaded or playing.</summary>
    public void LoadAd(string adUnitId)
    {
        if (state is State.READY or State.PLAYING or State.LOADING) return;
        unitId = adUnitId;
        state = State.LOADING;
        loadRemaining = timing.loadSeconds;
    }

    /// <summary>Starts the loaded video; false when none is loaded.</summary>
    public bool Show()
    {
        if (state != State.READY) return false;
        state = State.PLAYING;
        elapsed = 0f;
        opened?.Invoke();
        return true;
    }

    /// <summary>Closes the video without the reward; refused (false) before it may be skipped.</summary>
    public bool skip()
    {
        if (!canSkip) return false;
        state = State.EMPTY;
        closed?.Invoke();
        return true;
    }

    /// <summary>Stops a playing video without reward or events (its owner is going away).</summary>
    public void abandon()
    {
        if (state == State.PLAYING) state = State.EMPTY;
    }

    /// <summary>Advances loading and playback by <paramref name="dt"/> real seconds.</summary>
    public void tick(float dt)
    {
        if (!(dt > 0f)) return;
        switch (state)
        {
            case State.LOADING:
                loadRemaining -= dt;
                if (loadRemaining > 0f) return;
                if (timing.failLoads)
                {
                    state = State.EMPTY;
                    failedToLoad?.Invoke("No fill for " + unitId + " (loading is switched off)");
                }
                else
                {
                    state = State.READY;
                    loaded?.Invoke();
                }
                return;
            case State.PLAYING:
                elapsed += dt;
                if (elapsed < timing.videoSeconds) return;
                state = State.EMPTY;
                rewarded?.Invoke();
                closed?.Invoke();
                return;
        }
    }
}
