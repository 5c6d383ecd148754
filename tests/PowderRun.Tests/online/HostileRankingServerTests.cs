/*
 * Runs the ranking fetch against a loopback server that sends oversized, malformed or missing
 * answers, and the histogram against a million bins. The theory first sets the server up through
 * serve, then builds a RegisterMeter and drives frames by hand until a "Json Decode" line shows
 * that the fetch has ended. The outcome is read from the static RegisterMeter.jsonResult and from
 * the log. That static is shared state, so the constructor seeds it with a known object and
 * Dispose clears it again.
 */
using System.Diagnostics;
using System.Text;
using PowderRun.Online;
using PowderRun.UI.Result;

namespace PowderRun.Tests.Online;

/// <summary>
/// A ranking server that answers what no honest one would: whatever it sends, the fetch ends within
/// its timeout with a log line, frames keep running, and the chart gets either a sane distribution or
/// the one it had.
/// </summary>
public sealed class HostileRankingServerTests : EngineTest
{
    readonly LoopbackServer server = new();
    /// <summary>
    /// Rejection is checked by reference against this object, so a rejected answer must leave this
    /// very instance in place, not an equal copy.
    /// </summary>
    static readonly JsonResult PREVIOUS = new() { start = 100, step = 250, data = new[] { 1f, 2f } };

    public HostileRankingServerTests()
    {
        Engine.options = new GameOptions();
        RegisterMeter.jsonResult = PREVIOUS;
    }

    public override void Dispose()
    {
        server.Dispose();
        RegisterMeter.jsonResult = null;
        Engine.options = new GameOptions();
        base.Dispose();
    }

    /// <summary>
    /// Builds a well-formed answer with n equal bins: bins(3) ends in "data":[1,1,1]}. Size and bin
    /// count are then the odd things about it.
    /// </summary>
    static string bins(int n, string value = "1") => "{\"time\":1,\"start\":0,\"step\":10,\"data\":[" + string.Join(",", Enumerable.Repeat(value, n)) + "]}";

    /// <summary>
    /// The names are keys: serve picks the answer by them and the theory picks the expected
    /// outcome. A name that serve doesn't know leaves the server's normal answer in place, so a new
    /// case needs an entry there, and in the accepted list or the message switch too.
    /// </summary>
    public static TheoryData<string> cases() => new() { "a million bins", "five thousand bins", "an 8 MB body", "utf-7", "a made-up charset", "time past 2038", "no answer", "bins of width 0", "a negative first bin", "negative counts" };

    void serve(string name)
    {
        switch (name)
        {
            case "a million bins": server.resultBody = bins(1_000_000); break;
            // About 10,000 characters of bins, small enough to pass the size limit, so the
            // rejection must come from the bin count. The million bins above take about 2 MB and
            // are stopped by size instead.
            case "five thousand bins": server.resultBody = bins(5000, "0"); break;
            // The distribution itself is valid with its one bin; the padding alone makes the body
            // too large.
            case "an 8 MB body": server.resultBytes = Encoding.ASCII.GetBytes("{\"data\":[1],\"pad\":\"" + new string('x', 8 * 1024 * 1024) + "\"}"); break;
            case "utf-7": server.resultContentType = "application/json; charset=utf-7"; break;
            case "a made-up charset": server.resultContentType = "application/json; charset=\"x-snow-9\""; break;
            // 4102444800 is above int.MaxValue (2147483647), so the time has to be decoded as a
            // long.
            case "time past 2038": server.resultBody = """{"time":4102444800,"start":0,"step":500,"data":[3,5,2]}"""; break;
            case "no answer": server.resultHangs = true; break;
            case "bins of width 0": server.resultBody = """{"start":0,"step":0,"data":[3,5,2]}"""; break;
            case "a negative first bin": server.resultBody = """{"start":-2000000000,"step":500,"data":[3,5,2]}"""; break;
            case "negative counts": server.resultBody = """{"start":0,"step":500,"data":[-3,5,-2]}"""; break;
        }
    }

