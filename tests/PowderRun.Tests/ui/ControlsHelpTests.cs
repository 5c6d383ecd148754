/*
 * Checks the controls table twice: the strings ControlsHelp gives for the default bindings, and
 * the texts of a live Info page after keys and a button are rebound through Actions.
 */
using PowderRun.Scenes.Screens;
using PowderRun.UI;

namespace PowderRun.Tests.UI;

/// <summary>The Info page's controls table reads the player's bindings.</summary>
public sealed class ControlsHelpTests : EngineTest
{
    /// <summary>
    /// A steering row pairs left and right slot by slot, so the first keys give "A / D" and the
    /// second "← / →". A dash stands for a device that has nothing bound.
    /// </summary>
    [Theory]
    [InlineData(ControlsHelp.Row.Steer, "A / D,  ← / →", "D-pad ← / D-pad →")]
    [InlineData(ControlsHelp.Row.Confirm, "Enter, Space, click", "A")]
    [InlineData(ControlsHelp.Row.Back, "Esc, Backspace", "B, Back")]
    [InlineData(ControlsHelp.Row.Pause, "Esc, P", "Start, B")]
    [InlineData(ControlsHelp.Row.Fullscreen, "F11, Alt + Enter", "–")]
    [InlineData(ControlsHelp.Row.Screenshot, "F12", "–")]
    public void WithTheDefaultBindingsEachRowNamesItsKeysAndButtons(ControlsHelp.Row row, string keyboard, string gamepad)
        => Assert.Equal((keyboard, gamepad), (ControlsHelp.keyboard(row), ControlsHelp.gamepad(row)));

    [Fact]
    public void TheInfoPagesTableAndHowToPlayFollowARebinding()
    {
        MenuScreens set = null!;
        scene.buildScope(() => { MenuScreens.addLangManager(); set = MenuScreens.build(); });
        set.canvases[(int)ScreenType.INFO].sceneObject.SetActive(true);
        frames(1);
        var help = set.info.root.sceneObject.GetComponent<ControlsHelp>()!;
        var howTo = SceneObject.Find("HOWTOPLAY_TEXT")!.GetComponent<Text>()!;
        Assert.Contains("Steer it with [A] [D] or", howTo.text);
        // Left changes in slot 0 and right in slot 1, so the row must become "J / D,  ← / L",
        // while the how-to text, which names the first slots, shows [J] [D].
        Actions.bindKey(GameAction.SteerLeft, 0, Key.J);
        Actions.bindKey(GameAction.SteerRight, 1, Key.L);
        // Pause has no second key by default, so K is added behind Esc and P and replaces neither.
        Actions.bindKey(GameAction.Pause, 1, Key.K);
        Actions.bindPad(GameAction.Screenshot, PadButton.Y);
        // The page is already open; one frame has to be enough for its texts to follow.
        frames(1);
        Assert.Contains("Steer it with [J] [D] or", howTo.text);
        Assert.Equal("J / D,  ← / L", help.keyboardTexts[(int)ControlsHelp.Row.Steer]!.text);
        Assert.Equal("Esc, P, K", help.keyboardTexts[(int)ControlsHelp.Row.Pause]!.text);
        Assert.Equal("Y", help.padTexts[(int)ControlsHelp.Row.Screenshot]!.text);
    }
}
