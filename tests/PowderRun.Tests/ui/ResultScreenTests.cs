using PowderRun.Effects;
using PowderRun.Online;
using PowderRun.Progression;
using PowderRun.Scenes;
using PowderRun.Scenes.Screens;
using PowderRun.UI;
using PowderRun.UI.Animation;
using PowderRun.UI.Result;
using PowderRun.UI.Language;

namespace PowderRun.Tests.UI;

/// <summary>The result screen, the pause screen's countdown and the back key, on the game's own canvases.</summary>
public sealed class ResultScreenTests : EngineTest
{
    /// <summary>
    /// Stands in for the ball in all three of its roles towards the screens. Each request is stored
    /// with its game time, so a test can check both how often it came and when; the remaining calls
    /// do nothing.
    /// </summary>
    sealed class Ball : IRunOutcome, IResumeTarget, IBackTarget
    {
        /// <summary>
        /// The fraction is close to the next metre, so the expected "1523" shows that the distance
        /// is cut off and not rounded to 1524.
        /// </summary>
        public float forwardDistance { get; set; } = 1523.9f;
        public bool isBest { get; set; }
        public bool isDead { get; set; }
        public bool isWaiting => false;
        public bool isRunning => false;
        public readonly List<float> resumedAt = new(), menuAt = new(), retryAt = new();
        public void resume() => resumedAt.Add(Time.time);
        public void menu() => menuAt.Add(Time.time);
        public void fastRestart() => retryAt.Add(Time.time);
        public void start() { }
        public void pause() { }
        public void backToMenu() { }
        public void abandon(bool restart) { }
    }

    readonly Ball ball = new();
    MenuScreens set = null!;
    ResultSetup.Parts parts = null!;
    CanvasAnimation ca = null!;
    BlurEffect blur = null!;