    [Theory]
    [MemberData(nameof(cases))]
    public void EveryAnswerEndsTheFetchWithinItsTimeoutAndKeepsFramesShort(string name)
    {
        serve(name);
        SceneManager.activeScene.buildScope(() =>
        {
            var m = new SceneObject("Ranking").AddComponent<RegisterMeter>();
            m.addressProvider = () => server.url;
            // Short, so that the unanswered case ends quickly and the limits of 5 s and 3 s below
            // leave room for slow machines.
            m.requestTimeoutSeconds = 1f;
        });
        var watch = Stopwatch.StartNew();
        var frame = new Stopwatch();
        double slowest = 0;
        frames(2); // the first frames compile the code they run
        // Success and failure both log a line with this prefix, so the loop ends on either. Frames
        // are run one at a time to time each alone; the sleep gives the server thread time and
        // stays outside the measurement.
        while (!log.Any(static l => l.StartsWith("Json Decode")))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), "the fetch did not end within its 1 s timeout (" + name + ")");
            frame.Restart();
            Engine.RunFrame(1f / 60f);
            slowest = Math.Max(slowest, frame.Elapsed.TotalMilliseconds);
            Thread.Sleep(2);
        }
        Assert.True(slowest < 33, "a frame took " + slowest.ToString("0.0") + " ms while the answer was read (" + name + ")");

        var r = RegisterMeter.jsonResult!;
        // The two charset cases change just the header, so the default body with its three bins
        // must still be decoded. Negative counts are accepted too, but must come out as zero or
        // more.
        bool accepted = name is "utf-7" or "a made-up charset" or "time past 2038" or "negative counts";
        if (accepted)
        {
            Assert.NotSame(PREVIOUS, r);
            Assert.Equal(3, r.data!.Length);
            Assert.All(r.data, static v => Assert.True(v >= 0f));
            if (name == "time past 2038") Assert.Equal(4102444800L, r.time);
        }
        else
        {
            Assert.Same(PREVIOUS, r);
            // Single also fails when the reason is logged twice or not at all.
            var why = log.Single(static l => l.StartsWith("Ranking download failed: ") || l.StartsWith("Ranking distribution unusable: "));
            Assert.Matches(name switch
            {
                "a million bins" or "an 8 MB body" => "too large",
                "five thousand bins" => "5000 bins",
                "no answer" => "timed out",
                "bins of width 0" => "bin width 0",
                _ => "first bin at",
            }, why);
        }
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), "the fetch took " + watch.Elapsed.TotalSeconds.ToString("0.0") + " s");
    }

    [Fact]
    public void TheChartDrawsAtMostWhatFitsHoweverManyBinsItIsGiven()
    {
        var huge = new JsonResult { start = 0, step = 1, data = Enumerable.Range(0, 1_000_000).Select(static i => (float)(i % 97)).ToArray() };
        HistogramView hv = null!;
        scene.buildScope(() =>
        {
            var canvas = UiFactory.canvas("Canvas");
            var panel = UiFactory.rect("Panel", canvas);
            panel.place(new Vector2(0.5f, 0.5f), new Vector2(600f, 200f), Vector2.Zero);
            hv = panel.sceneObject.AddComponent<HistogramView>();
            hv.resultSource = () => huge;
        });
        frames(1);
        // Without this warm-up call, compile time would count towards the 100 ms limit below.
        hv.Show(10); // compiles the chart's code
        var watch = Stopwatch.StartNew();
        hv.Show(500_000);
        double showMs = watch.Elapsed.TotalMilliseconds;
        Assert.InRange(hv.bars.Length, 1, HistogramView.MAX_BARS);
        // 500,000 lies halfway through a million bins of width 1, so after the bins are merged
        // into bars the highlight must sit at the middle bar.
        Assert.Equal(hv.bars.Length / 2, hv.highlightedBin);
        watch.Restart();
        frames(10);
        double frameMs = watch.Elapsed.TotalMilliseconds / 10;
        Assert.True(showMs < 100 && frameMs < 33, "showing took " + showMs.ToString("0") + " ms, frames " + frameMs.ToString("0.0") + " ms");
    }
}
