using System.Buffers;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;

namespace PowderRun.RankingServer;

/// <summary>POST /insert.php: one run's meters as the form field "meter". Anything that is not exactly that is
/// refused with 400 and a short reason, and nothing is stored. The form reading and the meter's rules are
/// shared with the daily insert.</summary>
static class InsertEndpoint
{
    public const int MAX_BODY_BYTES = 1024;

    /// <summary>The longest "meter" text looked at; the range check refuses anything above a million anyway.</summary>
    const int MAX_METER_DIGITS = 16;

    public static async Task Handle(HttpContext ctx, IRunStore store, ILogger log)
    {
        var (meter, error) = await readMeter(ctx.Request, ctx.RequestAborted);
        if (error != null)
        {
            await Reply.Text(ctx, StatusCodes.Status400BadRequest, error);
            return;
        }
        await Store(ctx, log, ct => store.InsertAsync(meter, ct));
    }

    /// <summary>Runs <paramref name="insert"/> and answers 200, or 503 when the store fails.</summary>
    public static async Task Store(HttpContext ctx, ILogger log, Func<CancellationToken, Task> insert)
    {
        try
        {
            await insert(ctx.RequestAborted);
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            log.LogError("Storing a run failed: {Message}", e.Message);
            await Reply.Text(ctx, StatusCodes.Status503ServiceUnavailable, "storage unavailable");
            return;
        }
        await Reply.Text(ctx, StatusCodes.Status200OK, "ok");
    }

    /// <summary>The meters of the request, or the reason it is refused.</summary>
    internal static async Task<(int meter, string? error)> readMeter(HttpRequest request, CancellationToken ct)
    {
        var (form, error) = await ReadForm(request, ct);
        if (form == null) return (0, error);
        return Meter(form);
    }

    /// <summary>The fields of an application/x-www-form-urlencoded body of at most <see cref="MAX_BODY_BYTES"/>
    /// in UTF-8, or the reason it is refused.</summary>
    internal static async Task<(Dictionary<string, StringValues>? form, string? error)> ReadForm(HttpRequest request, CancellationToken ct)
    {
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return (null, "expected an application/x-www-form-urlencoded body");
        if (request.ContentLength > MAX_BODY_BYTES) return (null, tooLarge(request, "body too large"));

        var buffer = ArrayPool<byte>.Shared.Rent(MAX_BODY_BYTES + 1);
        try { return await readBody(request, buffer, ct); }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    static async Task<(Dictionary<string, StringValues>? form, string? error)> readBody(HttpRequest request, byte[] buffer, CancellationToken ct)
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
            return (null, tooLarge(request, "body too large or incomplete"));
        }
        if (length > MAX_BODY_BYTES) return (null, tooLarge(request, "body too large"));

        string body;
        try { body = new UTF8Encoding(false, true).GetString(buffer, 0, length); }
        catch (DecoderFallbackException) { return (null, "body is not UTF-8"); }
        return (QueryHelpers.ParseQuery(body), null);
    }

    /// <summary>The rest of a body too large to read stays unread, so the connection cannot carry another request:
    /// the answer says so, and the client opens a new one instead of sending into a connection being closed.</summary>
    static string tooLarge(HttpRequest request, string reason)
    {
        request.HttpContext.Response.Headers.Connection = "close";
        return reason;
    }

    /// <summary>Exactly one value of <paramref name="name"/> in <paramref name="form"/>, or the reason there is not.</summary>
    internal static (string value, string? error) Single(IReadOnlyDictionary<string, StringValues> form, string name)
    {
        if (!form.TryGetValue(name, out var values) || values.Count == 0) return ("", $"missing field '{name}'");
        if (values.Count > 1) return ("", $"more than one field '{name}'");
        return (values[0] ?? "", null);
    }

    /// <summary>The form's "meter": ASCII digits only (no sign, space, fraction or trailing NUL, all of which the
    /// framework's number parsing would let through) of a value from 0 to <see cref="RankingServerOptions.MAX_METER"/>.</summary>
    internal static (int meter, string? error) Meter(IReadOnlyDictionary<string, StringValues> form)
    {
        var (text, error) = Single(form, "meter");
        if (error != null) return (0, error);
        return ParseMeter(text);
    }

    internal static (int meter, string? error) ParseMeter(string text)
    {
        if (text.Length == 0 || text.Length > MAX_METER_DIGITS) return (0, "'meter' must be a whole number");
        long value = 0;
        foreach (char c in text)
        {
            if (c is < '0' or > '9') return (0, "'meter' must be a whole number");
            value = value * 10 + (c - '0');
        }
        if (value > RankingServerOptions.MAX_METER) return (0, $"'meter' must be from 0 to {RankingServerOptions.MAX_METER}");
        return ((int)value, null);
    }
}
