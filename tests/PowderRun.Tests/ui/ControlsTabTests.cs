/*
 * Drives the Controls and Display tabs through their buttons with simulated keys and pad buttons,
 * then checks the captions, the message line, Actions, Display and the stored Prefs. Each test
 * first calls open, which builds the main scene in English and switches to the wanted tab. A
 * rebinding takes two steps: a click on a cell starts the capture, and the next key or button ends
 * it. Frames run in between so that the capture and the captions can catch up.
 */
using PowderRun.Player;
using PowderRun.Scenes.Screens;
using PowderRun.UI;
using PowderRun.UI.Language;
using PowderRun.UI.Settings;

namespace PowderRun.Tests.UI;

/// <summary>The settings' Controls and Display tabs on the game scene's settings screen, headless.</summary>
public sealed class ControlsTabTests : EngineTest
{
    MenuScreens set = null!;

    /// <summary>
    /// Goes through the set field on each access, so it is valid only after open has run.
    /// </summary>
    SettingsScreen settings => set.settings;
    BindingsUI bindings => settings.tabControls.GetComponent<BindingsUI>()!;
    DisplayUI display => settings.tabDisplay.GetComponent<DisplayUI>()!;

    (GameAction action, int slot, Button button, Text text) cell(GameAction a, int slot)
        => settings.bindings.cells.Single(c => c.action == a && c.slot == slot);

    /// <summary>The settings screen open on <paramref name="tab"/>.</summary>
    void open(int tab)
    {
        // Stored before the scene loads, since the tests compare literal English captions.
        Prefs.SetInt("lang", LanguageCode.ENGLISH);
        scene = SceneManager.loadEmpty("SampleScene", () =>
        {
            MenuScreens.addLangManager();
            new SceneObject("InputManager").AddComponent<InputManager>();
            set = MenuScreens.build();
            set.wireSettings(MenuScreens.addSounds());
        });
        frames(2);
        set.canvases[(int)ScreenType.SETTINGS].sceneObject.SetActive(true);
        frames(2);
        // The tab is changed only after the canvas is active and has run two frames.
        settings.root.sceneObject.GetComponent<SettingsView>()!.changeTab(tab);
        frames(1);
    }

    /// <summary>
    /// Holds the key for one engine frame and then lets it go in an input frame of its own, so the
    /// next simulated press starts from a key that is up.
    /// </summary>
    static void pressFrame(Key k)
    {
        Input.simulate(k, true);
        frames(1);
        Input.beginFrame();
        Input.simulate(k, false);
        Input.beginFrame();
    }

    [Fact]
    public void TheTableListsEveryActionsKeysAndButtonAndEscapeCannotBeChanged()
    {
        open(SettingsView.CONTROLS);
        // Each action has a cell for every key slot plus one for the pad; with two key slots, slot
        // 2 is the pad cell.
        Assert.Equal(Actions.all.Length * (Actions.KEY_SLOTS + 1), settings.bindings.cells.Count);
        Assert.Equal(("A", "←", "D-pad ←"), (cell(GameAction.SteerLeft, 0).text.text, cell(GameAction.SteerLeft, 1).text.text, cell(GameAction.SteerLeft, 2).text.text));
        Assert.Equal(("Enter", "Space", "A"), (cell(GameAction.Confirm, 0).text.text, cell(GameAction.Confirm, 1).text.text, cell(GameAction.Confirm, 2).text.text));
        Assert.Equal(("P", "–", "Start"), (cell(GameAction.Pause, 0).text.text, cell(GameAction.Pause, 1).text.text, cell(GameAction.Pause, 2).text.text));
        Assert.Equal(("–", "–"), (cell(GameAction.Fullscreen, 1).text.text, cell(GameAction.Fullscreen, 2).text.text));
        // Back's first key is Escape, which also cancels a capture; it is the one locked cell, and
        // the next assertion covers all the others.
        Assert.False(cell(GameAction.Back, 0).button.interactable);
        Assert.All(settings.bindings.cells.Where(c => !(c.action == GameAction.Back && c.slot == 0)), c => Assert.True(c.button.interactable));
    }

