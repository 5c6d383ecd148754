/*
 * Checks how GameOptions.parse turns a command line into settings, and how Program.Main reports
 * one it cannot parse. The parsing tests pass an array in and look at the returned object or the
 * OptionsException. The last test alone goes through Main, and it swaps the process-wide
 * Console.Error for a writer to read the message.
 */
namespace PowderRun.Tests.Platform;

public sealed class GameOptionsTests
{
    [Fact]
    public void KnownOptionsAreRead()
    {
        // Two values are normalised on the way in: "DE" comes back in lower case and the URL loses
        // its trailing slash.
        var o = GameOptions.parse(new[] { "--seed", "42", "--frames", "10", "--headless", "--lang", "DE", "--ranking-url", "http://127.0.0.1:9/", "--width", "800" });
        Assert.Equal(42, o.seed);
        Assert.Equal(10, o.frames);
        Assert.True(o.headless);
        Assert.Equal("de", o.lang);
        Assert.Equal("http://127.0.0.1:9", o.rankingUrl);
        Assert.Equal(800, o.width);
        Assert.True(o.sizeGiven);
        // Null means the option was not given, which keeps it apart from an explicit cap of 0 or
        // --no-vsync.
        Assert.Null(o.fpsCap);
        Assert.Null(o.vsync);
    }

    /// <summary>
    /// A cap of 0 is accepted, and of two contradicting vsync flags the later one wins.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fps-cap", "0" }, 0, null)]
    [InlineData(new[] { "--fps-cap", "144", "--vsync" }, 144, true)]
    [InlineData(new[] { "--vsync", "--no-vsync" }, null, false)]
    public void FrameCapAndVsyncAreLaunchChoices(string[] args, int? cap, bool? vsync)
    {
        var o = GameOptions.parse(args);
        Assert.Equal(cap, o.fpsCap);
        Assert.Equal(vsync, o.vsync);
        Assert.False(o.sizeGiven);
    }

    /// <summary>
    /// The cases cover an unknown name, a missing value, text that does not parse, numbers out of
    /// range and options that exclude each other in either order. In the last one --headless must
    /// not be swallowed as the folder name.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed")]
    [InlineData("--seed", "x")]
    [InlineData("--frames", "0")]
    [InlineData("--width", "10")]
    [InlineData("--fps-cap", "-1")]
    [InlineData("--fps-cap", "fast")]
    [InlineData("--ranking-url", "ftp://host")]
    [InlineData("--ranking-url", "not a url")]
    [InlineData("--lang", "e1")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--contact-sheet", "pictures", "--headless")]
    [InlineData("--data-dir", "--headless")]
    public void BadOptionsAreClearErrors(params string[] args)
    {
        var e = Assert.Throws<OptionsException>(() => GameOptions.parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void TheProgramExitsWithCodeTwoOnABadOption()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, PowderRun.Program.Main(new[] { "--nope" })); }
        finally { Console.SetError(old); }
        Assert.Contains("--nope", err.ToString());
    }
}
