/*
 * Covers both directions of the ranking client: fetching the distribution into the static
 * RegisterMeter.jsonResult and uploading runs, with failed ones kept in Prefs under UNSENT_KEY.
 * Tests set up the server, build the component through create and run frames until the log or the
 * server's request queue shows the result. Because jsonResult and Engine.options are static, they
 * are reset before and after each test.
 */
using PowderRun.Online;

namespace PowderRun.Tests.Online;

public sealed class RegisterMeterTests : EngineTest
{
    readonly LoopbackServer server = new();

    public RegisterMeterTests()
    {
        Engine.options = new GameOptions();
        RegisterMeter.jsonResult = null;
    }

    public override void Dispose()
    {
        server.Dispose();
        RegisterMeter.jsonResult = null;
        Engine.options = new GameOptions();
        base.Dispose();
    }

    RegisterMeter create(Func<string?>? provider)
    {
        RegisterMeter? m = null;
        // Inside a build scope Awake waits until the scope ends, so the component doesn't wake
        // before its address provider is set.
        SceneManager.activeScene.buildScope(() =>
        {
            m = new SceneObject("Ranking").AddComponent<RegisterMeter>();
            m.addressProvider = provider;
        });
        return m!;
    }

    /// <summary>
    /// Matches success and error lines alike, so it also serves tests where the fetch fails. The
    /// count covers the lines logged so far, not new ones: after a first fetch, fetched(2) waits
    /// for the second.
    /// </summary>
    void fetched(int lines = 1) => framesUntil(() => log.Count(l => l.StartsWith("Json Decode")) >= lines, "the distribution");

    [Fact]
    public void TheDistributionIsFetchedAndDecoded()
    {
        create(() => server.url);
        fetched();
        var r = RegisterMeter.jsonResult!;
        Assert.Equal(new[] { 3f, 5f, 2f }, r.data);
        Assert.Equal((1L, 0, 500), (r.time, r.start, r.step));
        Assert.Contains("Json Decode Success! 3", log);
        Assert.Equal(("GET", "/result.php"), server.requests.Select(q => (q.method, q.path)).Single());
    }

    [Fact]
    public void AbsentKeysKeepTheirDefaults()
    {
        server.resultBody = """{"start":0,"step":500,"data":[3,5,2]}""";
        create(() => server.url);
        fetched();
        Assert.Equal(0, RegisterMeter.jsonResult!.time);
    }

    [Fact]
    public void TheRankingUrlOptionWinsOverTheEmbeddedAddress()
    {
        Engine.options = new GameOptions { rankingUrl = server.url };
        // The embedded address leads nowhere, so a result can come only from the address in the
        // options.
        create(static () => LoopbackServer.deadAddress());
        fetched();
        Assert.NotNull(RegisterMeter.jsonResult);
    }

    [Fact]
    public void TheFetchWaitsForTheEmbeddedServiceToHaveAnAddress()
    {
        string? address = null;
        create(() => address);
        // With a null address no request goes out, yet the fetch isn't given up: it starts once
        // the provider returns something.
        frames(30);
        Assert.Empty(server.requests);
        // The server compares paths exactly, so a doubled slash, as in //result.php, would get a
        // 404 and no distribution.
        address = server.url + "/"; // a trailing slash is tolerated
        fetched();
        Assert.NotNull(RegisterMeter.jsonResult);
    }

    /// <summary>
    /// Each row must end in the error line with the old object untouched. The 500 row carries a
    /// well-formed body, which shows that the status is checked as well as the content.
    /// </summary>
    [Theory]
    [InlineData(200, """{"start":0,"step":500}""")]                 // no bins
    [InlineData(200, """{"start":0,"step":500,"data":[]}""")]
    [InlineData(200, """{"start":0,"step":500,"data":[3,5""")]      // cut off
    [InlineData(200, """<html>maintenance</html>""")]
    [InlineData(200, """{"start":"zero","step":500,"data":[1]}""")]
    [InlineData(200, "")]
    [InlineData(500, """{"start":0,"step":100,"data":[9,9]}""")]   // a server error is not a distribution
    public void AnUnusableAnswerKeepsThePreviousDistribution(int status, string body)
    {
        var previous = new JsonResult { start = 100, step = 250, data = new[] { 1f, 2f } };
        RegisterMeter.jsonResult = previous;
        server.resultStatus = status;
        server.resultBody = body;
        create(() => server.url);
        fetched();
        Assert.Same(previous, RegisterMeter.jsonResult);
        Assert.Contains("Json Decode Error!", log);
    }

