/*
 * Drives the rewarded video and the banner of the result screen frame by frame, with a small fake
 * ball in place of the game's. build() puts up the menus, the ad manager and the overlay, waits
 * for the video to load and records its rewarded and closed events in one list, in the order they
 * come. play() starts the video, so build() has to run first. The frame counts in the tests follow
 * from 60 frames a second and the timing set in build(): the video runs for 300 frames and can be
 * skipped after 180.
 */
using PowderRun.Online;
using PowderRun.Scenes;
using PowderRun.Scenes.Screens;
using PowderRun.UI;
using PowderRun.UI.Language;

namespace PowderRun.Tests.UI;

public sealed class AdOverlayTests : EngineTest
{
    sealed class Ball : IReviveTarget
    {
        public bool isDead { get; set; } = true;
        public bool reviveOnce { get; set; }
        public float dieTime { get; set; }
        public int revived;
        /// <summary>
        /// Counts only revivals that take effect: a ball that is alive or was already revived
        /// leaves the counter alone, so a test can expect exactly 0 or 1.
        /// </summary>
        public void revive()
        {
            if (!isDead || reviveOnce) return;
            reviveOnce = true;
            isDead = false;
            revived++;
        }
    }

    readonly Ball ball = new();
    AdManager ads = null!;
    AdOverlay overlay = null!;
    readonly List<string> events = new();

    void build()
    {
        scene.buildScope(() =>
        {
            MenuScreens.addLangManager();
            ads = new SceneObject("Ads").AddComponent<AdManager>();
            // Loading takes 12 frames, well inside the 30 that build() waits before it requires a
            // loaded video.
            ads.timing = new AdTiming { loadSeconds = 0.2f, videoSeconds = 5f, skippableAfterSeconds = 3f };
            ads.ball = ball;
            var cam = new SceneObject("Cam").AddComponent<Camera>();
            var set = MenuScreens.build();
            var blur = ResultSetup.addBlur(set, cam);
            var ca = set.addScreenSwitcher(blur);
            overlay = ResultSetup.build(set, new ResultSetup.Managers(cam, ca, blur, ads, null)).adOverlay;
        });
        frames(30);
        ads.video!.rewarded += () => events.Add("rewarded");
        ads.video.closed += () => events.Add("closed");
        Assert.True(ads.video.IsLoaded());
    }

    void play()
    {
        ads.ShowRewardedVideo();
        frames(1);
        Assert.True(overlay.isVideoShowing);
        Assert.True(overlay.videoCanvas!.activeSelf);
    }

    /// <summary>
    /// The release is sent only after the press has had its frame and a new input frame has begun,
    /// so the key is not still held in the frames that follow.
    /// </summary>
    static void pressBack()
    {
        Input.simulate(Key.Escape, true);
        frames(1);
        Input.beginFrame();
        Input.simulate(Key.Escape, false);
    }

    [Fact]
    public void TheFadedInVideoHidesTheWorldAndTheCanvasesBelowItUntilItCloses()
    {
        build();
        Assert.False(UiPainter.screenCovered(UiPainter.collectRoots()));
        play();
        Assert.False(UiPainter.screenCovered(UiPainter.collectRoots()));   // still fading in: the result screen shows through
        frames(20);
        Assert.True(UiPainter.screenCovered(UiPainter.collectRoots()));
        var roots = UiPainter.collectRoots();
        // Roots are ordered from back to front, so those before this index lie behind the video
        // canvas.
        int first = UiPainter.firstVisible(roots);
        Assert.Same(overlay.videoCanvas, roots[first].sceneObject);
        Assert.Contains(roots.Take(first), c => c.sceneObject.activeInHierarchy);   // the result screen lies below, unseen
        frames(300);                                 // the video ends and closes
        Assert.False(overlay.videoCanvas!.activeSelf);
        Assert.False(UiPainter.screenCovered(UiPainter.collectRoots()));
        Assert.Equal(0, UiPainter.firstVisible(UiPainter.collectRoots()));
    }

    [Fact]
    public void SkippingIsOfferedOnlyAfterTheDelayAndClosesWithoutTheReward()
    {
        build();
        play();
        frames(60);
        Assert.False(overlay.skipButton!.sceneObject.activeSelf);
        // 61 frames are about 1.02 s, which leaves 3.98 s of the 5; the text rounds that up to 4.
        Assert.Equal(LangManager.instance.getLocalizedString("AD_REWARD_IN").Replace("{}", "4"), overlay.countdownText!.text);
        pressBack();                      // too early: the video plays on
        frames(1);
        Assert.True(overlay.isVideoShowing);
        frames(130);                      // past 3 s
        Assert.True(overlay.skipButton.sceneObject.activeSelf);
        overlay.skipButton.click();
        frames(3);
        Assert.False(overlay.videoCanvas!.activeSelf);
        Assert.Equal(new[] { "closed" }, events);
        Assert.Equal(0, ball.revived);
    }

    [Fact]
    public void WatchedToTheEndTheRewardComesBeforeTheCloseAndRevivesInTheNextFrame()
    {
        build();
        play();
        frames(300);
        Assert.Equal(new[] { "rewarded", "closed" }, events);
        // The revival may lag the event by a frame, so the count is read only after one more.
        frames(1);
        Assert.Equal(1, ball.revived);
        Assert.False(overlay.videoCanvas!.activeSelf);
    }

    [Fact]
    public void ARewardArrivingAfterTheResultScreenWasLeftDoesNotRevive()
    {
        build();
        play();
        frames(100);
        ball.isDead = false;              // the player went back to the menu meanwhile
        // 321 frames in all since the start, so the reward event does fire; only the revival must
        // be missing.
        frames(220);
        Assert.Equal(new[] { "rewarded", "closed" }, events);
        Assert.Equal(0, ball.revived);
        Assert.False(overlay.isVideoShowing);
        Assert.False(overlay.videoCanvas!.activeSelf);
    }

    [Fact]
    public void TheBannerShowsAtTheBottomOnlyWhileShownAndNotUnderTheVideo()
    {
        build();
        var banner = overlay.bannerGroup!.sceneObject;
        Assert.False(banner.activeSelf);
        ads.showBanner();
        frames(20);
        Assert.True(banner.activeSelf);
        Assert.Equal(1f, overlay.bannerGroup.alpha);
        Assert.False(string.IsNullOrEmpty(overlay.bannerText!.text));
        play();
        frames(1);
        Assert.False(banner.activeSelf);
        // No second showBanner() here: the request outlasts the video, and the banner returns by
        // itself once the 300 frames are over.
        frames(320);
        Assert.True(banner.activeSelf);
        ads.hideBanner();
        frames(1);
        Assert.False(banner.activeSelf);
    }

    [Fact]
    public void TheBannerShowsTheGamesNewsAndRewritesItWhenADailyBestIsSet()
    {
        // Set before build(), which creates the language manager, because the expected lines are
        // English.
        Prefs.SetInt("lang", LanguageCode.ENGLISH);
        build();
        ads.showBanner();
        frames(20);
        Assert.Equal("New mountain today: Daily run!", overlay.bannerText!.text);
        // a daily run just ended while the banner shows
        PowderRun.Progression.DailyBest.keep(PowderRun.Progression.DailySeed.dayOf(DateTime.UtcNow), 1234);
        // The new line is expected one frame after this call, without hiding the banner and
        // showing it again.
        BannerNews.changed();
        frames(1);
        Assert.Equal("Daily run: today's best 1234 m", overlay.bannerText.text);
    }
}
