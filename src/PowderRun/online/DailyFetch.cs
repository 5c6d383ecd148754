namespace PowderRun.Online;

/// <summary>
/// One fetch of a day's distribution, started by <see cref="DailyRanking.fetch"/>. A frame-stepped task can
/// wait on it (<c>yield return fetch;</c>) or a screen can look at <see cref="isDone"/> each frame. It always
/// ends: with a <see cref="result"/>, or with an <see cref="error"/> (no address, no answer, an unusable answer).
/// </summary>
public sealed class DailyFetch : IWaitCondition
{
    /// <summary>The UTC day asked for.</summary>
    public DateOnly day { get; }

    public bool isDone { get; private set; }
    public bool keepWaiting => !isDone;

    /// <summary>The day's distribution, in the record the all-time chart draws; null until done and on failure.</summary>
    public JsonResult? result { get; private set; }

    /// <summary>Why there is no result; null while running and on success.</summary>
    public string? error { get; private set; }

    public bool succeeded => isDone && result != null;

    internal DailyFetch(DateOnly day) => this.day = day;

    internal void finish(JsonResult? r, string? why)
    {
        result = r;
        error = r == null ? why ?? "no distribution" : null;
        isDone = true;
    }
}
