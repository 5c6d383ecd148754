using PowderRun.Scenes;
using PowderRun.Tutorial;
using PowderRun.UI;
using PowderRun.UI.Animation;
using PowderRun.UI.Language;

namespace PowderRun.Tests.Tutorial;

/// <summary>Stands in for the tutorial ball: a position the test sets and counters of what the script asked.</summary>
public sealed class StandInBall : Component, ITutorialBall
{
    /// <summary>
    /// These only count up, so a test compares them with the total since load, where the first
    /// lesson has already paused the ball once.
    /// </summary>
    public int pauses, resumes, resets;
    public Vector3 position => transform.position;
    public float size => 3f;
    public void pause() => pauses++;
    public void resume() => resumes++;
    public void resetSize() => resets++;
    public readonly List<(float z, bool fullSize)> restarts = new();
    public void restartAt(float z, bool fullSize)
    {
        // The call is noted and the ball is really moved, height kept, so that the script finds it
        // at the restarted lesson in the next frame.
        restarts.Add((z, fullSize));
        transform.position = new Vector3(0f, transform.position.Y, z);
    }
}

public class TutorialManagerTests : EngineTest
{
    TutorialScene.Parts parts = null!;
    StandInBall ball = null!;
    TutorialManager script => parts.script;

    void load(float startZ = 0f)
    {
        // The tutorial ends by opening the hub; a bare marker object stands there so that the
        // change of scene can be seen without building the real one.
        SceneManager.register("Hub", () => new SceneObject("HubMarker"));
        SceneManager.loadEmpty("Tutorial_new", () =>
        {
            parts = TutorialScene.buildUi();
            ball = new SceneObject("Ball").AddComponent<StandInBall>();
            ball.transform.position = new Vector3(0, 0, startZ);
            // The script needs its ball before the first frame runs, since the opening lesson
            // pauses it.
            parts.script.snowball = ball;
        });
        frames(1);
    }

    void moveTo(float z) { ball.transform.position = new Vector3(0, 0, z); frames(1); }
    /// <summary>
    /// Rounds up and adds one frame so that the time has surely passed: 0.5 s gives 31 frames, 1 s
    /// gives 61.
    /// </summary>
    void wait(float seconds) => frames((int)MathF.Ceiling(seconds * 60f) + 1);
    string shown => parts.set.calib.messageText.text;
    // messages show the glyphs of the device in use (the keyboard here)
    static string text(string key) => KeyHint.compose(LangManager.instance.getLocalizedString(key), pad: false);

    [Theory]
    [InlineData(-0.1f, -1)]
    [InlineData(0f, 0)]
    [InlineData(149.9f, 0)]
    [InlineData(150f, 1)]
    [InlineData(399.9f, 1)]
    [InlineData(400f, 2)]
    [InlineData(650f, 4)]
    [InlineData(1099f, 6)]
    [InlineData(1100f, 7)]
    [InlineData(5000f, 7)]
    public void ADistanceBelongsToTheLastLessonStarted(float z, int phase)
    {
        load();
        Assert.Equal(phase, script.getPhase(z));
        Assert.Equal(phase, TutorialManager.phaseAt(z));
        // Before the first lesson the phase is -1, which is no index into the script.
        if (phase >= 0) Assert.Equal(TutorialManager.SCRIPT[phase].z, script.getPhaseZ(phase));
    }

    [Fact]
    public void LessonsOpenForwardsOnlyPauseTheBallAndTheSizeLessonResetsIt()
    {
        load();
        // the first lesson opens at the end of the first frame
        Assert.Equal(ScreenType.CALIB_SETTINGS, parts.screens.current);
        Assert.Equal(text("WELCOME"), shown);
        Assert.Equal(1, ball.pauses);

        moveTo(160f);
        Assert.Equal(1, script.phase);
        Assert.Equal(text("WATCHOUT"), shown);
        Assert.Equal(2, ball.pauses);
        // Going back below 150 must not open the first lesson again.
        moveTo(100f);
        Assert.Equal(1, script.phase);

        moveTo(399.9f);
        Assert.Equal(0, ball.resets);
        moveTo(400f);
        Assert.Equal(2, script.phase);
        Assert.Equal(1, ball.resets);

        // two lessons passed in one frame: only the later one is shown
        moveTo(650f);
        Assert.Equal(4, script.phase);
        Assert.Equal(text("GETSSMALL"), shown);
        // The lesson that was jumped over keeps its message unshown. The four pauses are those of
        // the first lesson and of the stops at 150, 400 and 650.
        Assert.Single(script.allMessages[3]);
        Assert.Equal(4, ball.pauses);
    }

