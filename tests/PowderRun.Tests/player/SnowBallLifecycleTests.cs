/*
 * Drives the ball through its states, from placement over start, pause, death and revive to the
 * next world, and checks what each change lets through or refuses. The tests call the ball's
 * methods directly or press keys, step frames in between, and read the outcome from the game
 * state, the open screen and the stored values. Stored items, stars and scores are handed to load
 * as a callback. Timing matters throughout: a start counts only some time after READY, and leaving
 * the result screen takes a number of frames to finish.
 */
using PowderRun.Scenes;
using PowderRun.Player;
using PowderRun.Progression;
using PowderRun.UI;

namespace PowderRun.Tests.Player;

public sealed class SnowBallLifecycleTests : BallTest
{
    [Fact]
    public void PlacementIsRetriedUntilTheRayFindsSnowOrGrass()
    {
        load();
        // something that is neither snow nor grass over the start: the ray stops on it
        var roof = new SceneObject("Roof");
        roof.transform.position = new Vector3(0f, 120f, 1f);
        // The slab reaches 10 units from its centre in x and z, so it covers the start, and the
        // ball must stay in INIT for as long as it is there.
        roof.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        frames(60);
        Assert.Equal(SnowBall.STATE.INIT, ball.gameState);

        SceneObject.Destroy(roof);
        // Two frames are enough because placement is tried again while the ball is in INIT; no
        // reload is needed.
        frames(2);
        Assert.Equal(SnowBall.STATE.READY, ball.gameState);
        Assert.Contains(log, l => l.StartsWith("BALL HIT: "));
        // resting on the ground: the ball's bottom 0.05 above the hit point
        Assert.True(Physics.Raycast(ball.transform.position, -Vector3.UnitY, out var hit));
        Assert.InRange(ball.transform.position.Y - ball.getActualRadius() - hit.point.Y, 0f, 0.1f);
        Assert.Equal(ball.transform.position.Y - 0.2f, ball.camReadyPos!.position.Y, 3);
    }

    [Fact]
    public void StartIsRefusedWithinHalfASecondOfReadyAndWhileAMenuIsOpen()
    {
        load();
        untilState(SnowBall.STATE.READY);
        // Pressed as soon as READY is reached, so the half second has not passed and the key must
        // do nothing.
        press(Key.Return);
        Assert.Equal(SnowBall.STATE.READY, ball.gameState);

        // 35 frames are about 0.58 s, past the half second, so the refusal below can come from the
        // open shop alone.
        frames(35);
        ball.shop();
        frames(60);
        Assert.Equal(ScreenType.SHOP, screens.current);
        ball.start();
        Assert.Equal(SnowBall.STATE.READY, ball.gameState);
        // The rigid body exists only once a run has started, so null here shows that the refused
        // start left nothing half done.
        Assert.Null(ball.rigid);

        ball.backToMenu();
        frames(60);
        press(Key.Return);
        Assert.Equal(SnowBall.STATE.START, ball.gameState);
        Assert.NotNull(ball.rigid);
        Assert.Equal(ScreenType.GAME, screens.current);
    }

    /// <summary>
    /// The reasons for which a death is ignored; each value picks its own setup and its own step
    /// just before the call to die.
    /// </summary>
    public enum Guard { Invincible, Boost, BoostMargin, Calibration }

    [Theory]
    [InlineData(Guard.Invincible)]
    [InlineData(Guard.Boost)]
    [InlineData(Guard.BoostMargin)]
    [InlineData(Guard.Calibration)]
    public void DeathIsRefused(Guard guard)
    {
        load(stored: () =>
        {
            if (guard is Guard.Boost or Guard.BoostMargin) Prefs.SetInt("item_boost", 1);
        });
        if (guard == Guard.Calibration)
        {
            // the game's ball given the calibration's configuration, on the calibration's world
            CalibScene.configureBall(ball);
            CalibScene.configureWorld(ball.worldManager!);
        }
        // With the calibration's configuration the run begins by itself, so the test waits for
        // START and does not start it.
        if (guard == Guard.Calibration) untilState(SnowBall.STATE.START);
        else startRun();
        switch (guard)
        {
            case Guard.Invincible: ball.invincibleUntil = Time.time + 1f; break;
            case Guard.Boost: break; // z is still near the start line, far below 300
            // The boost ends at z 300 and protects for 50 units more, so 349 is just inside and
            // 351 further down is just outside.
            case Guard.BoostMargin: ball.transform.position = new Vector3(0f, ball.transform.position.Y, 349f); break;
        }
        // Calls die directly: the kill helper gets a ball killed even during the protection after
        // a resume, so it could not show a refusal.
        ball.die();
        Assert.Equal(SnowBall.STATE.START, ball.gameState);
        Assert.NotNull(ball.rigid);

        if (guard == Guard.BoostMargin)
        {
            // 50 units past the boost the protection ends
            ball.transform.position = new Vector3(0f, ball.transform.position.Y, 351f);
            ball.die();
            Assert.Equal(SnowBall.STATE.DIE, ball.gameState);
        }
    }

