/*
 * Drives the staged tutorial scene without rolling the ball through it: triggers are fired by
 * calling the ball's handler with their collider, and panels are closed by button clicks or
 * doneStage. A test first calls load, which builds the scene and keeps its parts in p, and mostly
 * passStages next, which brings the ball to a stage with that stage's panel closed. From there the
 * tests check teleports, rocks, crashes with their respawns, and the way out to the hub.
 */
using PowderRun.Scenes;
using PowderRun.Tutorial;
using PowderRun.Dev;

namespace PowderRun.Tests.Dev;

public class StagedTutorialTests : EngineTest
{
    StagedTutorialScene.Parts p = null!;
    SnowballTutorial ball => p.ball;

    void load()
    {
        SceneManager.register("Hub", () => new SceneObject("HubMarker"));
        // p is filled only when the scene is built, so nothing may use p or ball before this call.
        SceneManager.loadEmpty(StagedTutorialScene.NAME, () => p = StagedTutorialScene.buildParts());
        frames(1);
    }

    void enter(string trigger) => ball.OnTriggerEnter(SceneObject.Find(trigger)!.GetComponent<BoxCollider>()!);
    /// <summary>
    /// Seconds to frames at 60 a second, plus one so that a timer ending exactly then has run out:
    /// 1 s is 61 frames.
    /// </summary>
    void wait(float s) => frames((int)MathF.Ceiling(s * 60f) + 1);
    /// <summary>
    /// Stages count from 1, the array from 0.
    /// </summary>
    bool panelShown(int stage) => ball.uiStages[stage - 1].activeSelf;
    Vector3 spawn(int stage) => SceneObject.Find("Spawn" + stage)!.transform.position;

    void passStages(int upTo)
    {
        while (ball.tutorialStage < upTo)
        {
            if (ball.stopped) ball.doneStage();
            // Closing a panel can itself lead on to the next stage, so the target may be reached
            // without starting anything.
            if (ball.tutorialStage >= upTo) break;
            int next = ball.tutorialStage + 1;
            // A stage's trigger carries its number, with a minus sign where the stage begins with
            // a teleport. A stage with neither is started directly.
            var t = SceneObject.Find("Stage" + next) ?? SceneObject.Find("Stage-" + next);
            if (t != null) enter(t.name);
            else ball.startStage(next, false);
            // Long enough for a teleport's white cover to be gone before the next stage is begun.
            wait(1.1f);
        }
        // Closes the target's own panel so that the ball rolls. Where that button leads on, as in
        // stage 10, the ball ends one stage further.
        if (ball.stopped) ball.doneStage();
        frames(1);
    }

    [Fact]
    public void TheFirstPanelsLeadOnByTheirButtonsAndTheButtonsShowOnlyWhileRolling()
    {
        load();
        Assert.Equal(1, ball.tutorialStage);
        Assert.True(ball.stopped);
        Assert.True(panelShown(1));
        frames(1);
        Assert.False(p.left.image!.enabled);
        p.panelButtons[0].click();
        Assert.Equal(2, ball.tutorialStage);
        Assert.False(panelShown(1));
        Assert.True(panelShown(2));
        p.panelButtons[1].click();
        Assert.Equal(3, ball.tutorialStage);
        p.panelButtons[2].click();
        Assert.False(ball.stopped);
        frames(2);
        Assert.True(p.left.image.enabled);
        // the ball rolls forward, held to 10
        Input.simulate(Key.D, true);
        wait(3f);
        Input.simulate(Key.D, false);
        Assert.True(ball.transform.position.Z > 10f);
        Assert.True(ball.transform.position.X > 0.5f, "steered right to " + ball.transform.position.X);
        Assert.InRange(GetBodyVelocity().Z, 0f, 10.3f);
    }

    Vector3 GetBodyVelocity() => ball.GetComponent<Rigidbody>()!.velocity;

