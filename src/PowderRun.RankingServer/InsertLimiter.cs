namespace PowderRun.RankingServer;

/// <summary>
/// The insert limit: at most <c>limit</c> requests per client in a fixed window that opens with the client's
/// first request. A refused request learns how long it has to wait until its window closes, which the
/// service sends as Retry-After. Windows that have closed are swept out once per window length, so the
/// table holds only the clients of the last two windows.
/// </summary>
public sealed class InsertLimiter(int limit, TimeSpan window, TimeProvider clock)
{
    sealed class Window
    {
        public long opened;
        public int used;
    }

    readonly Dictionary<string, Window> windows = new();
    readonly long windowTicks = Math.Max(1, (long)(window.TotalSeconds * clock.TimestampFrequency));
    long nextSweep = long.MinValue;

    /// <summary>How many clients have a window open or recently closed (for tests).</summary>
    public int Tracked
    {
        get { lock (windows) return windows.Count; }
    }

    /// <summary>Counts a request of <paramref name="client"/>. False when its window is used up; then
    /// <paramref name="retryAfter"/> is the time until the window closes.</summary>
    public bool TryAcquire(string client, out TimeSpan retryAfter)
    {
        long now = clock.GetTimestamp();
        lock (windows)
        {
            if (now >= nextSweep) sweep(now);
            if (!windows.TryGetValue(client, out var w))
            {
                w = new Window { opened = now };
                windows.Add(client, w);
            }
            else if (now - w.opened >= windowTicks)
            {
                w.opened = now;
                w.used = 0;
            }
            if (w.used < limit)
            {
                w.used++;
                retryAfter = TimeSpan.Zero;
                return true;
            }
            long left = w.opened + windowTicks - now;
            retryAfter = TimeSpan.FromSeconds((double)left / clock.TimestampFrequency);
            return false;
        }
    }

    void sweep(long now)
    {
        nextSweep = now + windowTicks;
        List<string>? closed = null;
        foreach (var (client, w) in windows)
            if (now - w.opened >= windowTicks) (closed ??= []).Add(client);
        if (closed != null)
            foreach (var c in closed) windows.Remove(c);
    }

    /// <summary>Retry-After in whole seconds, rounded up so that a client waiting that long finds its window closed.</summary>
    public static string RetryAfterSeconds(TimeSpan retryAfter) =>
        Math.Max(1, (long)Math.Ceiling(retryAfter.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