    void build()
    {
        // The stored best of 2100 lies above the run's 1523 m, which fits a ball whose isBest is
        // false by default.
        Prefs.SetInt("score", 2100);
        scene.buildScope(() =>
        {
            MenuScreens.addLangManager();
            new SceneObject("Score").AddComponent<ScoreManager>().starCount = 17;
            new SceneObject("Goals").AddComponent<AchievementManager>();
            var cam = new SceneObject("Cam") { tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
            set = MenuScreens.build();
            blur = ResultSetup.addBlur(set, cam);
            ca = set.addScreenSwitcher(blur);
            parts = ResultSetup.build(set, new ResultSetup.Managers(cam, ca, blur, null, null));
        });
        // The ball is connected after the screens exist, and two frames then let the new
        // components start before a test opens anything.
        parts.connectBall(ball);
        frames(2);
    }

    /// <summary>Opens the result screen and records when each row first shows (game time since the request).</summary>
    Dictionary<int, float> reveal(int frameCount)
    {
        float t0 = Time.time;
        ca.setScreen(ScreenType.DIE, AnimationType.BLUR_ON, 1f);
        var shown = new Dictionary<int, float>();
        for (int f = 0; f < frameCount; f++)
        {
            frames(1);
            // A row counts as shown only when it is active and its alpha is above zero, as it can
            // be switched on before its fade begins. Only the first such frame is kept for each of
            // the seven rows.
            for (int i = 0; i < 7; i++)
                if (!shown.ContainsKey(i) && set.die.rects[i].sceneObject.activeSelf && set.die.canvasGroups[i].alpha > 0f) shown[i] = Time.time - t0;
        }
        return shown;
    }

    [Fact]
    public void RowsAreRevealedInOrderThreeQuartersOfASecondApartWithTheRunsNumbers()
    {
        build();
        var shown = reveal(260);
        Assert.Equal(new[] { 0, 1, 2, 3, 6 }, shown.OrderBy(kv => kv.Value).Select(kv => kv.Key));
        var times = new[] { 0, 1, 2, 3, 6 }.Select(i => shown[i]).ToArray();
        // 0.75 s is 45 frames; the range leaves room for a step that lands one frame late.
        for (int i = 1; i < times.Length; i++) Assert.InRange(times[i] - times[i - 1], 0.74f, 0.77f);
        Assert.False(set.die.rects[4].sceneObject.activeSelf);
        Assert.False(set.die.rects[5].sceneObject.activeSelf);
        Assert.False(parts.resultScreen.revealing);
        // every row ends where the layout put it, fully opaque
        Assert.All(new[] { 0, 1, 2, 3, 6 }, i => Assert.Equal(1f, set.die.canvasGroups[i].alpha));
        Assert.Equal("1523", set.die.meterText.text);
        Assert.Equal("17", set.die.starText.text);
        Assert.Equal("2100", set.die.bestScore.text);
        Assert.Equal("1523/4000", set.die.goalProgress.text);
        Assert.Equal(ColorF.white, set.die.meterText.color);
        // Any of the comma-separated praise lines is accepted, so the test does not depend on
        // which one is picked.
        Assert.Contains(set.die.meterPraise.text, LangManager.instance.getLocalizedString("PRAISE").Split(','));
        Assert.All(set.die.bestDisplayObjects, o => Assert.True(o.activeSelf));
    }

    [Fact]
    public void ARowSlidesUpThirtyUnitsInAQuarterSecondAndFadesInOverHalfASecond()
    {
        build();
        ca.setScreen(ScreenType.DIE, AnimationType.BLUR_ON, 1f);
        var row = set.die.rects[0];
        var raw = new List<(float t, float y, float a)>();
        for (int f = 0; f < 70; f++)
        {
            frames(1);
            raw.Add((Time.time, row.anchoredPosition.Y, set.die.canvasGroups[0].alpha));
        }
        // After 70 frames, about 1.17 s, the row has long stopped, so its last position serves as
        // the resting place and the test needs no layout numbers.
        float rest = raw[^1].y;
        Assert.Equal(1f, raw[^1].a);
        // the row's reveal began at the end of the frame it was switched on, just before it first shows
        int first = raw.FindIndex(s => s.a > 0f);
        Assert.True(first > 0);
        // Compares the samples with the expected curves for an assumed start time. The slide runs
        // at four times the elapsed time and the fade at twice, so 0.125 s in they stand at
        // easeOut(0.5) and easeOut(0.25). Samples from 0.74 s on are left out, as the next row is
        // due at 0.75 s.
        bool matches(float start) => raw.Skip(first).Where(s => s.t - start < 0.74f).All(s =>
            MathF.Abs(Mathf.Lerp(-30f, 0f, ResultScreen.easeOut(MathF.Min(1f, 4f * (s.t - start)))) - (s.y - rest)) < 0.01f
            && MathF.Abs(ResultScreen.easeOut(MathF.Min(1f, 2f * (s.t - start))) - s.a) < 1e-3f);
        // The exact start cannot be read from outside, so it may be the first visible sample or
        // the one before; one of them must fit all samples.
        Assert.True(matches(raw[first].t) || matches(raw[first - 1].t));
        // Guards against a row that appears already in place: when first visible it must still
        // have more than 20 of its 30 units to go.
        Assert.True(raw[first].y < rest - 20f);
    }

    [Fact]
    public void ANewBestTurnsTheMetersGoldSaysSoAndKeepsTheBestRowHidden()
    {
        ball.isBest = true;
        build();
        var shown = reveal(220);
        // Row 2 is the best-score row. It is dropped without leaving a gap in time, so row 3
        // follows row 1 after a single step.
        Assert.Equal(new[] { 0, 1, 3, 6 }, shown.OrderBy(kv => kv.Value).Select(kv => kv.Key));
        Assert.InRange(shown[6] - shown[0], 2.24f, 2.31f); // three steps of 0.75 s to the last row: 3 s in all instead of 3.75
        Assert.Equal(0f, set.die.canvasGroups[2].alpha);
        Assert.Equal(ResultScreen.GOLD, set.die.meterText.color);
        Assert.Equal(ResultScreen.GOLD, set.die.meterUnitText.color);
        Assert.Equal(LangManager.instance.getLocalizedString("NEWBEST"), set.die.meterPraise.text);
        Assert.All(set.die.bestDisplayObjects, o => Assert.False(o.activeSelf));
    }

    [Fact]
    public void TheResumeCountdownShowsThreeTwoOneFadesTheBlurAndResumesOnceExactlyAsItEnds()
    {
        build();
        ca.setScreen(ScreenType.PAUSE, AnimationType.NONE, 0f);
        // The pause screen is opened without an animation, so the test sets the full blur itself
        // as the starting point of the fade.
        blur.radius = ca.maxBlurRadius;
        frames(2);
        float t0 = Time.time;
        parts.resumeBtn.doResume();
        var texts = new List<string>();
        float lastRadius = float.MaxValue;
        // The 200 frames are about 3.3 s, a limit that ends the loop if the three-second countdown
        // never resumes the ball.
        for (int f = 0; f < 200 && ball.resumedAt.Count == 0; f++)
        {
            if (f == 30) parts.resumeBtn.doResume(); // ignored while counting
            frames(1);
            // Only changes are recorded, so the list ends up as the sequence of labels, with the
            // button's normal text back at the end.
            if (texts.Count == 0 || texts[^1] != set.pause.resumeText.text) texts.Add(set.pause.resumeText.text);
            float r = MathF.Max(t0 + 3f - Time.time, 0f);
            // The radius follows the square of the remaining share of time: with 1.5 s of 3 left
            // it is 0.5 × 0.5, a quarter of the maximum. The frame that resumes is left out here
            // and checked for exactly zero after the loop.
            if (ball.resumedAt.Count == 0) Assert.Equal((r / 3f) * (r / 3f) * ca.maxBlurRadius, blur.radius, 3);
            Assert.True(blur.radius <= lastRadius);
            lastRadius = blur.radius;
        }
        Assert.Single(ball.resumedAt);
        // The upper limit allows one frame of 1/60 s. A second doResume that restarted the count
        // at frame 30 would end half a second late and fail here.
        Assert.InRange(ball.resumedAt[0] - t0, 3f, 3.02f);
        Assert.Equal(0f, blur.radius);
        Assert.Equal(ColorF.white, blur.color);
        Assert.Equal(new[] { "3", "2", "1", LangManager.instance.getLocalizedString("RESUME") }, texts);
        Assert.False(parts.resumeBtn.prepare);
    }

    [Theory]
    [InlineData(true, false, Key.Escape, 1, 0)]
    [InlineData(true, false, Key.Return, 0, 1)]
    [InlineData(false, false, Key.Escape, 0, 0)]  // the ball is not dead: the keys are not the result screen's
    [InlineData(true, true, Key.Escape, 0, 0)]    // the rewarded video has the keys while it plays
    [InlineData(true, true, Key.Return, 0, 0)]
    public void EscapeLeavesTheResultScreenForTheMenuAndReturnRetries(bool dead, bool videoPlaying, Key key, int menus, int retries)
    {
        AdManager ads = null!;
        scene.buildScope(() =>
        {
            ads = new SceneObject("Ads").AddComponent<AdManager>();
            // The short load time lets the video become ready within the 70 frames that pass
            // before it is shown.
            ads.timing = new AdTiming { loadSeconds = 0.1f };
        });
        build();
        // The ad manager gets its own dead ball, so that the video can be offered whatever the
        // result screen's ball is set to.
        ads.ball = new ReviveBall { isDead = true };
        parts.backNavigation.adOverlay!.adManager = ads;
        ca.setScreen(ScreenType.DIE, AnimationType.BLUR_ON, 1f);
        frames(70);
        if (videoPlaying) ads.ShowRewardedVideo();
        // Set only once the result screen is open, so the case with a living ball tests the keys
        // on that screen and not a screen that failed to open.
        ball.isDead = dead;
        frames(1);
        Input.simulate(key, true);
        frames(1);
        // The key is released and three more frames run before counting, so a press that was acted
        // on twice would show as 2.
        for (int f = 0; f < 3; f++) { Input.beginFrame(); Input.simulate(key, false); frames(1); }
        Assert.Equal(menus, ball.menuAt.Count);
        Assert.Equal(retries, ball.retryAt.Count);
    }

    /// <summary>
    /// Revives at most once: the call is ignored while the ball is not dead or once reviveOnce is
    /// set. isDead is left to the test, so reviveOnce alone blocks a second call.
    /// </summary>
    sealed class ReviveBall : IReviveTarget
    {
        public bool isDead { get; set; }
        public bool reviveOnce { get; set; }
        public float dieTime { get; set; }
        public int revived;
        public void revive()
        {
            if (!isDead || reviveOnce) return;
            reviveOnce = true;
            revived++;
        }
    }
}