    [Fact]
    public void AServerThatIsDownKeepsThePreviousDistribution()
    {
        var previous = new JsonResult { start = 0, step = 500, data = new[] { 4f } };
        RegisterMeter.jsonResult = previous;
        // Nothing listens at this address, so the failure comes from the connection and not from
        // an answer.
        create(static () => LoopbackServer.deadAddress());
        fetched();
        Assert.Same(previous, RegisterMeter.jsonResult);
        Assert.Contains(log, l => l.StartsWith("Ranking download failed: "));
    }

    [Fact]
    public void EachRunIsUploadedAsAFormField()
    {
        var m = create(() => server.url);
        fetched();
        m.Register(152);
        m.Register(0);
        framesUntil(() => server.uploads().Length == 2, "two uploads");
        var posts = server.requests.Where(r => r.path == "/insert.php").ToArray();
        Assert.All(posts, p => Assert.Equal("POST", p.method));
        Assert.All(posts, p => Assert.StartsWith("application/x-www-form-urlencoded", p.contentType));
        // Sorted because the two uploads may arrive in either order. A run of 0 m is uploaded like
        // others.
        Assert.Equal(new[] { "meter=0", "meter=152" }, server.uploads().Order());
        // Once both runs have been delivered, no unsent entry may be left, not even an empty one.
        Assert.False(Prefs.HasKey(RegisterMeter.UNSENT_KEY));
    }

    /// <summary>
    /// A successful upload starts another fetch. The second decode line marks its end, and a new
    /// object in jsonResult shows that the answer was really read again.
    /// </summary>
    [Fact]
    public void AnUploadedRunFetchesTheDistributionAgainSoTheNextChartCountsIt()
    {
        var m = create(() => server.url);
        fetched();
        var first = RegisterMeter.jsonResult;
        m.Register(152);
        fetched(2);
        Assert.NotSame(first, RegisterMeter.jsonResult);
        Assert.Equal(2, server.requests.Count(r => r.path != "/insert.php"));
    }

    [Fact]
    public void ARunThatCouldNotBeSentIsSentByTheNextStart()
    {
        // first session: no service address at all, then a service that does not answer
        string? address = null;
        var m = create(() => address);
        // No address is known yet, so this run goes straight to the unsent list; the next one
        // fails on the connection and ends up there too.
        m.Register(300);
        address = LoopbackServer.deadAddress();
        m.Register(450);
        // the fetch finds the (dead) address too and tries the postponed run again, which fails as well
        framesUntil(() => log.Count(l => l.StartsWith("Meter upload failed, kept for later")) == 2, "the failed uploads");
        Assert.Equal(new[] { "300", "450" }, Prefs.GetString(RegisterMeter.UNSENT_KEY).Split(',').Order());

        // next start, with the service up
        SceneManager.loadEmpty("Again");
        create(() => server.url);
        framesUntil(() => server.uploads().Length == 2, "the earlier runs");
        Assert.Equal(new[] { "meter=300", "meter=450" }, server.uploads().Order());
        fetched();
        // Gives the client frames in which to handle the upload answers, since the server records
        // a request before answering it.
        frames(2);
        Assert.False(Prefs.HasKey(RegisterMeter.UNSENT_KEY));
    }

    /// <summary>
    /// An answer of 400 means the service has seen the run and turned it down, so it is dropped. A
    /// run that got no answer at all, as in the test above, is kept instead.
    /// </summary>
    [Fact]
    public void ARefusedRunIsNotRetried()
    {
        server.insertStatus = 400;
        var m = create(() => server.url);
        fetched();
        m.Register(77);
        framesUntil(() => log.Any(l => l.StartsWith("Meter upload failed")), "the refusal");
        Assert.False(Prefs.HasKey(RegisterMeter.UNSENT_KEY));
    }

    /// <summary>
    /// Without an address each run is stored. Runs 0 to MAX_UNSENT + 4 go in, the five oldest (0 to
    /// 4) fall out, and the list stays in order with the oldest first, hence "5" in front.
    /// </summary>
    [Fact]
    public void OnlyTheLatestUnsentRunsAreKept()
    {
        var m = create(static () => null);
        for (int i = 0; i < RegisterMeter.MAX_UNSENT + 5; i++) m.Register(i);
        var kept = Prefs.GetString(RegisterMeter.UNSENT_KEY).Split(',');
        Assert.Equal(RegisterMeter.MAX_UNSENT, kept.Length);
        Assert.Equal("5", kept[0]);
    }

    /// <summary>
    /// The empty item, the word and the negative number are skipped, while " 99 " is read despite
    /// its spaces. Two uploads are therefore expected from five items.
    /// </summary>
    [Fact]
    public void ADamagedUnsentValueSendsWhatCanBeRead()
    {
        Prefs.SetString(RegisterMeter.UNSENT_KEY, "12,,abc,-4, 99 ");
        create(() => server.url);
        framesUntil(() => server.uploads().Length == 2, "the readable runs");
        Assert.Equal(new[] { "meter=12", "meter=99" }, server.uploads().Order());
    }
}
