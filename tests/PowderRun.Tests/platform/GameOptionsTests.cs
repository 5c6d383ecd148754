namespace PowderRun.Tests.Platform;

public sealed class GameOptionsTests
{
    [Fact]
    public void KnownOptionsAreRead()
    {
        var o = GameOptions.parse(new[] { "--seed", "42", "--frames", "10", "--headless", "--lang", "DE", "--ranking-url", "http://127.0.0.1:9/", "--width", "800" });
        Assert.Equal(42, o.seed);
        Assert.Equal(10, o.frames);
        Assert.True(o.headless);
        Assert.Equal("de", o.lang);
        Assert.Equal("http://127.0.0.1:9", o.rankingUrl);
        Assert.Equal(800, o.width);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed")]
    [InlineData("--seed", "x")]
    [InlineData("--frames", "0")]
    [InlineData("--width", "10")]
    [InlineData("--ranking-url", "ftp://host")]
    [InlineData("--ranking-url", "not a url")]
    [InlineData("--lang", "e1")]
    [InlineData("--headless", "--screenshot", "a.png")]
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
