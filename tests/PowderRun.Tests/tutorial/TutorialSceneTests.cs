using PowderRun.Player;
using PowderRun.Scenes;
using PowderRun.Tutorial;
using PowderRun.UI;

namespace PowderRun.Tests.Tutorial;

/// <summary>The whole tutorial scene with the game's ball, headless.</summary>
public class TutorialSceneTests : EngineTest
{
    TutorialScene.Parts p = null!;
    SnowballTutorialNew ball => p.ball!;

    void load(bool autoplay = false)
    {
        var before = Engine.options;
        Engine.options = new GameOptions { autoplay = autoplay };
        try
        {
            SceneManager.register("Hub", () => new SceneObject("HubMarker"));
            SceneManager.loadEmpty(TutorialScene.NAME, () => p = TutorialScene.buildScene());
        }
        finally { Engine.options = before; }
    }

    void until(Func<bool> done, int maxFrames)
    {
        for (int f = 0; f < maxFrames && !done(); f++) frames(1);
        Assert.True(done(), "condition not reached in " + maxFrames + " frames");
    }

    [Theory]
    [InlineData(7)]
    // courses where the bot, steering the same way after each respawn, used to crash in the tree
    // lesson for ever
    [InlineData(16)]
    [InlineData(46)]
    [InlineData(60)]
    public void AutoplayPlaysTheTutorialThroughToTheHub(int seed)
    {
        if (seed != 7) Rand.InitState(seed);
        load(autoplay: true);
        int highest = -1;
        bool died = false;
        until(() =>
        {
            if (SceneManager.activeScene.name == "Hub") return true;
            highest = Math.Max(highest, p.script.phase);
            died |= ball.gameState == SnowBall.STATE.DIE;
            return false;
        }, 60 * 150);
        Assert.Equal(7, highest);
        Assert.False(died);
        Assert.Equal(1, Prefs.GetInt(TutorialManager.DONE_KEY));
    }

    [Fact]
    public void TheBallStartsItselfAndGlidesToRestInOneSecondAtAMessageThenRestartsFromRest()
    {
        load();
        until(() => ball.rigid != null, 120);
        Assert.Equal(SnowBall.STATE.START, ball.gameState);
        Assert.True(ball.isPaused);
        Assert.Equal(1f, ball.startCamTransition);
        Assert.Equal(ScreenType.CALIB_SETTINGS, p.screens.current);
        // through the welcome
        for (int i = 0; i < 3; i++) { frames(65); p.script.ShowNext(); }
        Assert.False(ball.isPaused);
        until(() => ball.transform.position.Z > 100f, 60 * 20);
        float speed = ball.rigid!.velocity.Z;
        Assert.True(speed > 10f, "rolling at " + speed);
        p.script.DoPhase(1);
        Assert.Equal(0f, ball.SIZE_DELTA);
        frames(30); // half way: about half the speed
        Assert.InRange(ball.rigid.velocity.Z, 0.3f * speed, 0.7f * speed);
        Assert.False(ball.rigid.isKinematic);
        frames(32);
        Assert.True(ball.rigid.isKinematic);
        Assert.Equal(Vector3.Zero, ball.rigid.velocity);
        float z = ball.transform.position.Z;
        frames(60);
        Assert.Equal(z, ball.transform.position.Z, 3);
        frames(10);
        p.script.ShowNext();
        Assert.False(ball.isPaused);
        Assert.False(ball.rigid.isKinematic);
        Assert.InRange(ball.rigid.velocity.Length(), 0f, 0.5f);
        Assert.Equal(SnowballTutorialNew.TUTORIAL_SIZE_DELTA, ball.SIZE_DELTA);
    }