    [Fact]
    public void ACellWaitsForAKeyEscapeCancelsAndTheLineSaysWhatARebindingDid()
    {
        open(SettingsView.CONTROLS);
        // The tuple holds the live Button and Text, so it goes on showing the cell's state through
        // the rebindings below.
        var space = cell(GameAction.Confirm, 1);
        space.button.click();
        frames(1);
        Assert.Equal("Press a key…", space.text.text);
        Assert.Equal("Esc cancels", settings.bindings.message.text);
        // Escape is also the key for back, so the capture has to use it up: the binding stays, the
        // message clears and the settings screen must still be open.
        pressFrame(Key.Escape);
        frames(1);
        Assert.Equal("Space", space.text.text);
        Assert.Equal("", settings.bindings.message.text);
        Assert.True(settings.root.sceneObject.activeInHierarchy);

        // K is free: bound
        space.button.click();
        pressFrame(Key.K);
        frames(1);
        Assert.Equal("K", space.text.text);
        Assert.Equal("Confirm: K", settings.bindings.message.text);

        // Backspace is back's: swapped, back takes K
        space.button.click();
        // Confirm holds K at this point and Back holds Backspace in its second slot. The two trade
        // places, so neither action ends up with a slot emptied by the other.
        pressFrame(Key.Backspace);
        frames(1);
        Assert.Equal(("Backspace", "K"), (space.text.text, cell(GameAction.Back, 1).text.text));
        Assert.Equal("Backspace is “Confirm” now; “Back” took the old one", settings.bindings.message.text);

        // pause's empty slot has nothing to give for D: refused
        var pause2 = cell(GameAction.Pause, 1);
        // D is the first key of Steer right. A trade would hand that action the empty slot in
        // return, so the capture ends with both bindings unchanged.
        pause2.button.click();
        pressFrame(Key.D);
        frames(1);
        Assert.Equal("–", pause2.text.text);
        Assert.Equal("“Steer right” already uses D", settings.bindings.message.text);

        // a pad cell takes a button
        var pausePad = cell(GameAction.Pause, 2);
        pausePad.button.click();
        frames(1);
        Assert.Equal("Press a pad button…", pausePad.text.text);
        // The button stays down for two frames before it is let go, and the caption is read one
        // frame after that.
        Input.simulatePad(PadButton.Y, true);
        frames(2);
        Input.simulatePad(PadButton.Y, false);
        frames(1);
        Assert.Equal("Y", pausePad.text.text);

        // Three changes are still in force here: Confirm on Backspace, Back on K and Pause on pad
        // Y. All of them have to be undone, in Actions and in the captions.
        settings.bindings.restore.click();
        frames(1);
        Assert.True(Actions.allDefault);
        Assert.Equal(("Space", "Backspace", "Start"), (space.text.text, cell(GameAction.Back, 1).text.text, pausePad.text.text));
        Assert.Equal("Default controls restored", settings.bindings.message.text);
    }

    [Fact]
    public void LeavingTheTabEndsAWaitingCapture()
    {
        open(SettingsView.CONTROLS);
        // The cell is left waiting on purpose. If the capture outlived the change of tab, the J
        // pressed later would replace A.
        cell(GameAction.SteerLeft, 0).button.click();
        Assert.True(Actions.capturing);
        settings.root.sceneObject.GetComponent<SettingsView>()!.changeTab(SettingsView.SOUNDS);
        frames(1);
        Assert.False(Actions.capturing);
        pressFrame(Key.J);
        Assert.Equal(Key.A, Actions.key(GameAction.SteerLeft, 0));
    }

    [Fact]
    public void TheDisplayTabStoresEachChoiceAndAsksForItToBeApplied()
    {
        // Monitor and frame rate are fixed before the page opens, because the size list stops at
        // the monitor's size and the cap's caption starts from the current rate.
        Display.monitorWidth = 1920;
        Display.monitorHeight = 1080;
        Engine.targetFrameRate = 60;
        open(SettingsView.DISPLAY);
        var page = settings.display;
        Assert.Equal(("1280 × 720", "60 fps"), (page.sizeText.text, page.capText.text));
        Assert.False(page.sizeLess.interactable);

        // the sizes that fit the monitor, smallest first, and no further than the monitor's own
        foreach (var expected in new[] { "1366 × 768", "1600 × 900", "1920 × 1080", "1920 × 1080" })
        {
            // The last expected size is listed twice: the fourth click hits the end of the list
            // and must change nothing.
            page.sizeMore.click();
            frames(1);
            Assert.Equal(expected, page.sizeText.text);
        }
        Assert.Equal((1920, 1080), (Prefs.GetInt(Display.KEY_WIDTH), Prefs.GetInt(Display.KEY_HEIGHT)));
        // The page stores the choice and raises a flag; the flag is still up here, as nothing in
        // this test applies the new size.
        Assert.True(Display.sizeChanged);
        Assert.False(page.sizeMore.interactable);

        // Starting from 60, three clicks reach Unlimited, which is kept as 0, and a fourth stays
        // there.
        foreach (var expected in new[] { "120 fps", "144 fps", "Unlimited", "Unlimited" })
        {
            page.capMore.click();
            frames(1);
            Assert.Equal(expected, page.capText.text);
        }
        Assert.Equal(0, Display.frameCap);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Prefs.GetInt(Display.KEY_FRAME_CAP, -1));
        page.capLess.click();
        Assert.Equal(144, Display.frameCap);

        page.vsyncSwitch.click();
        Assert.True(Display.vsync && Display.vsyncChanged);
        Assert.Equal(1, Prefs.GetInt(Display.KEY_VSYNC));

        // borderless covers the monitor: its size shows and cannot be chosen
        page.borderlessButton.click();
        frames(1);
        Assert.Equal(WindowMode.Borderless, Display.mode);
        Assert.True(Display.modeChanged);
        Assert.Equal(1, Prefs.GetInt(Display.KEY_MODE));
        Assert.False(page.sizeLess.interactable || page.sizeMore.interactable);
        // The underline marks the chosen mode by being moved under that mode's caption, so its
        // parent shows which one is selected.
        Assert.Same(page.borderlessText.transform, page.modeUnderline.transform.parent);

        // a change made elsewhere (F11) shows on the page
        Display.mode = WindowMode.Windowed;
        // No click takes place, so the page has to notice the new mode by itself within these
        // frames.
        frames(10);
        Assert.Same(page.windowedText.transform, page.modeUnderline.transform.parent);
        // Only the smaller-size button is checked: the size is still the monitor's own 1920 ×
        // 1080, so there is no larger one to offer.
        Assert.True(page.sizeLess.interactable);
    }
}