    [Fact]
    public void ANegativeStageTriggerTeleportsUnderWhiteAndAPassedNumberDoesNothing()
    {
        load();
        passStages(3);
        enter("Stage-4");
        Assert.Equal(4, ball.tutorialStage);
        Assert.True(ball.whiteOut!.activeSelf);
        Assert.False(panelShown(4));
        wait(1f);
        Assert.False(ball.whiteOut.activeSelf);
        Assert.True(panelShown(4));
        Assert.True(ball.stopped);
        // Exact equality works here because the ball is stopped at the spawn and has not rolled
        // since.
        Assert.Equal(spawn(4), ball.transform.position);
        // numbers not above the current stage are ignored
        ball.doneStage();
        enter("Stage-4");
        Assert.False(ball.whiteOut.activeSelf);
        Assert.False(panelShown(4));
        Assert.Equal(4, ball.tutorialStage);
    }

    /// <summary>
    /// At 6.5 the rock takes 5 and the ball goes on at 1.5 with the camera shaking. At 6 the ball
    /// breaks, its size stays as it was and no shake is set.
    /// </summary>
    [Theory]
    [InlineData(6.5f, false, 1.5f)]
    [InlineData(6f, true, 6f)]
    public void ARockShrinksABigBallAndBreaksASmallOne(float size, bool dies, float after)
    {
        load();
        passStages(3);
        ball.size = size;
        ball.OnTriggerEnter(SceneObject.Find("Rock")!.GetComponent<SphereCollider>()!);
        Assert.Equal(dies, ball.dead);
        Assert.Equal(after, ball.size, 3);
        Assert.Equal(dies ? 0f : 1.5f, ball.cameraShakeTime);
    }

    [Theory]
    // stage of the crash → size after the respawn
    [InlineData(4, 3f)]
    [InlineData(6, 7f)]
    [InlineData(7, 9f)]
    public void ACrashRespawnsAtTheStageSpawnWithTheStageSize(int stage, float size)
    {
        load();
        passStages(stage);
        ball.die();
        Assert.True(ball.dead);
        // During a crash the broken ball is shown in place of the real one, whose renderer is off
        // until the respawn.
        Assert.NotNull(ball.crackedBall);
        Assert.False(ball.GetComponent<MeshRenderer>()!.enabled);
        wait(1f);
        Assert.False(ball.dead);
        Assert.Null(ball.crackedBall);
        // (the growing stages have already grown it a frame's worth)
        Assert.Equal(size, ball.size, 1);
        // The drawn scale is the size plus 0.5, so a ball of size 3 is scaled to 3.5.
        Assert.Equal(size + 0.5f, ball.transform.localScale.X, 1);
        Assert.True(Vector3.Distance(spawn(stage), ball.transform.position) < 0.1f, "at " + ball.transform.position);
        Assert.NotNull(ball.GetComponent<Rigidbody>());
    }

    [Fact]
    public void ACrashInStage8MovesOnToStage9SmallAtItsSpawn()
    {
        load();
        passStages(8);
        // A size other than 3, so that the 3 found after the move shows that it was reset.
        ball.size = 10f;
        ball.die();
        // The first second ends under the white cover; the stage changes within the second one.
        wait(1f);
        Assert.True(ball.whiteOut!.activeSelf);
        ball.die(); // covered: ignored
        wait(1f);
        Assert.Equal(9, ball.tutorialStage);
        Assert.Equal(3f, ball.size);
        Assert.Equal(spawn(9), ball.transform.position);
        Assert.True(panelShown(9));
        Assert.True(ball.stopped);
        Assert.False(ball.healthBar!.sceneObject.activeSelf);
        Assert.False(ball.whiteOut.activeSelf);
    }

    [Fact]
    public void TheLastPanelStoresTheKeyAndGoesToTheHub()
    {
        load();
        passStages(10); // the tenth panel's button leads on to the eleventh
        Assert.Equal(11, ball.tutorialStage);
        Assert.True(panelShown(11));
        ball.doneStage();
        Assert.Equal(12, ball.tutorialStage);
        // Reaching stage 12 is not enough: the key is stored only when that stage is done too.
        Assert.False(Prefs.HasKey(SnowballTutorial.DONE_KEY));
        ball.doneStage();
        Assert.Equal(1, Prefs.GetInt(SnowballTutorial.DONE_KEY));
        // The scene change shows once a frame has run.
        frames(1);
        Assert.Equal("Hub", SceneManager.activeScene.name);
    }
}