    /// <summary>
    /// A death banks the run's stars at once and a revive takes them back, so the next death can
    /// bank the run's new total. From 100 stored, 7 stars give 107, the revive returns to 100, and
    /// 9 stars give 109, not 116.
    /// </summary>
    [Fact]
    public void DyingRevivingAndDyingAgainBanksTheRunsStarsOnce()
    {
        load(stored: () => Prefs.SetInt("star", 100));
        startRun();
        ScoreManager.instance.starCount = 7;
        kill();
        Assert.Equal(107, storedStars);
        Assert.NotNull(ball.crackedBall);
        Assert.False(ball.sceneObject.activeSelf);

        frames(5);
        ball.revive();
        Assert.Equal(SnowBall.STATE.PAUSE, ball.gameState);
        Assert.Equal(100, storedStars);
        // Marks the run's one revive as used, which is why the second revive further down leaves
        // the ball in DIE and the bank at 109.
        Assert.True(ball.reviveOnce);
        Assert.True(ball.sceneObject.activeSelf);
        Assert.Equal(ScreenType.PAUSE, screens.current);
        Assert.Equal(SnowBall.START_SIZE, ball.size);

        // paused behind the countdown; the resume grants 3 s from its own moment
        frames(300);
        ball.resume();
        Assert.Equal(SnowBall.STATE.START, ball.gameState);
        Assert.Equal(ball.runTime + SnowBall.RESUME_INVINCIBILITY, ball.invincibleUntil, 3);
        // Still within the 3 s just granted, so this death is ignored.
        ball.die();
        Assert.Equal(SnowBall.STATE.START, ball.gameState);

        ScoreManager.instance.starCount = 9;
        kill();
        Assert.Equal(109, storedStars);
        frames(5);
        ball.revive();
        Assert.Equal(SnowBall.STATE.DIE, ball.gameState);
        Assert.Equal(109, storedStars);
    }

    [Fact]
    public void DeathStoresTheTruncatedMetersAsTheNewBest()
    {
        load(stored: () => Prefs.SetInt("score", 100));
        startRun();
        // 152.9 must be stored as 152; rounding would give 153. Either beats the stored 100, so
        // isBest alone would not tell them apart.
        ball.rigid!.position = new Vector3(0f, ball.transform.position.Y, 152.9f);
        kill();
        Assert.True(ball.isBest);
        Assert.Equal(152, ScoreManager.getBestScore());
        Assert.Equal(ScreenType.DIE, screens.current);
    }

    [Theory]
    [InlineData(false, ScreenType.MAIN, SnowBall.STATE.READY)]
    [InlineData(true, ScreenType.GAME, SnowBall.STATE.START)]
    public void LeavingTheResultScreenBuildsANewWorld(bool fast, ScreenType screen, SnowBall.STATE state)
    {
        load();
        startRun();
        ScoreManager.instance.starCount = 4;
        kill();
        // Set by hand so that the check below proves the new world clears it.
        ball.reviveOnce = true;
        frames(90);
        if (fast) ball.fastRestart(); else ball.menu();
        // The count is back at zero as soon as the call returns, before the new world is built.
        Assert.Equal(0, ScoreManager.instance.starCount);
        Assert.True(ball.sceneObject.activeSelf);
        // Further requests while the first is under way must be ignored. Otherwise the menu case
        // would end in a started run, or the restart case on the main screen.
        ball.menu();
        ball.fastRestart();
        // Half a second later the old state still holds; the change shows only after the 45
        // further frames.
        frames(30);
        Assert.Equal(SnowBall.STATE.DIE, ball.gameState);

        frames(45);
        Assert.False(ball.reviveOnce);
        Assert.Null(ball.crackedBall);
        untilState(state);
        frames(90);
        Assert.Equal(screen, screens.current);
        Assert.Equal(state, ball.gameState);
        Assert.InRange(ball.transform.position.Z, 0f, 30f);
        if (fast) Assert.True(ball.cancelCamTransition);
    }

    [Fact]
    public void LosingFocusPausesOnlyARun()
    {
        load();
        untilState(SnowBall.STATE.READY);
        Engine.setFocus(false);
        Engine.setFocus(true);
        Assert.Equal(SnowBall.STATE.READY, ball.gameState);

        frames(35);
        ball.start();
        frames(30);
        // Read with no frame in between, so the saved velocity can be compared exactly, as can the
        // one restored by the resume.
        var v = ball.rigid!.velocity;
        Engine.setFocus(false);
        Assert.Equal(SnowBall.STATE.PAUSE, ball.gameState);
        Assert.Equal(v, ball.saveVel);
        var at = ball.transform.position;
        frames(30);
        // Half a second of frames must not move the paused ball at all.
        Assert.Equal(at, ball.transform.position);

        ball.resume();
        Assert.Equal(SnowBall.STATE.START, ball.gameState);
        Assert.Equal(v, ball.rigid.velocity);
    }
}
