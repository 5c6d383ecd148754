using System.Buffers;
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace PowderRun.RankingServer;

/// <summary>POST /insert.php: one run's meters as the form field "meter". Anything that is not exactly that is
/// refused with 400 and a short reason, and nothing is stored.</summary>
static class InsertEndpoint
{
    public const int MAX_BODY_BYTES = 1024;

    public static async Task Handle(HttpContext ctx, IRunStore store, ILogger log)
    {
        var (meter, error) = await readMeter(ctx.Request, ctx.RequestAborted);
        if (error != null)
        {
            await reply(ctx, StatusCodes.Status400BadRequest, error);
            return;
        }
        try
        {
            await store.InsertAsync(meter, ctx.RequestAborted);
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            log.LogError("Storing a run failed: {Message}", e.Message);
            await reply(ctx, StatusCodes.Status503ServiceUnavailable, "storage unavailable");
            return;
        }
        await reply(ctx, StatusCodes.Status200OK, "ok");
    }

    /// <summary>The meters of the request, or the reason it is refused.</summary>
    internal static async Task<(int meter, string? error)> readMeter(HttpRequest request, CancellationToken ct)
    {
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return (0, "expected an application/x-www-form-urlencoded body");
        if (request.ContentLength > MAX_BODY_BYTES) return (0, "body too large");

        var buffer = ArrayPool<byte>.Shared.Rent(MAX_BODY_BYTES + 1);
        try { return await readForm(request, buffer, ct); }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    static async Task<(int meter, string? error)> readForm(HttpRequest request, byte[] buffer, CancellationToken ct)
    {
        int length = 0;
        try
        {
            while (length <= MAX_BODY_BYTES)
            {
                int n = await request.Body.ReadAsync(buffer.AsMemory(length, MAX_BODY_BYTES + 1 - length), ct);
                if (n == 0) break;
                length += n;
            }
        }
        catch (BadHttpRequestException)
        {
            // Kestrel's own size limit, or a body that breaks off: either way not a run.
            return (0, "body too large or incomplete");
        }
        if (length > MAX_BODY_BYTES) return (0, "body too large");

        string body;
        try { body = new UTF8Encoding(false, true).GetString(buffer, 0, length); }
        catch (DecoderFallbackException) { return (0, "body is not UTF-8"); }

        var form = QueryHelpers.ParseQuery(body);
        if (!form.TryGetValue("meter", out var values) || values.Count == 0) return (0, "missing field 'meter'");
        if (values.Count > 1) return (0, "more than one field 'meter'");
        string text = values[0] ?? "";
        if (text.Length == 0 || text.Length > 16 || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int meter))
            return (0, "'meter' must be a whole number");
        if (meter < 0 || meter > RankingServerOptions.MAX_METER) return (0, $"'meter' must be from 0 to {RankingServerOptions.MAX_METER}");
        return (meter, null);
    }

    static Task reply(HttpContext ctx, int status, string text)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        return ctx.Response.WriteAsync(text + "\n", ctx.RequestAborted);
    }
}
