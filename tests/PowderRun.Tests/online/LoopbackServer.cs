/*
 * Listens on a free local port and handles one request at a time on a background thread, recording
 * each before answering it. Tests steer the answers through the volatile fields, which the thread
 * reads per request, and read the concurrent queue from their own thread. Dispose releases a
 * withheld answer, stops the listener and waits for the thread.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace PowderRun.Tests.Online;

/// <summary>A tiny ranking service on 127.0.0.1 for the client's tests: records uploads, answers the distribution with a chosen body.</summary>
sealed class LoopbackServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly Thread thread;
    public readonly string url;
    public readonly ConcurrentQueue<(string method, string path, string contentType, string body)> requests = new();

    public volatile string resultBody = """{"time":1,"start":0,"step":500,"data":[3,5,2]}""";
    public volatile int resultStatus = 200;
    public volatile int insertStatus = 200;
    /// <summary>The distribution's Content-Type header.</summary>
    public volatile string resultContentType = "application/json";
    /// <summary>When set, the distribution's bytes as they are (instead of <see cref="resultBody"/> in UTF-8).</summary>
    public volatile byte[]? resultBytes;
    /// <summary>When set, the distribution is never answered (the connection stays open until the server is disposed).</summary>
    public volatile bool resultHangs;
    readonly ManualResetEventSlim released = new();

    public LoopbackServer()
    {
        int port = freePort();
        url = "http://127.0.0.1:" + port;
        listener.Prefixes.Add(url + "/");
        // Must come before the thread starts: serve loops while the listener is listening and
        // would otherwise return at once.
        listener.Start();
        thread = new Thread(serve) { IsBackground = true, Name = "loopback ranking" };
        thread.Start();
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. The probe is closed again because the listener
    /// prefix needs a definite number; deadAddress uses the same closed port as one that nobody
    /// answers on.
    /// </summary>
    static int freePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    void serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the blocked GetContext throw, which is how the thread
            // ends.
            try { ctx = listener.GetContext(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            string body;
            using (var r = new StreamReader(ctx.Request.InputStream)) body = r.ReadToEnd();
            var path = ctx.Request.Url!.AbsolutePath;
            requests.Enqueue((ctx.Request.HttpMethod, path, ctx.Request.ContentType ?? "", body));
            int status = path == "/result.php" ? resultStatus : path == "/insert.php" ? insertStatus : 404;
            // The request is already recorded here. After the wait the thread returns, so a server
            // that has withheld an answer serves nothing more.
            if (path == "/result.php" && resultHangs) { released.Wait(); return; }
            var answer = path == "/result.php" && resultBytes is byte[] raw ? raw : System.Text.Encoding.UTF8.GetBytes(path == "/result.php" ? resultBody : "ok");
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = path == "/result.php" ? resultContentType : "application/json";
            // A client that gave up, on a timeout or a body too large, can make the write fail;
            // the loop then goes on to the next request.
            try { ctx.Response.OutputStream.Write(answer); ctx.Response.Close(); }
            catch (HttpListenerException) { }
        }
    }

    public string[] uploads() => requests.Where(r => r.path == "/insert.php").Select(r => r.body).ToArray();

    public void Dispose()
    {
        // Set before Join, or a withheld answer would keep the thread waiting and use up the full
        // 2 s.
        released.Set();
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
        thread.Join(2000);
    }

    /// <summary>An address where nothing listens.</summary>
    public static string deadAddress() => "http://127.0.0.1:" + freePort();
}
