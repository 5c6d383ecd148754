/*
 * Presses keys and clicks buttons in the loaded game scene and checks which screen, ball state or
 * quit request results. Tests of the menu begin with atMainMenu(), which clears the first-start
 * card away; tests of a run begin with load() and startRun(). Screen and ball state are checked
 * separately because they can differ: the settings may be open while the run is still paused. The
 * waits in frames cover screen changes, the countdown and the way back to the top, at 60 frames a
 * second.
 */
using PowderRun.Player;
using PowderRun.Progression;
using PowderRun.Tests.Player;
using PowderRun.UI;

namespace PowderRun.Tests.UI;

/// <summary>Escape, Return and P on every screen of the real game scene, headless.</summary>
public sealed class BackNavigationTests : BallTest
{
    /// <summary>
    /// Looked up by name at each access, so it reads the scene as it is now and holds no reference
    /// from an earlier one; it fails if the object is missing.
    /// </summary>
    BackNavigation nav => SceneObject.Find("BackNavigation")!.GetComponent<BackNavigation>()!;
    QuitDialog quit => nav.quitDialog!;

    /// <summary>
    /// Takes the button that SceneObject.Find returns for the name and clicks it directly, without
    /// a pointer, so layout and hit testing play no part.
    /// </summary>
    static void click(string button) => SceneObject.Find(button)!.GetComponent<Button>()!.click();

    /// <summary>The ball waiting under the main menu, the what's-new card of the first start closed, the start delay over.</summary>
    void atMainMenu()
    {
        load();
        untilState(SnowBall.STATE.READY);
        frames(35);
        Assert.True(nav.patchNote!.isShown);
        // The card uses up this Escape: it closes and the quit question stays shut, so a test's
        // own first Escape meets the bare menu.
        press(Key.Escape);
        Assert.False(nav.patchNote.isShown);
        Assert.False(quit.isOpen);
        Assert.Equal(SnowBall.STATE.READY, ball.gameState);
    }

    [Fact]
    public void EscapePausesARunAndEscapeReturnOrPResumeItThroughTheCountdown()
    {
        load();
        startRun();
        // All three rounds use the same run: each ends in START on the game screen, which is what
        // the next round needs in order to pause again.
        foreach (var key in new[] { Key.Escape, Key.Return, Key.P })
        {
            // Return only resumes here, so its round is paused with Escape.
            press(key == Key.P ? Key.P : Key.Escape);
            Assert.Equal(SnowBall.STATE.PAUSE, ball.gameState);
            Assert.Equal(ScreenType.PAUSE, screens.current);
            press(key);
            // The countdown lasts 3 s, or 180 frames; 170 frames in, the ball must still be
            // paused. Had the press below restarted the countdown, the 15 frames after it would
            // not be enough to reach START.
            frames(60 * 3 - 10);
            Assert.Equal(SnowBall.STATE.PAUSE, ball.gameState);
            // a second press during the countdown changes nothing
            press(key);
            frames(15);
            Assert.Equal(SnowBall.STATE.START, ball.gameState);
            Assert.Equal(ScreenType.GAME, screens.current);
        }
    }

    [Theory]
    [InlineData(ScreenType.SHOP)]
    [InlineData(ScreenType.SETTINGS)]
    [InlineData(ScreenType.INFO)]
    public void EscapeOnAPageOfTheMenuGoesBackToTheMenu(ScreenType page)
    {
        atMainMenu();
        if (page == ScreenType.SHOP) ball.shop();
        else if (page == ScreenType.SETTINGS) ball.options();
        else ball.info();
        frames(60);
        Assert.Equal(page, screens.current);
        press(Key.Escape);
        frames(60);
        Assert.Equal(ScreenType.MAIN, screens.current);
        Assert.False(quit.isOpen);
        // the page's back button does the same
        if (page == ScreenType.SHOP) ball.shop();
        else if (page == ScreenType.SETTINGS) ball.options();
        else ball.info();
        frames(60);
        click("BackButton");
        frames(60);
        Assert.Equal(ScreenType.MAIN, screens.current);
    }

