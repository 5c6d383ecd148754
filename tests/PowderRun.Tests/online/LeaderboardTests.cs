/*
 * Checks the local score board, the play service component that feeds it and the social link
 * button. Boards made by board() share one key in Prefs, so a second board reads what the first
 * one stored; several tests use this as a restart. Time comes from a counter instead of the clock,
 * which makes the stored text predictable.
 */
using PowderRun.Online;

namespace PowderRun.Tests.Online;

public sealed class LeaderboardTests : EngineTest
{
    long now = 1_700_000_000;

    /// <summary>
    /// The counter moves on with each reading, so the first entry is stamped 1700000000 and the
    /// next 1700000001.
    /// </summary>
    LocalLeaderboard board(int capacity = 5) => new("meters", capacity, () => now++);

    static long[] scores(LocalLeaderboard b) => b.top.Select(e => e.score).ToArray();

    /// <summary>
    /// submit returns the 1-based rank, or 0 when the score doesn't get in. With three places, 1000
    /// pushes 150 off the end, and 100 then finds the board full of higher scores.
    /// </summary>
    [Fact]
    public void ScoresAreKeptHighestFirstUpToTheCapacity()
    {
        var b = board(3);
        Assert.Equal(1, b.submit(150));
        Assert.Equal(1, b.submit(900));
        Assert.Equal(2, b.submit(400));
        Assert.Equal(1, b.submit(1000));
        Assert.Equal(0, b.submit(100));   // below the board
        Assert.Equal(new long[] { 1000, 900, 400 }, scores(b));
    }

    [Fact]
    public void AnEqualScoreRanksBelowTheOlderOne()
    {
        var b = board();
        b.submit(500);
        // Both scores are 500, so the timestamp is what tells the older entry from the newer one.
        long first = b.top[0].unixSeconds;
        Assert.Equal(2, b.submit(500));
        Assert.Equal(first, b.top[0].unixSeconds);
    }

    [Fact]
    public void TheBoardSurvivesInTheStore()
    {
        var b = board();
        b.submit(320);
        b.submit(75);
        Assert.Equal("320@1700000000;75@1700000001", Prefs.GetString("leaderboard_meters"));
        var again = board();
        Assert.Equal(b.top, again.top);
    }

    [Theory]
    [InlineData("garbage", new long[0])]
    [InlineData(";;;", new long[0])]
    [InlineData("300@1;x@2;@5;12@;9@-1;150@3", new long[] { 300, 150 })]
    [InlineData("10@1;700@2;300@3", new long[] { 700, 300, 10 })]               // out of order
    [InlineData("1@1;2@1;3@1;4@1;5@1;6@1;7@1", new long[] { 7, 6, 5, 4, 3 })]   // too long
    public void ADamagedValueKeepsTheReadableEntries(string stored, long[] kept)
    {
        Prefs.SetString("leaderboard_meters", stored);
        var b = board();
        Assert.Equal(kept, scores(b));
        // 200 ranks within the top five in each row, so a fresh board must find it in the store:
        // damage doesn't block later saving.
        b.submit(200);
        Assert.Contains(200L, scores(board()));
    }

    [Fact]
    public void TheManagerSignsInReportsEveryDeathAndOpensTheScreen()
    {
        var m = new SceneObject("Play").AddComponent<PlayServiceManager>();
        // Signing in belongs to the first frame, not to adding the component.
        Assert.False(m.client.isSignedIn);
        frames(1);
        Assert.True(m.client.isSignedIn);
        Assert.NotEqual("", m.client.userName);
        Assert.Contains("Login: True", log);

        // The static methods must find the component created above, whose own board is then read.
        PlayServiceManager.ReportScore(152);
        PlayServiceManager.ReportScore(980);
        Assert.Equal(new long[] { 980, 152 }, scores(m.leaderboard));

        int opened = 0;
        m.scoreboardRequested += () => opened++;
        PlayServiceManager.ShowScoreboard();
        Assert.Equal(1, opened);
    }

    [Fact]
    public void ScoresAreKeptWhileSignedOut()
    {
        var m = new SceneObject("Play").AddComponent<PlayServiceManager>();
        frames(1);
        // Signing out affects the client; the local board goes on taking scores.
        m.client.SignOut();
        PlayServiceManager.ReportScore(40);
        Assert.Equal(new long[] { 40 }, scores(m.leaderboard));
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    public void TheSocialButtonOpensOnlyWebAddresses(string url)
    {
        var t = new SceneObject("Social").AddComponent<Twitter>();
        t.url = url;
        Assert.False(t.openTwitter());
        Assert.Contains(log, l => l.StartsWith("OpenURL refused"));
    }

    [Fact]
    public void TheSocialPageIsHandedToTheBrowser()
    {
        // headless there is no browser to open; the address still reaches the platform unchanged
        var t = new SceneObject("Social").AddComponent<Twitter>();
        t.url = "https://example.org/powder-run";
        t.openTwitter();
        Assert.Contains("OpenURL (no window): https://example.org/powder-run", log);
    }
}
