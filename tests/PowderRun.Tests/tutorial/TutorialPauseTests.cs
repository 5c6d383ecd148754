using PowderRun.Scenes;
using PowderRun.Tutorial;
using PowderRun.UI;
using PowderRun.UI.Language;

namespace PowderRun.Tests.Tutorial;

/// <summary>The tutorial's pause over its script and message panel, with a stand-in ball.</summary>
public sealed class TutorialPauseTests : EngineTest
{
    TutorialScene.Parts parts = null!;
    StandInBall ball = null!;
    TutorialManager script => parts.script;
    TutorialPause pause => parts.pause;
    string shown => parts.set.calib.messageText.text;
    static string text(string key) => KeyHint.compose(LangManager.instance.getLocalizedString(key), pad: false);

    void load()
    {
        SceneManager.register("Hub", () => new SceneObject("HubMarker"));
        SceneManager.loadEmpty("Tutorial_new", () =>
        {
            parts = TutorialScene.buildUi();
            ball = new SceneObject("Ball").AddComponent<StandInBall>();
            parts.script.snowball = ball;
        });
        frames(2);
    }

    /// <summary>
    /// Down for one frame and up for one, so that the next press counts as a new one.
    /// </summary>
    static void press(Key k)
    {
        Input.simulate(k, true);
        frames(1);
        Input.simulate(k, false);
        frames(1);
    }

    static void tap()
    {
        Input.simulatePointer(new Vector2(640, 600), true);
        frames(1);
        Input.simulatePointer(new Vector2(640, 600), false);
        frames(1);
    }

    [Theory]
    [InlineData(Key.Escape, Key.Escape)]
    [InlineData(Key.P, Key.Return)]
    [InlineData(Key.None, Key.Escape)] // the window lost its focus
    public void ThePauseStopsTheTutorialsClockAndTakesTheKeysUntilItIsClosed(Key open, Key close)
    {
        load();
        // More than a second, so the message would take a tap by now; if it stays, the pause is
        // what held the tap back.
        frames(70);
        Assert.Equal(text("WELCOME"), shown);
        if (open == Key.None) Engine.setFocus(false);
        else press(open);
        Assert.True(pause.isOpen);
        Assert.True(parts.set.calib.root.sceneObject.activeInHierarchy);
        Assert.Equal(0f, Time.timeScale);
        float t = Time.time;
        // Frames still run while paused, but at time scale 0 they add nothing to Time.time.
        frames(120);
        Assert.Equal(t, Time.time);
        // neither a click nor Return gets past the message behind the pause
        tap();
        Assert.Equal(text("WELCOME"), shown);

        Engine.setFocus(true);
        press(close);
        Assert.False(pause.isOpen);
        Assert.False(TutorialPause.anyOpen);
        Assert.Equal(1f, Time.timeScale);
        // The key that closes the pause, Return in one case, must not advance the message as well.
        Assert.Equal(text("WELCOME"), shown);
        frames(2);
        Assert.True(Time.time > t);
        tap();
        Assert.Equal(text("INCHARGEOF"), shown);
    }

    [Fact]
    public void RestartLessonPutsTheBallBackAtTheLessonsStartAndShowsItsMessagesAgain()
    {
        load();
        ball.transform.position = new Vector3(0f, 0f, 400f);
        frames(70);
        Assert.Equal(2, script.phase);
        Assert.Equal(text("GETSBIGGER"), shown);
        // Taps away the lesson's only message, so the list is empty and the restart has to fill it
        // again.
        script.ShowNext();
        Assert.Empty(script.allMessages[2]);
        // Still inside the lesson that starts at 400, so a restart at 400 shows that the lesson's
        // start is used and not the ball's place.
        ball.transform.position = new Vector3(0f, 0f, 470f);
        frames(10);

        press(Key.Escape);
        pause.restartButton!.click();
        Assert.False(pause.isOpen);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(new[] { (400f, false) }, ball.restarts);
        Assert.Equal(2, script.phase);
        Assert.Equal(text("GETSBIGGER"), shown);
        Assert.Single(script.allMessages[2]);
        Assert.Equal(ScreenType.CALIB_SETTINGS, parts.screens.current);

        // the shrinking lesson starts over at full size, the first at the placement point
        ball.transform.position = new Vector3(0f, 0f, 610f);
        frames(5);
        press(Key.Escape);
        pause.RestartLesson();
        // From 610 the ball goes back to 600, and the flag asks for full size because this lesson
        // is about shrinking.
        Assert.Equal((600f, true), ball.restarts[^1]);
    }

    [Fact]
    public void RestartingTheFirstLessonPutsTheBallWhereANewBallIsPlaced()
    {
        load();
        press(Key.Escape);
        pause.RestartLesson();
        // The first lesson restarts at its own constant, without asking for full size.
        Assert.Equal((TutorialManager.FIRST_LESSON_Z, false), ball.restarts[^1]);
        Assert.Equal(text("WELCOME"), shown);
    }

    [Fact]
    public void SkipTutorialStoresItAsDoneAndOpensTheGameThroughTheHub()
    {
        load();
        // GetInt gives 0 for a key that was never stored.
        Assert.Equal(0, Prefs.GetInt(TutorialManager.DONE_KEY));
        press(Key.Escape);
        pause.skipButton!.click();
        frames(2);
        Assert.Equal(1, Prefs.GetInt(TutorialManager.DONE_KEY));
        Assert.Equal("Hub", SceneManager.activeScene.name);
        // Leaving from the pause must set the clock going again, or the next scene would start
        // frozen.
        Assert.Equal(1f, Time.timeScale);
    }
}
