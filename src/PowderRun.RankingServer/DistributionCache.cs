using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace PowderRun.RankingServer;

/// <summary>
/// The answer of /result.php (or of /daily/result for one day), kept as ready JSON bytes. It is recomputed at most once per interval, on the
/// first request after the interval has passed; requests meanwhile get the previous answer, so a slow
/// database never holds up the readers once there is one. A failed computation keeps the previous answer
/// and is retried after the next interval.
/// </summary>
public sealed class DistributionCache(Func<CancellationToken, Task<Histogram>> read, string name, TimeSpan interval, TimeProvider clock, ILogger log)
{
    /// <summary>The all-time distribution of <paramref name="store"/>.</summary>
    public DistributionCache(IRunStore store, TimeSpan interval, TimeProvider clock, ILogger log)
        : this(store.ReadHistogramAsync, "the distribution", interval, clock, log) { }

    public sealed record Snapshot(long Time, Histogram Histogram, byte[] Json);

    readonly object gate = new();
    Snapshot? current;
    Task<Snapshot?>? refreshing;
    long nextRefreshAt = long.MinValue;

    /// <summary>The current answer, or null when none could be computed yet.</summary>
    public async ValueTask<Snapshot?> GetAsync(CancellationToken ct)
    {
        var snap = Volatile.Read(ref current);
        if (snap != null && clock.GetTimestamp() < Volatile.Read(ref nextRefreshAt)) return snap;

        Task<Snapshot?>? running;
        lock (gate)
        {
            if (refreshing == null && clock.GetTimestamp() >= nextRefreshAt)
            {
                nextRefreshAt = clock.GetTimestamp() + (long)(interval.TotalSeconds * clock.TimestampFrequency);
                refreshing = Task.Run(refresh, CancellationToken.None);
            }
            running = refreshing;
            snap = current;
        }
        if (snap != null || running == null) return snap;
        return await running.WaitAsync(ct);
    }

    async Task<Snapshot?> refresh()
    {
        try
        {
            var h = await read(CancellationToken.None);
            long time = clock.GetUtcNow().ToUnixTimeSeconds();
            var snap = new Snapshot(time, h, toJson(time, h));
            Volatile.Write(ref current, snap);
            return snap;
        }
        catch (Exception e)
        {
            log.LogError("Computing {Name} failed: {Message}", name, e.Message);
            return Volatile.Read(ref current);
        }
        finally
        {
            lock (gate) refreshing = null;
        }
    }

    static byte[] toJson(long time, Histogram h)
    {
        var buffer = new MemoryStream(64 + 8 * h.Counts.Length);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("time", time);
            w.WriteNumber("start", Histogram.START);
            w.WriteNumber("step", h.Plan.Step);
            w.WriteStartArray("data");
            foreach (var c in h.Counts) w.WriteNumberValue(c);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