    [Fact]
    public void TapsWithinASecondOfAMessageAreIgnoredAndLaterMessagesFadeIn()
    {
        load();
        var msg = parts.set.calib.messageText;
        // The first message is opaque at once; only those that follow fade in.
        Assert.Equal(1f, msg.color.a);
        script.ShowNext();
        Assert.Equal(text("WELCOME"), shown);
        wait(1f);
        script.ShowNext();
        Assert.Equal(text("INCHARGEOF"), shown);
        wait(0.5f);
        script.ShowNext(); // 0.5 s after the last change
        Assert.Equal(text("INCHARGEOF"), shown);
        // About a third after 31 frames, which fits an even fade over 1.5 s; the further 61 frames
        // bring it past the end.
        Assert.InRange(msg.color.a, 0.3f, 0.37f);
        wait(1.0f);
        Assert.Equal(1f, msg.color.a);
        script.ShowNext();
        Assert.Equal(text("PRESSLEFT"), shown);

        // the last message of a lesson closes the panel and sets the ball rolling
        wait(1f);
        script.ShowNext();
        Assert.Equal(ScreenType.MAIN, parts.screens.current);
        Assert.Equal(AnimationType.BLUR_OFF, parts.screens.animationType);
        Assert.Equal(1, ball.resumes);
        // nothing left to tap
        wait(1f);
        script.ShowNext();
        Assert.Equal(1, ball.resumes);
    }

    [Fact]
    public void ATapAnywhereAdvancesAndTheFirstLessonComesBackWhenTheBallIsReady()
    {
        load();
        // A tap in the first second would be ignored.
        wait(1f);
        Input.simulatePointer(new Vector2(20, 20), true);
        frames(1);
        Input.simulatePointer(new Vector2(20, 20), false);
        frames(1);
        Assert.Equal(text("INCHARGEOF"), shown);
        // the ball's readiness enters the first lesson again: it shows what is left of it
        script.DoPhase(0);
        Assert.Equal(text("INCHARGEOF"), shown);
        // A message stays in the list while it is shown and leaves it when tapped away: of three,
        // one is gone and the shown one still counts.
        Assert.Equal(2, script.allMessages[0].Count);
    }

    [Fact]
    public void TheLastMessageStoresTheKeyAndGoesBackToTheHubOnWhite()
    {
        load();
        Assert.False(Prefs.HasKey("tutorial"));
        moveTo(1100f);
        Assert.Equal(7, script.phase);
        Assert.Equal(ColorF.black, parts.set.calib.messageText.color);
        var white = SceneManager.activeScene.rootObjects.Single(o => o.name == "WhiteFx");
        // Long enough for the respawn flash to have gone; this white has to stay, opaque, behind
        // the black text.
        wait(5f);
        Assert.True(white.alive);
        Assert.Equal(1f, white.GetComponent<Image>()!.color.a);
        foreach (var key in new[] { "READYTOGO", "HOWFAR", "GOODLUCK" })
        {
            Assert.Equal(text(key), shown);
            // The last message is left untapped so that the key can be checked as still missing
            // just before the tap that stores it. The wait gets past the second in which taps are
            // ignored.
            if (key != "GOODLUCK") { script.ShowNext(); wait(1f); }
        }
        Assert.False(Prefs.HasKey("tutorial"));
        script.ShowNext();
        Assert.Equal(1, Prefs.GetInt("tutorial"));
        Assert.Equal(ScreenType.CALIB_SETTINGS, parts.screens.current);
        // The scene changes in the frame after the tap, so the panel is still up until then.
        frames(1);
        Assert.Equal("Hub", SceneManager.activeScene.name);
    }

    [Fact]
    public void AutoplayTapsThroughEveryMessageOnceItMay()
    {
        load();
        parts.script.GetComponent<TutorialAutoplay>()!.enabled = true;
        // The waits place the checks at about 0.9, 1.5, 2.5 and 3.5 s, each between two of the
        // bot's taps, which come about a second apart.
        wait(0.9f);
        Assert.Equal(text("WELCOME"), shown);
        wait(0.6f);
        Assert.Equal(text("INCHARGEOF"), shown);
        wait(1f);
        Assert.Equal(text("PRESSLEFT"), shown);
        Assert.Equal(0, ball.resumes);
        wait(1f);
        Assert.Equal(1, ball.resumes);
    }

    [Fact]
    public void TheRespawnFlashCoversTheScreenAndThenGoes()
    {
        load();
        var flash = parts.whiteOverlayFx.Instantiate();
        var img = flash.GetComponent<Image>()!;
        // The flash is opaque at about 0.75 s, half faded at 1.5 s and removed by 2.1 s.
        wait(0.75f);
        Assert.Equal(1f, img.color.a);
        wait(0.75f);
        Assert.InRange(img.color.a, 0.3f, 0.6f);
        wait(0.6f);
        Assert.False(flash.alive);
    }
}
