/*
 * Drives rewarded videos, the banner and the revive button through their states with short, known
 * ad timings. Two tests tick a RewardBasedVideoAd by hand; the rest create an AdManager in the
 * scene and let frames pass, with a small Ball in the role of the revive target. A reward travels
 * from the video through the manager to the ball one frame later, and closing a video requests the
 * next. The ball and the timings are fields, so a test must change the timings before it calls
 * create.
 */
using PowderRun.Online;
using State = PowderRun.Online.RewardBasedVideoAd.State;

namespace PowderRun.Tests.Online;

public sealed class AdManagerTests : EngineTest
{
    /// <summary>Stands in for the ball: revives once per run, only while broken.</summary>
    sealed class Ball : IReviveTarget
    {
        public bool isDead { get; set; }
        public bool reviveOnce { get; set; }
        public float dieTime { get; set; }
        public readonly List<int> revivedAtFrame = new();
        /// <summary>
        /// Ignores calls while alive or after the one revive, so the frame list shows only revives
        /// that took effect.
        /// </summary>
        public void revive()
        {
            if (!isDead || reviveOnce) return;
            reviveOnce = true;
            isDead = false;
            revivedAtFrame.Add(Time.frameCount);
        }
        public void die() { isDead = true; dieTime = Time.time; }
    }

    readonly Ball ball = new();
    readonly AdTiming timing = new() { loadSeconds = 0.5f, videoSeconds = 5f, skippableAfterSeconds = 3f };

    /// <summary>
    /// Timings and ball are set inside the scope, before the first frame runs, so the manager
    /// starts with them.
    /// </summary>
    AdManager create()
    {
        AdManager? m = null;
        scene.buildScope(() =>
        {
            m = new SceneObject("Ads").AddComponent<AdManager>();
            m.timing = timing;
            m.ball = ball;
        });
        frames(1);
        return m!;
    }

    /// <summary>
    /// Turns seconds into frames at 60 a second, rounded up, plus one so that a limit is surely
    /// passed: 0.5 s gives 31 frames.
    /// </summary>
    static int seconds(float s) => (int)MathF.Ceiling(s * 60f) + 1;

    [Fact]
    public void AVideoIsRewardedOnlyWhenWatchedToTheEnd()
    {
        var v = new RewardBasedVideoAd(timing);
        var events = new List<string>();
        v.loaded += () => events.Add("loaded");
        v.opened += () => events.Add("opened");
        v.rewarded += () => events.Add("rewarded");
        v.closed += () => events.Add("closed");

        // Nothing has been loaded yet, so showing is refused.
        Assert.False(v.Show());
        v.LoadAd("unit");
        // Loading takes 0.5 s: after 0.4 s it is still under way, after 0.6 s it is done.
        v.tick(0.4f);
        Assert.False(v.IsLoaded());
        v.tick(0.2f);
        Assert.True(v.IsLoaded());
        Assert.True(v.Show());
        Assert.Equal(State.PLAYING, v.state);
        v.tick(4.9f);
        Assert.Equal(0.1f, v.remainingSeconds, 4);
        // The video passes its end at 5.1 s of 5. The reward must come before the close, as the
        // event list shows.
        v.tick(0.2f);
        Assert.Equal(new[] { "loaded", "opened", "rewarded", "closed" }, events);
        Assert.Equal(State.EMPTY, v.state); // a shown video is used up
    }

    /// <summary>
    /// The limit is inclusive: 2.9 s of the 3 s delay is refused, exactly 3 s is enough.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(2.9f, false)]
    [InlineData(3f, true)]
    [InlineData(4.5f, true)]
    public void SkippingIsAllowedOnlyAfterTheDelayAndForfeitsTheReward(float watched, bool skips)
    {
        var v = new RewardBasedVideoAd(timing);
        bool rewarded = false, closed = false;
        v.rewarded += () => rewarded = true;
        v.closed += () => closed = true;
        v.LoadAd("unit");
        v.tick(1f);
        v.Show();
        v.tick(watched);

        Assert.Equal(skips, v.canSkip);
        Assert.Equal(skips, v.skip());
        Assert.Equal(skips, closed);
        Assert.Equal(skips ? State.EMPTY : State.PLAYING, v.state);
        Assert.False(rewarded);
        // Runs well past the 5 s length: a video that was not skipped earns its reward now, while
        // a skipped one must stay silent.
        v.tick(10f);
        Assert.Equal(!skips, rewarded); // an unskipped video still plays out
    }

