using Microsoft.AspNetCore.Builder;

namespace PowderRun.RankingServer;

/// <summary>A running ranking service. Stopping it finishes the requests in flight (for a few seconds at most) and closes the store.</summary>
public sealed class RankingServerHandle : IAsyncDisposable
{
    readonly WebApplication app;
    readonly IRunStore store;
    int stopped;

    internal RankingServerHandle(WebApplication app, IRunStore store, string baseUrl)
    {
        this.app = app;
        this.store = store;
        BaseUrl = baseUrl;
    }

    /// <summary>The bound address without a trailing slash, e.g. "http://127.0.0.1:41234".</summary>
    public string BaseUrl { get; }

    /// <summary>The store the service writes to (tests and tools read it directly).</summary>
    public IRunStore Store => store;

    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0) return;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(TimeSpan.FromSeconds(5));
        try { await app.StopAsync(timeout.Token); }
        finally
        {
            await app.DisposeAsync();
            await store.DisposeAsync();
        }
    }

    /// <summary>Completes when the service stops (for example on Ctrl+C in the stand-alone program).</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => app.WaitForShutdownAsync(ct);

    public ValueTask DisposeAsync() => new(StopAsync());
}
