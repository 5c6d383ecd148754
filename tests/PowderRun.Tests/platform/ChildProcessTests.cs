using System.Diagnostics;

namespace PowderRun.Tests.Platform;

/// <summary>The helper programs the game starts (fontconfig, the URL opener) can neither hang it nor fill its pipes.</summary>
public sealed class ChildProcessTests : EngineTest
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "powder-run-child-" + Guid.NewGuid().ToString("N")[..8]);

    public ChildProcessTests() => Directory.CreateDirectory(dir);

    public override void Dispose()
    {
        FontFace.fcMatchProgram = "fc-match";
        FontFace.fcMatchWaitMs = 3000;
        UrlOpener.program = "xdg-open";
        try { Directory.Delete(dir, true); } catch (IOException) { }
        base.Dispose();
    }

    string script(string name, string body)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Theory]
    [InlineData("sleep 30")]                                           // hangs without a word
    [InlineData("head -c 3000000 /dev/zero | tr '\\0' x; sleep 30")]    // fills its output pipe, then hangs
    [InlineData("head -c 3000000 /dev/zero | tr '\\0' x >&2; sleep 30")] // the same on its error pipe
    public void AHungFontLookupGivesUpAfterItsWait(string body)
    {
        FontFace.fcMatchProgram = script("fc-match", body);
        FontFace.fcMatchWaitMs = 300;
        var watch = Stopwatch.StartNew();
        var path = FontFace.match("DejaVu Sans", false);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), "the lookup took " + watch.Elapsed.TotalSeconds.ToString("0.0") + " s");
        Assert.Contains(log, static l => l.StartsWith("fc-match gave no answer within"));
        // the fallback file when the system has it, else none: never the hung program's output
        Assert.True(path == null || path.StartsWith("/usr/share/fonts/", StringComparison.Ordinal), path);
    }

    [Fact]
    public void AFontLookupThatAnswersIsUsed()
    {
        var font = Path.Combine(dir, "face.ttf");
        File.WriteAllText(font, "");
        FontFace.fcMatchProgram = script("fc-match", "printf '%s' '" + font + "'; echo chatter >&2");
        Assert.Equal(font, FontFace.match("DejaVu Sans", true));
    }

    [Fact]
    public void TheUrlOpenerDrainsItsPipesReportsAFailureAndLetsGo()
    {
        UrlOpener.program = script("opener", "head -c 2000000 /dev/zero; head -c 200000 /dev/zero | tr '\\0' e >&2; echo 'no browser' >&2; exit 3");
        var task = UrlOpener.start("https://example.org/a?b=c");
        Assert.NotNull(task);
        // polled, not awaited: engine tests stay on the thread that owns the GL context
        Assert.True(SpinWait.SpinUntil(() => task!.IsCompleted, TimeSpan.FromSeconds(10)), "the opener was still watched after 10 s: its pipes were not drained");
        var line = Assert.Single(log, static l => l.StartsWith("OpenURL: "));
        Assert.Contains("exited with 3", line);
        Assert.True(line.Length < 400, "the opener's output is cut, not copied whole into the log");
    }

    [Fact]
    public void AMissingOpenerIsALogLine()
    {
        UrlOpener.program = Path.Combine(dir, "no-such-program");
        Assert.False(UrlOpener.open("https://example.org/"));
        Assert.Contains(log, static l => l.StartsWith("OpenURL failed: "));
    }
}
