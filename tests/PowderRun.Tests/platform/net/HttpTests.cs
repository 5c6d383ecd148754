/*
 * Tests HttpRequest against a real socket on the local machine, so no outside network is needed.
 * LoopbackServer accepts connections in the background, reads one request from each, records it,
 * and sends what the test's handler returns. The server and its handler run on pool threads, while
 * the test thread blocks in wait until the request is done and then checks the result. The last
 * test steps frames instead, to show that a task can yield a request without stopping the game
 * loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace PowderRun.Tests.Platform.Net;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 that answers every request from a handler.</summary>
sealed class LoopbackServer : IDisposable
{
    public sealed record Received(string method, string path, string contentType, string body);
    /// <summary>
    /// When silent is true, the status and body are ignored and nothing is sent.
    /// </summary>
    public sealed record Reply(int status, string body, bool silent = false);

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly Func<Received, Reply> handler;
    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Connections left unanswered on purpose. They are kept here so that they stay open until
    /// Dispose closes them.
    /// </summary>
    readonly List<TcpClient> held = new();
    /// <summary>
    /// Filled on server threads under a lock. An entry is added before its reply is sent, so a test
    /// that has received the reply will find it here.
    /// </summary>
    public readonly List<Received> requests = new();

    public LoopbackServer(Func<Received, Reply> handler)
    {
        this.handler = handler;
        // Must come before the accept loop and before url(), because the real port is known only
        // once the listener has started.
        listener.Start();
        _ = Task.Run(acceptLoop);
    }

    public string url(string path) => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + path;

    async Task acceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            // Dispose cancels the token, which makes the pending accept throw. That is the normal
            // way out of the loop.
            try { c = await listener.AcceptTcpClientAsync(stop.Token); } catch (Exception) { return; }
            // Each connection gets its own task, so a handler that blocks does not hold up further
            // connections.
            _ = Task.Run(() => serve(c));
        }
    }

    async Task serve(TcpClient c)
    {
        try
        {
            var s = c.GetStream();
            // ASCII turns each byte into one character, so Content-Length, a byte count, can also
            // be used to count characters. The reader buffers ahead, so the body has to be read
            // through it and not from the stream.
            var reader = new StreamReader(s, Encoding.ASCII);
            var requestLine = await reader.ReadLineAsync() ?? "";
            int length = 0;
            string type = "";
            string? line;
            // An empty line ends the headers, and null means that the client closed the
            // connection.
            while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync()))
            {
                // Splits at the first colon only, so a value with a colon of its own, such as a
                // host with a port, stays whole.
                var colon = line.IndexOf(':');
                // Header names are case-insensitive, so they are lowered before the comparison.
                var name = line[..colon].Trim().ToLowerInvariant();
                var value = line[(colon + 1)..].Trim();
                if (name == "content-length") length = int.Parse(value);
                if (name == "content-type") type = value;
            }
            var body = new char[length];
            // A read may return fewer characters than asked for, so the loop adds up the parts
            // until the body is complete.
            int read = 0;
            while (read < length) read += await reader.ReadAsync(body, read, length - read);
            var parts = requestLine.Split(' ');
            var rec = new Received(parts[0], parts[1], type, new string(body));
            lock (requests) requests.Add(rec);
            var reply = handler(rec);
            if (reply.silent) { lock (held) held.Add(c); return; } // keep the connection open, never answer
            // The length sent must count bytes, not characters: the snowflake in the first test is
            // one character but three bytes.
            var bytes = Encoding.UTF8.GetBytes(reply.body);
            var head = $"HTTP/1.1 {reply.status} {(reply.status == 200 ? "OK" : "Status")}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(head));
            await s.WriteAsync(bytes);
            await s.FlushAsync();
            c.Close();
        }
        catch (IOException) { }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}

public sealed class HttpTests : EngineTest
{
    /// <summary>
    /// Blocks the test thread until the request ends, and returns the same request so that calls
    /// can be nested.
    /// </summary>
    static HttpRequest wait(HttpRequest r)
    {
        // a guard against a hung test, not a speed requirement
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!r.isDone && DateTime.UtcNow < deadline) Thread.Sleep(2);
        Assert.True(r.isDone, "request never finished: " + r);
        return r;
    }

    [Fact]
    public void GetReturnsTheBody()
    {
        // The snowflake checks that the reply is decoded as UTF-8.
        using var server = new LoopbackServer(rq => new(200, rq.path == "/result.php" ? "{\"start\":0,\"step\":500,\"data\":[3,5,2]} ❄" : "?"));
        var r = wait(HttpRequest.get(server.url("/result.php")));
        Assert.True(r.succeeded, r.error);
        Assert.Equal(200, r.statusCode);
        Assert.Equal("{\"start\":0,\"step\":500,\"data\":[3,5,2]} ❄", r.text);
        Assert.Null(r.error);
        Assert.Equal("GET", server.requests.Single().method);
    }

    [Fact]
    public void FormPostArrivesUrlEncoded()
    {
        using var server = new LoopbackServer(_ => new(200, "ok"));
        // The name holds characters that would break a form if sent raw. A space becomes +, &
        // becomes %26, = becomes %3D, and ü becomes its two UTF-8 bytes, %C3%BC.
        var fields = new Dictionary<string, string> { ["meter"] = "152", ["name"] = "a b&c=d/ü" };
        var r = wait(HttpRequest.postForm(server.url("/insert.php"), fields));
        fields["meter"] = "999"; // changing the caller's dictionary afterwards changes nothing
        Assert.True(r.succeeded, r.error);
        var got = server.requests.Single();
        Assert.Equal("POST", got.method);
        Assert.Equal("/insert.php", got.path);
        Assert.StartsWith("application/x-www-form-urlencoded", got.contentType);
        Assert.Equal("meter=152&name=a+b%26c%3Dd%2F%C3%BC", got.body);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(302)] // a redirect without a Location header is not a success either
    public void NonSuccessStatusesFail(int status)
    {
        using var server = new LoopbackServer(_ => new(status, "nope"));
        var r = wait(HttpRequest.get(server.url("/result.php")));
        Assert.False(r.succeeded);
        Assert.Equal(status, r.statusCode);
        // The body stays readable on failure, so a caller can still show what the server said.
        Assert.Equal("nope", r.text);
        Assert.StartsWith("HTTP " + status, r.error);
    }

    [Fact]
    public void ASilentServerTimesOut()
    {
        using var server = new LoopbackServer(_ => new(200, "", silent: true));
        var r = wait(HttpRequest.get(server.url("/slow"), timeoutSeconds: 0.3f));
        Assert.False(r.succeeded);
        // 0 means that no HTTP answer arrived, unlike a failure status sent by the server.
        Assert.Equal(0, r.statusCode);
        Assert.Contains("timed out", r.error);
    }

    [Fact]
    public void AClosedPortFails()
    {
        // Borrows a free port from the system just to learn a number that nothing else is using.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop(); // nothing listens there now: the connection is refused
        var r = wait(HttpRequest.get("http://127.0.0.1:" + port + "/result.php", timeoutSeconds: 15f));
        Assert.False(r.succeeded);
        Assert.Equal(0, r.statusCode);
        Assert.StartsWith("network error", r.error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/x")]
    [InlineData("not a url")]
    [InlineData("/result.php")]
    public void OnlyHttpAddressesAreFetched(string url)
    {
        var r = HttpRequest.get(url);
        Assert.True(r.isDone); // refused at once, nothing was sent
        Assert.False(r.succeeded);
        Assert.Contains("refused address", r.error);
    }

    [Fact]
    public void CancelEndsTheRequestAsFailed()
    {
        using var server = new LoopbackServer(_ => new(200, "", silent: true));
        // The 30 s timeout is longer than the 20 s that wait allows, so only the cancel can end
        // this request in time.
        var r = HttpRequest.get(server.url("/slow"), timeoutSeconds: 30f);
        r.cancel();
        wait(r);
        Assert.False(r.succeeded);
        Assert.Equal("cancelled", r.error);
    }

    sealed class Fetcher : Component
    {
        public string url = "";
        public HttpRequest? request;
        public int resumedAtFrame = -1;
        /// <summary>
        /// Runs in the first frame, not inside AddComponent, which is why the test can still set
        /// url after adding the component.
        /// </summary>
        public override void Start() => StartTask(fetch());
        System.Collections.IEnumerator fetch()
        {
            request = HttpRequest.get(url);
            yield return request;
            resumedAtFrame = Time.frameCount;
        }
    }

    [Fact]
    public void AFrameSteppedTaskWaitsForTheRequest()
    {
        // Holds the server's answer back until the test opens it. The handler gives up after 20 s,
        // so a failed test does not block its thread for good.
        var gate = new ManualResetEventSlim();
        using var server = new LoopbackServer(_ => { gate.Wait(TimeSpan.FromSeconds(20)); return new(200, "late"); });
        var f = new SceneObject("fetcher").AddComponent<Fetcher>();
        f.url = server.url("/result.php");
        frames(5);
        Assert.NotNull(f.request);
        Assert.False(f.request!.isDone);
        Assert.Equal(-1, f.resumedAtFrame); // frames run on while the server holds the answer

        gate.Set();
        // Waits in real time without running frames. The task can only notice the finished request
        // in the frames stepped afterwards.
        wait(f.request);
        frames(2);
        // Frames 0 to 4 ran while the answer was held, so 5 is the earliest frame in which the
        // task can resume.
        Assert.True(f.resumedAtFrame >= 5);
        Assert.Equal("late", f.request.text);
    }
}
