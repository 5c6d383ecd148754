using Microsoft.AspNetCore.Http;

namespace PowderRun.RankingServer;

/// <summary>The answers every endpoint shares: a short plain-text line, or a distribution as JSON.</summary>
static class Reply
{
    public static Task Text(HttpContext ctx, int status, string text)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        return ctx.Response.WriteAsync(text + "\n", ctx.RequestAborted);
    }

    /// <summary>The distribution as computed, or 503 when none could be computed yet.</summary>
    public static async Task Distribution(HttpContext ctx, DistributionCache.Snapshot? snap)
    {
        if (snap == null)
        {
            await Text(ctx, StatusCodes.Status503ServiceUnavailable, "distribution unavailable");
            return;
        }
        ctx.Response.ContentType = "application/json";
        ctx.Response.Headers.CacheControl = "no-cache";
        ctx.Response.ContentLength = snap.Json.Length;
        await ctx.Response.Body.WriteAsync(snap.Json, ctx.RequestAborted);
    }
}
