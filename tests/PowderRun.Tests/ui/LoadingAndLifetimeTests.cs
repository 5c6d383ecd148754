/*
 * Covers screens and objects whose behaviour depends on elapsed time or on a stored first start,
 * along with the synthesised interface sounds. Most tests build a scene, step it with frames at
 * 1/60 s each and look at what is left, so the frame counts are really durations. Stored
 * preferences and the static scene hook outlive a scene, which is why tests set them up first and
 * put them back afterwards.
 */
using PowderRun.Scenes;
using PowderRun.Scenes.Screens;
using PowderRun.UI;
using PowderRun.UI.Animation;

namespace PowderRun.Tests.UI;

public sealed class LoadingAndLifetimeTests : EngineTest
{
    /// <summary>
    /// The tutorial is chosen only when it is unfinished and available. A finished one leads to the
    /// game, and so does a missing one, which must also be reported in the log.
    /// </summary>
    [Theory]
    [InlineData(false, true, "Tutorial_new")]
    [InlineData(true, true, "SampleScene")]
    [InlineData(false, false, "SampleScene")]
    public void TheHubContinuesToTheTutorialUntilItWasFinished(bool tutorialDone, bool tutorialExists, string expected)
    {
        if (tutorialDone) Prefs.SetInt("tutorial", 1); else Prefs.DeleteKey("tutorial");
        SceneManager.register("SampleScene", () => new SceneObject("GameMarker"));
        SceneManager.register("Tutorial_new", () => new SceneObject("TutorialMarker"));
        // This static hook is replaced for the test and answers no only for a missing tutorial, so
        // the finally block must restore it even when an assertion fails.
        LoadingAnimation.sceneAvailable = n => n != "Tutorial_new" || tutorialExists;
        try
        {
        SceneManager.loadEmpty("Hub", HubScene.build);
        var white = SceneObject.Find("White");
        Assert.Null(white); // inactive until the exit
        // After 20 frames, a third of a second, the hub must still be there. After 100 frames,
        // about 1.67 s, the next scene must have replaced it.
        frames(20);
        Assert.Equal("Hub", SceneManager.activeScene.name);
        frames(80);
        Assert.Equal(expected, SceneManager.activeScene.name);
        if (!tutorialExists && !tutorialDone) Assert.Contains(log, l => l.Contains("'Tutorial_new' is not part of this build"));
        }
        finally
        {
            LoadingAnimation.sceneAvailable = SceneManager.isRegistered;
            Prefs.DeleteKey("tutorial");
        }
    }

    [Fact]
    public void TheBallTurnsAQuarterClockwiseEverySecond()
    {
        SceneManager.loadEmpty("Hub", HubScene.build);
        var ball = SceneManager.activeScene.findFirst<LoadingAnimation>()!.ball!;
        // the loading screen may be gone after half a second: 24 frames of 1/60 s turn it 36 degrees
        frames(24);
        // A quarter turn per second gives 90 × 24 / 60 = 36 degrees. The angle may be read as 324,
        // so values above 180 have 360 taken off before the comparison with -36.
        Assert.Equal(-36f, EulerAngles.fromQuaternion(ball.transform.localRotation).Z is var z && z > 180 ? z - 360 : z, 1);
    }

    [Fact]
    public void SelfDestroyRemovesItsObjectUnlessPreventedAndInAnimationLastsASecond()
    {
        SelfDestroy a = null!, b = null!;
        SceneObject c = null!;
        scene.buildScope(() =>
        {
            a = new SceneObject("A").AddComponent<SelfDestroy>(); a.time = 0.5f;
            b = new SceneObject("B").AddComponent<SelfDestroy>(); b.time = 0.5f;
            b.animator = b.sceneObject.AddComponent<Animator>();
            b.animator.SetBool("Destroy", true);
            c = new SceneObject("C"); c.AddComponent<InAnimation>();
        });
        // The waits add up to 10, 50 and 65 frames, or 0.17, 0.83 and 1.08 s. The first is before
        // the half-second limit, the second is past it but within the one second of InAnimation,
        // and the third is past both.
        frames(10);
        b.PreventDestroy();
        frames(40);
        Assert.True(a.sceneObject.destroyed);
        Assert.False(b.sceneObject.destroyed);
        Assert.False(b.animator!.GetBool("Destroy"));
        Assert.False(c.destroyed);
        frames(15);
        Assert.True(c.destroyed);
        // Ten more seconds show that the prevention is lasting and does not merely restart the
        // timer.
        frames(600);
        Assert.False(b.sceneObject.destroyed);
    }

    [Fact]
    public void ThePatchNoteShowsOnlyOnTheFirstStart()
    {
        Prefs.DeleteKey("version");
        PatchNote first = null!;
        scene.buildScope(() => { MenuScreens.addLangManager(); first = MenuScreens.build().main.patchNote; });
        frames(1);
        Assert.Equal(10, Prefs.GetInt("version"));
        Assert.True(first.bg!.enabled);
        // The new scene stands in for a second start: the objects are built afresh while the
        // stored version stays.
        SceneManager.loadEmpty("Again");
        PatchNote again = null!;
        SceneManager.activeScene.buildScope(() => { MenuScreens.addLangManager(); again = MenuScreens.build().main.patchNote; });
        frames(1);
        Assert.False(again.bg!.enabled);
        Assert.False(again.transform.GetChild(0).sceneObject.activeSelf);
        // Show must open the note even though the stored version keeps it closed at start.
        again.Show();
        Assert.True(again.bg.enabled && again.transform.GetChild(0).sceneObject.activeSelf);
        Prefs.DeleteKey("version");
    }

    [Theory]
    [InlineData("click", 0.06f)]
    [InlineData("success", 0.75f)]
    [InlineData("failure", 0.38f)]
    public void TheSynthesisedSoundsAreAudibleBoundedAndStartAndEndSilent(string which, float seconds)
    {
        float[] s = which switch { "click" => Assets.UiSounds.clickSamples(), "success" => Assets.UiSounds.successSamples(), _ => Assets.UiSounds.failureSamples() };
        Assert.Equal(seconds, s.Length / (float)Assets.UiSounds.SAMPLE_RATE, 2);
        float peak = s.Max(MathF.Abs);
        // The lower limit makes a nearly silent sound fail, and the upper one is full scale,
        // beyond which samples would clip.
        Assert.InRange(peak, 0.15f, 1f);
        // Starting or ending away from zero would be a jump in the waveform, heard as a click.
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
    }
}