    [Fact]
    public void WithLoadingSwitchedOffNoVideoIsEverShown()
    {
        // Must be set before create, since the manager starts loading with these timings.
        timing.failLoads = true;
        var m = create();
        frames(seconds(1f));
        ball.die();
        frames(seconds(2f));
        m.ShowRewardedVideo();
        Assert.Equal(State.EMPTY, m.video!.state);
        Assert.False(m.banner!.isLoaded);
        Assert.Contains(log, l => l.StartsWith("HandleFailedToReceiveAd event received with message: "));
    }

    [Fact]
    public void TheBannerStartsHiddenShowsAtDeathAndReloadsWhenHidden()
    {
        var m = create();
        frames(seconds(0.5f));
        Assert.True(m.banner!.isLoaded);
        Assert.False(m.banner.isVisible);
        Assert.Equal(1, m.banner.loadCount);
        Assert.Contains("HandleAdLoaded event received", log);

        m.hideBanner(); // not shown: nothing to do
        Assert.DoesNotContain("Banner Hide", log);
        // The second call finds the banner already shown and must not log again.
        m.showBanner();
        m.showBanner();
        Assert.True(m.banner.isVisible && m.isBannerShown);
        Assert.Single(log, "Banner Show");

        m.hideBanner();
        Assert.False(m.banner.isVisible || m.isBannerShown);
        Assert.Contains("Banner Hide", log);
        frames(seconds(0.5f));
        Assert.Equal(2, m.banner.loadCount); // a fresh ad waits behind the hidden banner
    }

    [Fact]
    public void TheRewardRevivesInTheNextFrameAndTheNextVideoIsRequested()
    {
        var m = create();
        frames(seconds(0.5f));
        m.ShowRewardedVideo(); // the ball is alive: no video
        Assert.Equal(State.READY, m.video!.state);

        ball.die();
        m.ShowRewardedVideo();
        Assert.Equal(State.PLAYING, m.video.state);
        // The test's own handler notes the frame of the reward, so the revive can be checked to
        // come exactly one frame later.
        int rewardFrame = -1;
        m.video.rewarded += () => rewardFrame = Time.frameCount;
        frames(seconds(5f));

        Assert.Equal(new[] { rewardFrame + 1 }, ball.revivedAtFrame);
        // The frames left over after the video ends are far fewer than the 30 that loading needs,
        // so the new request is still open here.
        Assert.Equal(State.LOADING, m.video.state); // requested again on close
        frames(seconds(0.5f));
        Assert.True(m.video.IsLoaded());
    }

    [Fact]
    public void ASkippedVideoDoesNotRevive()
    {
        var m = create();
        frames(seconds(0.5f));
        ball.die();
        m.ShowRewardedVideo();
        // 181 frames bring the video just past the 3 s after which it can be skipped.
        frames(seconds(3f));
        Assert.True(m.video!.skip());
        frames(seconds(5f));
        Assert.Empty(ball.revivedAtFrame);
        Assert.True(ball.isDead);
    }

    [Fact]
    public void TheReviveButtonWaitsAfterDeathAndVanishesOnceUsed()
    {
        var m = create();
        VideoAd button = null!;
        scene.buildScope(() => (button = new SceneObject("Revive").AddComponent<VideoAd>()).adManager = m);
        frames(seconds(0.5f));
        ball.die();

        // The button's delay lies between the two attempts: a press after 1 s leaves the video
        // ready, one after 2 s starts it.
        frames(60); // 1 s after death
        button.showRewardedVideo();
        Assert.Equal(State.READY, m.video!.state);
        frames(60); // 2 s after death
        button.showRewardedVideo();
        Assert.Equal(State.PLAYING, m.video.state);
        frames(1);
        Assert.Equal(Vector3.One, button.transform.localScale);

        // One frame more than the video needs, so that the button can react to the revive. It
        // hides by scaling itself to zero.
        frames(seconds(5f) + 1);
        Assert.True(ball.reviveOnce);
        Assert.Equal(Vector3.Zero, button.transform.localScale);

        // the next death of the same run: the offer is gone
        ball.die();
        frames(seconds(2f));
        button.showRewardedVideo();
        // A new video has loaded by now, so only the used-up revive keeps it from starting.
        Assert.Equal(State.READY, m.video.state);

        ball.reviveOnce = false; // a new run
        frames(1);
        Assert.Equal(Vector3.One, button.transform.localScale);
    }

    [Fact]
    public void LeavingTheSceneMidVideoLeavesNoRewardBehind()
    {
        var m = create();
        frames(seconds(0.5f));
        ball.die();
        m.ShowRewardedVideo();
        // The reference is taken before the scene goes, so the video can still be ticked past its
        // end without the manager. It finishes, but nothing may reach the ball.
        var video = m.video!;
        SceneManager.loadEmpty("Next");
        video.tick(10f);
        Assert.Equal(State.EMPTY, video.state);
        Assert.Empty(ball.revivedAtFrame);
    }
}