    [Fact]
    public void SettingsOpenedFromThePauseScreenGoBackToItWithTheRunStillPaused()
    {
        load();
        startRun();
        press(Key.Escape);
        click("SettingsButton");
        frames(30);
        // Only the screen has changed; the ball keeps its PAUSE state under the settings, so going
        // back finds the run as it was.
        Assert.Equal(ScreenType.SETTINGS, screens.current);
        Assert.Equal(SnowBall.STATE.PAUSE, ball.gameState);
        press(Key.Escape);
        frames(30);
        Assert.Equal(ScreenType.PAUSE, screens.current);
        Assert.Equal(SnowBall.STATE.PAUSE, ball.gameState);
        // and the next visit of the settings from the menu goes back to the menu
        Assert.Equal(ScreenType.MAIN, nav.settingsFrom);
    }

    /// <summary>
    /// The ways to answer the quit question, by key or by click; the test data pairs each with
    /// whether the game should quit.
    /// </summary>
    public enum Answer { EscapeCancels, CancelButton, BackdropCancels, ReturnQuits, QuitButton }

    [Theory]
    [InlineData(Answer.EscapeCancels, false)]
    [InlineData(Answer.CancelButton, false)]
    [InlineData(Answer.BackdropCancels, false)]
    [InlineData(Answer.ReturnQuits, true)]
    [InlineData(Answer.QuitButton, true)]
    public void EscapeOnTheMainMenuAsksBeforeQuitting(Answer answer, bool quits)
    {
        atMainMenu();
        press(Key.Escape);
        Assert.True(quit.isOpen);
        Assert.True(QuitDialog.anyOpen);
        Assert.False(Engine.quitRequested);
        switch (answer)
        {
            case Answer.EscapeCancels: press(Key.Escape); break;
            case Answer.CancelButton: quit.cancelButton!.click(); frames(1); break;
            case Answer.BackdropCancels: quit.backdropButton!.click(); frames(1); break;
            case Answer.ReturnQuits: press(Key.Return); break;
            case Answer.QuitButton: quit.quitButton!.click(); frames(1); break;
        }
        // The dialog closes on either answer; only the quit request tells them apart.
        Assert.False(quit.isOpen);
        Assert.Equal(quits, Engine.quitRequested);
        // Return never started a run behind the question
        Assert.Equal(SnowBall.STATE.READY, ball.gameState);
        if (quits) return;
        // With the question cancelled, Return belongs to the menu again and starts a run.
        press(Key.Return);
        Assert.Equal(SnowBall.STATE.START, ball.gameState);
    }

    [Fact]
    public void TheQuitButtonAsksTheSameQuestion()
    {
        atMainMenu();
        click("QuitButton");
        frames(1);
        Assert.True(quit.isOpen);
        Assert.False(Engine.quitRequested);
        quit.quitButton!.click();
        // Checked without a frame in between: the click itself sets the request.
        Assert.True(Engine.quitRequested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RestartAndMainMenuGiveUpThePausedRunKeepingItsStarsButNotItsDistance(bool restart)
    {
        load();
        startRun();
        // Moves the ball 120 units on, so there is a distance that could wrongly become the best
        // score and a position that could wrongly carry over.
        ball.transform.position += new Vector3(0f, 0f, 120f);
        ball.scoreManager!.starCount = 4;
        press(Key.Escape);
        click(restart ? "RestartButton" : "MenuButton");
        frames(5);
        // Giving up passes through DIE first, on the way to START or READY.
        Assert.Equal(SnowBall.STATE.DIE, ball.gameState);
        untilState(restart ? SnowBall.STATE.START : SnowBall.STATE.READY, 600);
        frames(150);
        Assert.Equal(restart ? ScreenType.GAME : ScreenType.MAIN, screens.current);
        Assert.Equal(4, storedStars);
        Assert.Equal(0, ScoreManager.getBestScore());
        Assert.Equal(0, ball.scoreManager.starCount);
        // After a restart the ball has been rolling for up to 150 frames, so it is not at 0; 60
        // still lies well below the 120 it was moved by.
        Assert.True(ball.transform.position.Z < 60f, "the new run starts at the top, not at " + ball.transform.position.Z);
    }

    [Fact]
    public void ReturnOnTheResultScreenRetriesOnceItHasOpened()
    {
        load();
        startRun();
        kill();
        // Too early: the result screen has not opened yet, so the press is ignored and the ball
        // stays in DIE. The same key works after the 70 frames below.
        press(Key.Return);
        Assert.Equal(SnowBall.STATE.DIE, ball.gameState);
        frames(70);
        press(Key.Return);
        untilState(SnowBall.STATE.START, 600);
        Assert.Equal(ScreenType.GAME, screens.current);
    }
}
