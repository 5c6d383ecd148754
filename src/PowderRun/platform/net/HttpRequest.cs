using System.Net;

namespace PowderRun.Platform.Net;

/// <summary>
/// One HTTP exchange that a frame-stepped task can wait on (<c>yield return request;</c>). The request
/// runs on the thread pool through one shared client; the main thread only polls <see cref="isDone"/>,
/// so a slow or dead server never stalls a frame. Only http and https addresses are fetched.
/// A request succeeds only with a 2xx status; network errors, timeouts and other statuses fail with
/// a readable <see cref="error"/>.
/// </summary>
public sealed class HttpRequest : IWaitCondition
{
    public const float DEFAULT_TIMEOUT_SECONDS = 10f;
    public const float MAX_TIMEOUT_SECONDS = 300f;

    /// <summary>Bodies larger than this are refused rather than held in memory.</summary>
    public const int MAX_RESPONSE_BYTES = 8 * 1024 * 1024;

    static readonly HttpClient client = createClient();

    readonly CancellationTokenSource cancellation = new();
    volatile bool done;
    volatile bool cancelRequested;
    bool _succeeded;
    int _statusCode;
    string _text = "";
    string? _error;

    int maxBytes = MAX_RESPONSE_BYTES;

    public string url { get; }
    public string method { get; }

    /// <summary>True once the exchange has ended, well or badly. The other results are final from then on.</summary>
    public bool isDone => done;
    public bool keepWaiting => !done;

    /// <summary>The server answered with a 2xx status and the whole body was read.</summary>
    public bool succeeded => done && _succeeded;

    /// <summary>The HTTP status, or 0 when no answer came (network error, timeout, refused address).</summary>
    public int statusCode => done ? _statusCode : 0;

    /// <summary>The response body (also for error statuses); empty until done or when none came.</summary>
    public string text => done ? _text : "";

    /// <summary>Why the request failed; null while running and on success.</summary>
    public string? error => done ? _error : null;

    HttpRequest(string method, string url)
    {
        this.method = method;
        this.url = url;
    }

    /// <summary>Starts a GET of <paramref name="url"/>; a body over <paramref name="maxResponseBytes"/> (at most <see cref="MAX_RESPONSE_BYTES"/>) fails the request.</summary>
    public static HttpRequest get(string url, float timeoutSeconds = DEFAULT_TIMEOUT_SECONDS, int maxResponseBytes = MAX_RESPONSE_BYTES)
    {
        var r = new HttpRequest("GET", url);
        r.maxBytes = Math.Clamp(maxResponseBytes, 0, MAX_RESPONSE_BYTES);
        r.start(static () => null, timeoutSeconds);
        return r;
    }

    /// <summary>Starts a POST of <paramref name="fields"/> as an application/x-www-form-urlencoded body.</summary>
    public static HttpRequest postForm(string url, IReadOnlyDictionary<string, string> fields, float timeoutSeconds = DEFAULT_TIMEOUT_SECONDS)
    {
        ArgumentNullException.ThrowIfNull(fields);
        // copied now: the caller may change its dictionary while the request is on its way
        var pairs = fields.Select(static kv => new KeyValuePair<string, string>(kv.Key, kv.Value ?? "")).ToArray();
        var r = new HttpRequest("POST", url);
        r.start(() => new FormUrlEncodedContent(pairs), timeoutSeconds);
        return r;
    }

    /// <summary>Abandons the request; it ends as failed with the error "cancelled".</summary>
    public void cancel()
    {
        if (done) return;
        cancelRequested = true;
        try { cancellation.Cancel(); } catch (ObjectDisposedException) { }
    }

    void start(Func<HttpContent?> content, float timeoutSeconds)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            finish(false, 0, "", "refused address (only http and https are fetched): " + url);
            return;
        }
        float timeout = float.IsFinite(timeoutSeconds) && timeoutSeconds > 0f ? MathF.Min(timeoutSeconds, MAX_TIMEOUT_SECONDS) : DEFAULT_TIMEOUT_SECONDS;
        cancellation.CancelAfter(TimeSpan.FromSeconds(timeout));
        _ = Task.Run(() => run(uri, content, timeout));
    }

    async Task run(Uri uri, Func<HttpContent?> makeContent, float timeout)
    {
        try
        {
            using var message = new HttpRequestMessage(method == "POST" ? HttpMethod.Post : HttpMethod.Get, uri) { Content = makeContent() };
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancellation.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            var length = response.Content.Headers.ContentLength;
            if (length > maxBytes)
            {
                finish(false, status, "", "response too large (" + length + " bytes, at most " + maxBytes + " accepted)");
                return;
            }
            string body = await readLimited(response.Content, maxBytes, cancellation.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) finish(true, status, body, null);
            else finish(false, status, body, "HTTP " + status + " " + response.ReasonPhrase);
        }
        catch (OperationCanceledException)
        {
            finish(false, 0, "", cancelRequested ? "cancelled" : "timed out after " + timeout.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s");
        }
        catch (HttpRequestException e)
        {
            finish(false, e.StatusCode is HttpStatusCode s ? (int)s : 0, "", "network error: " + e.Message);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Text.DecoderFallbackException or InvalidDataException)
        {
            finish(false, 0, "", "network error: " + e.Message);
        }
        catch (Exception e)
        {
            // whatever else a server's answer provokes, the request still ends, as failed
            finish(false, 0, "", "unreadable response: " + e.GetType().Name + ": " + e.Message);
        }
        finally
        {
            cancellation.Dispose();
        }
    }

    static async Task<string> readLimited(HttpContent content, int maxBytes, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw new InvalidDataException("response too large (more than " + maxBytes + " bytes accepted)");
            buffer.Write(chunk, 0, n);
        }
        return decodeText(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), content.Headers.ContentType?.CharSet);
    }

    /// <summary>
    /// The body as text in the answer's charset. Only the charsets .NET knows without extra providers
    /// are honoured (UTF-8, UTF-16/32, ASCII, Latin-1); anything else (utf-7, made-up names) reads as
    /// UTF-8, and bytes that are not valid in it become U+FFFD rather than an error.
    /// </summary>
    internal static string decodeText(ReadOnlySpan<byte> body, string? charset)
    {
        var encoding = System.Text.Encoding.UTF8;
        var name = charset?.Trim().Trim('"', '\'').Trim();
        if (!string.IsNullOrEmpty(name) && !name.Equals("utf-7", StringComparison.OrdinalIgnoreCase) && !name.Equals("utf7", StringComparison.OrdinalIgnoreCase))
        {
            try { encoding = System.Text.Encoding.GetEncoding(name); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException) { }
        }
        return encoding.GetString(body);
    }

    void finish(bool ok, int status, string body, string? why)
    {
        _succeeded = ok;
        _statusCode = status;
        _text = body;
        _error = why;
        done = true; // volatile write last: the main thread sees the results together with the flag
    }

    static HttpClient createClient()
    {
        var handler = new SocketsHttpHandler
        {
            // fresh connections now and then, so a changed DNS entry of the server is picked up
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(15),
            AutomaticDecompression = DecompressionMethods.All,
            MaxAutomaticRedirections = 5,
        };
        var c = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        c.DefaultRequestHeaders.UserAgent.ParseAdd("PowderRun/1.0");
        return c;
    }

    public override string ToString() => method + " " + url + (done ? (succeeded ? " → " + statusCode : " failed: " + error) : " (running)");
}