    /// <summary>
    /// The tutorial past its first messages with the ball held still and carried to <paramref name="z"/> row by
    /// row, as if the lessons before were done (the course is built on the way).
    /// </summary>
    void carryTo(float z)
    {
        load();
        until(() => ball.rigid != null, 120);
        for (int i = 0; i < 3; i++) { frames(65); p.script.ShowNext(); }
        frames(2);
        ball.rigid!.isKinematic = true;
        p.script.phase = 7;
        for (float at = 0f; at < z; at += 12f) { ball.transform.position = new Vector3(0f, 30f, at); frames(1); }
    }

    [Theory]
    // where the ball crashes → where it comes back, at what size, and whether it stays frozen
    [InlineData(120f, false, float.NaN, 0f, false)]  // the welcome cannot be failed
    [InlineData(1150f, false, float.NaN, 0f, false)] // nor the send-off
    [InlineData(250f, true, 150f, 3f, false)]
    [InlineData(450f, true, 400f, 3f, false)]
    [InlineData(550f, true, 400f, 3f, false)]      // the rock lesson goes back to the growing lesson
    [InlineData(650f, true, 600f, 12f, false)]     // the shrinking lesson starts at full size
    [InlineData(800f, true, 950f, 3f, true)]       // too small: on past the star lesson's start, frozen
    public void ACrashRespawnsTheBallByLesson(float z, bool crashes, float targetZ, float size, bool frozen)
    {
        // carried ahead row by row, as if the lessons before were done, the course built on the way
        carryTo(z);
        ball.transform.position = new Vector3(0f, 30f, z);
        frames(2);
        p.script.phase = p.script.getPhase(z);
        ball.rigid!.isKinematic = false;
        ball.die();
        Assert.Equal(crashes, ball.isDead);
        Assert.Equal(SnowBall.STATE.START, ball.gameState);
        if (!crashes) return;
        Assert.NotNull(ball.crackedBall);
        Assert.True(ball.rigid.isKinematic);
        frames(61);
        Assert.Contains(SceneManager.activeScene.rootObjects, o => o.name == "WhiteOverlayFx");
        frames(62);
        Assert.Null(ball.crackedBall);
        Assert.Equal(targetZ, ball.transform.position.Z, 2);
        Assert.Equal(0f, ball.transform.position.X);
        Assert.Equal(size, ball.size);
        frames(62);
        Assert.False(ball.isDead);
        Assert.Equal(frozen, ball.rigid.isKinematic);
        if (frozen)
        {
            // the star lesson's message comes next and frees the ball when it closes
            frames(2);
            Assert.Equal(6, p.script.phase);
            frames(65);
            p.script.ShowNext();
            Assert.False(ball.rigid.isKinematic);
        }
    }

    [Fact]
    public void RestartLessonFromThePauseBringsTheRealBallBackWholeAndAtRestAtTheLessonsStartEvenMidCrash()
    {
        carryTo(470f);
        ball.transform.position = new Vector3(0f, 30f, 470f);
        frames(2);
        p.script.phase = 2;
        ball.rigid!.isKinematic = false;
        ball.size = 7f;
        ball.die();
        Assert.True(ball.isDead);

        Input.simulate(Key.Escape, true);
        frames(1);
        Input.simulate(Key.Escape, false);
        frames(1);
        Assert.True(p.pause.isOpen);
        p.pause.RestartLesson();
        Assert.False(ball.isDead);
        Assert.Null(ball.crackedBall);
        Assert.Equal(3f, ball.size);
        Assert.Equal(400f, ball.transform.position.Z, 2);
        Assert.True(Physics.Raycast(ball.transform.position, -Vector3.UnitY, out var hit));
        Assert.InRange(ball.transform.position.Y - ball.getActualRadius() - hit.point.Y, -0.05f, 0.1f);
        Assert.Equal(ScreenType.CALIB_SETTINGS, p.screens.current);

        // the cut-short respawn does not come back to move it later
        frames(200);
        Assert.Equal(400f, ball.transform.position.Z, 1);
        Assert.True(ball.rigid.isKinematic);
        p.script.ShowNext();
        frames(30);
        Assert.False(ball.rigid.isKinematic);
        Assert.True(ball.transform.position.Z > 400f);
    }
}
