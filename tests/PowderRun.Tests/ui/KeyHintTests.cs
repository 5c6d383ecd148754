/*
 * Checks that key hints name the player's bindings in the glyphs of the device last used. padFrame
 * reports a pad press and its release through Input, and keys and pointer are simulated in the
 * same way; after a frame the main menu's hint must have followed. KeyHint.compose is also called
 * directly, with the device given as an argument, so a template can be tested apart from the
 * device in use.
 */
using PowderRun.Scenes.Screens;
using PowderRun.UI;

namespace PowderRun.Tests.UI;

/// <summary>Key hints in the glyphs of the device in use.</summary>
public sealed class KeyHintTests : EngineTest
{
    /// <summary>
    /// Shared by all tests as the state of an untouched pad; padFrame changes copies only, because
    /// a write here would leak into later calls.
    /// </summary>
    static readonly bool[] none = new bool[Enum.GetValues<PadButton>().Length];
    static readonly float[] rest = new float[Enum.GetValues<PadAxis>().Length];

    /// <summary>
    /// Sends two reports, one with the press or the stick and one with everything at rest, so that
    /// no button stays down for the next step. Without arguments it is a pad that is merely
    /// connected.
    /// </summary>
    static void padFrame(PadButton? pressed = null, float stickX = 0f)
    {
        var down = (bool[])none.Clone();
        if (pressed is PadButton b) down[(int)b] = true;
        var axes = (float[])rest.Clone();
        axes[(int)PadAxis.LeftX] = stickX;
        Input.applyPad(true, "Test pad", down, none, axes);
        frames(1);
        Input.applyPad(true, "Test pad", none, none, rest);
        frames(1);
    }

    [Fact]
    public void TheMainMenusHintFollowsTheDeviceLastUsed()
    {
        MenuScreens set = null!;
        scene.buildScope(() => { MenuScreens.addLangManager(); set = MenuScreens.build(); });
        frames(1);
        Assert.Equal("[Enter] Play    [A] [D] Steer    [Esc] Quit", set.main.hint.text);

        // a pad that is only plugged in changes nothing; one of its buttons does
        padFrame();
        Assert.False(InputGlyphs.gamepad);
        padFrame(PadButton.B);
        Assert.True(InputGlyphs.gamepad);
        Assert.Equal("(A) Play    (← →) Steer    (B) Quit", set.main.hint.text);

        Input.simulate(Key.D, true);
        frames(1);
        Input.simulate(Key.D, false);
        frames(1);
        Assert.Equal("[Enter] Play    [A] [D] Steer    [Esc] Quit", set.main.hint.text);

        // The stick alone, with no button, has to count as using the pad.
        padFrame(stickX: -0.9f);
        Assert.True(InputGlyphs.gamepad);
        // The pointer is first placed and then moved by 40 units, and this use of the mouse must
        // bring the keyboard's glyphs back.
        Input.simulatePointer(new Vector2(100, 100), false);
        frames(1);
        Input.simulatePointer(new Vector2(140, 100), false);
        frames(1);
        Assert.False(InputGlyphs.gamepad);

        // unplugged: the keyboard's glyphs
        padFrame(PadButton.A);
        Input.applyPad(false, "", none, none, rest);
        frames(1);
        Assert.False(InputGlyphs.gamepad);
    }

    [Fact]
    public void TheHintsShowThePlayersBindingsAndFollowARebindingAtOnce()
    {
        MenuScreens set = null!;
        scene.buildScope(() => { MenuScreens.addLangManager(); set = MenuScreens.build(); });
        frames(1);
        // Only the first key slots change, and the hint takes its keys from these; Steer right
        // keeps its D.
        Actions.bindKey(GameAction.Confirm, 0, Key.K);
        Actions.bindKey(GameAction.SteerLeft, 0, Key.J);
        frames(1);
        Assert.Equal("[K] Play    [J] [D] Steer    [Esc] Quit", set.main.hint.text);

        // a pad steered by other buttons than the d-pad names them
        Actions.bindPad(GameAction.SteerLeft, PadButton.LeftBumper);
        Actions.bindPad(GameAction.SteerRight, PadButton.RightBumper);
        Actions.bindPad(GameAction.Confirm, PadButton.X);
        // The keyboard is still the device in use, so the pad's text is asked for directly. Only
        // the d-pad pair is drawn as arrows; other buttons appear by name, as in LB RB.
        Assert.Equal("(X) Play (LB RB) Steer", KeyHint.compose("{confirm} Play {steer} Steer", true));

        Actions.restoreDefaults();
        frames(1);
        Assert.Equal("[Enter] Play    [A] [D] Steer    [Esc] Quit", set.main.hint.text);
        Assert.Equal("(A) Play (← →) Steer", KeyHint.compose("{confirm} Play {steer} Steer", true));
    }

    /// <summary>
    /// Each name in braces is replaced by the glyph of that action on the given device, and text
    /// without braces comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("{confirm} or click to continue    {back} Pause", false, "[Enter] or click to continue    [Esc] Pause")]
    [InlineData("{confirm} or click to continue    {back} Pause", true, "(A) or click to continue    (B) Pause")]
    [InlineData("Hold {steer} to steer, {pause} pauses", false, "Hold [A] [D] to steer, [P] pauses")]
    [InlineData("no glyph here", true, "no glyph here")]
    public void TemplatesGetTheGlyphsOfTheChosenDevice(string template, bool pad, string expected)
        => Assert.Equal(expected, KeyHint.compose(template, pad));
}
