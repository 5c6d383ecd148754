/*
 * Builds the settings page in the constructor and makes it work in wire, which must run once
 * afterwards. The constructor stacks the tab pages on one card and stores each control, with the
 * images and knobs that wire needs later. wire puts a SettingsManager on the canvas, binds the
 * switches and sliders to it with its apply method as the change callback, and adds small
 * components that handle the tabs, the preset and the steering choice. The general, display and
 * controls pages are classes of their own, wired from the same method.
 */
using PowderRun.UI;
using PowderRun.UI.Language;
using PowderRun.UI.Settings;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>
/// The settings: the header with the balance, five tabs (general, graphics, display, sounds, controls) over
/// one card of setting rows. <see cref="wire"/> binds every control to its setting in the settings manager, the tab
/// view, the preset and controller choices and the calibration button.
/// </summary>
public sealed class SettingsScreen
{
    /// <summary>
    /// The track colour of a switch that is off; toggle pairs it with the ice blue used for on.
    /// </summary>
    static readonly ColorF switchOff = new(0.80f, 0.86f, 0.92f, 1f);
    /// <summary>The render scale slider's range (the stored value may go lower, to the renderer's minimum).</summary>
    public const float RENDER_SCALE_SLIDER_MIN = 0.5f, RENDER_SCALE_SLIDER_MAX = 1f;

    public readonly RectTransform root;
    public readonly PageHeader header;
    public readonly Button back;
    public readonly Text tabGraphicsText, tabDisplayText, tabSoundsText, tabControlsText;
    public readonly Button tabGraphicsButton, tabDisplayButton, tabSoundsButton, tabControlsButton;
    public readonly SceneObject tabGraphics, tabDisplay, tabSounds, tabControls;
    public readonly RectTransform underline;
    public readonly Text lowText, mediumText, highText;
    public readonly Button lowButton, mediumButton, highButton;
    public readonly RectTransform presetUnderline;
    public readonly Slider renderscale, bgmVolume, sfxVolume;
    public readonly Button shadowSwitch, fpsSwitch, antiAliasingSwitch;
    public readonly Image shadowSwitchImage, fpsSwitchImage, antiAliasingSwitchImage;
    /// <summary>
    /// Private, unlike the buttons and tracks, because the knobs are needed just by wire, which
    /// passes them to toggle.
    /// </summary>
    readonly RectTransform shadowKnob, fpsKnob, antiAliasingKnob;
    public readonly Text touchText, tiltText;
    public readonly Button touchButton, tiltButton;
    public readonly RectTransform inputUnderline;
    public readonly Button calibrate;
    public readonly DisplayPage display;
    public readonly ControlsPage bindings;
    public readonly Text tabGeneralText;
    public readonly Button tabGeneralButton;
    public readonly GeneralTab general;

    public SettingsScreen(RectTransform r)
    {
        root = r;
        header = new PageHeader(r, "SETTINGS");
        back = header.back;
        var body = header.body;
        // tab headers sit at the right edge; the settings view lays them out from there
        tabGraphicsButton = TabHeader.create(body, "GraphicsTab", "GRAPHICS", new Vector2(120, 36), -425, false, out tabGraphicsText);
        // Offsets count from the right edge in steps of 135, a header's width of 120 plus a gap of
        // 15.
        tabDisplayButton = TabHeader.create(body, "DisplayTab", "DISPLAY", new Vector2(120, 36), -290, false, out tabDisplayText);
        tabSoundsButton = TabHeader.create(body, "SoundsTab", "SOUNDS", new Vector2(120, 36), -155, false, out tabSoundsText);
        tabControlsButton = TabHeader.create(body, "ControlsTab", "CONTROLS", new Vector2(120, 36), -20, false, out tabControlsText);
        // General is created last but stands leftmost: -560 is one more step of 135 to the left of
        // Graphics at -425.
        tabGeneralButton = TabHeader.create(body, "GeneralTab", "GENERAL", new Vector2(120, 36), -560, false, out tabGeneralText);
        // The underline starts under Graphics, the page this constructor leaves switched on; the
        // view moves it once wire has handed it over.
        underline = TabHeader.underline(body, tabGraphicsButton.GetComponent<RectTransform>()!);

        var pageCard = Card.panel(body, "PageCard", new Vector2(0.5f, 0), new Vector2(740, 300), Vector2.Zero);
        // The pages fill the same area of the card, 680 by 260 after the insets, so they would
        // draw over each other if more than one were active.
        var g = UiFactory.rect("Graphics", pageCard); g.stretch(30, 20, 30, 20);
        var di = UiFactory.rect("Display", pageCard); di.stretch(30, 20, 30, 20);
        var so = UiFactory.rect("Sounds", pageCard); so.stretch(30, 20, 30, 20);
        var co = UiFactory.rect("Controls", pageCard); co.stretch(30, 20, 30, 20);
        tabGraphics = g.sceneObject; tabDisplay = di.sceneObject; tabSounds = so.sceneObject; tabControls = co.sceneObject;

        // Graphics has five rows to fit in that height, so it uses the compact row height; the
        // Sounds and Controls rows keep the default.
        const float pitch = SettingRow.COMPACT_HEIGHT;
        var preset = new SettingRow(g, "PRESET", 0, pitch);
        lowButton = preset.choice("Low", "LOW", 300, out lowText);
        mediumButton = preset.choice("Medium", "MEDIUM", 420, out mediumText);
        highButton = preset.choice("High", "HIGH", 540, out highText);
        // The line needs a button to start from and takes Medium; this does not select a preset.
        presetUnderline = preset.choiceUnderline(mediumButton);
        renderscale = new SettingRow(g, "RENDERSCALE", 1, pitch).slider(RENDER_SCALE_SLIDER_MIN, RENDER_SCALE_SLIDER_MAX);
        // toggleSwitch returns the button and gives out the track and knob, the three parts that
        // toggle later joins into one switch.
        shadowSwitch = new SettingRow(g, "SHADOWS", 2, pitch).toggleSwitch(out shadowSwitchImage, out shadowKnob);
        antiAliasingSwitch = new SettingRow(g, "ANTIALIASING", 3, pitch).toggleSwitch(out antiAliasingSwitchImage, out antiAliasingKnob);
        fpsSwitch = new SettingRow(g, "SHOWFPS", 4, pitch).toggleSwitch(out fpsSwitchImage, out fpsKnob);

        bgmVolume = new SettingRow(so, "MUSIC", 0).slider(0f, 1f);
        sfxVolume = new SettingRow(so, "EFFECTS", 1).slider(0f, 1f);

        display = new DisplayPage(di);

        // the steering choice and calibration share the top row; the bindings table fills the rest
        var controlType = new SettingRow(co, "CONTROLTYPE", 0);
        touchButton = controlType.choice("Touch", "TOUCH", SettingRow.CONTROL_X, out touchText);
        tiltButton = controlType.choice("Tilt", "TILT", SettingRow.CONTROL_X + 110, out tiltText);
        inputUnderline = controlType.choiceUnderline(touchButton);
        // Steering choices and calibration share a row in steps of 110: Touch at CONTROL_X, Tilt
        // at +110 and this button at +220.
        calibrate = SecondaryButton.create(co, "CalibrateButton", "CALIBRATE", IconKind.Gear, new Vector2(0, 1), new Vector2(160, 38), new Vector2(SettingRow.CONTROL_X + 220, 0));
        bindings = new ControlsPage(co);

        // Display, Sounds and Controls are switched off after their content is built, which leaves
        // Graphics showing.
        di.sceneObject.SetActive(false);

        general = new GeneralTab(pageCard);

        so.sceneObject.SetActive(false);
        co.sceneObject.SetActive(false);
    }

    /// <summary>
    /// Binds the screen to a settings manager on its canvas. <paramref name="sounds"/> is the object from
    /// <see cref="MenuScreens.addSounds"/>: its sources play at the effects volume.
    /// </summary>
    public SettingsManager wire(Canvas canvas, SceneObject? sounds = null)
    {
        // the manager sits on the settings screen: it must start once (read and apply), then hides the screen
        canvas.sceneObject.SetActive(true);
        // MenuScreens switches this canvas off at the end of its own constructor, so wiring has to
        // come after that and turn it on again.
        var mgr = canvas.sceneObject.AddComponent<SettingsManager>();
        mgr.inMainScene = true;
        // Creates the music source and collects the AudioSources found on the sounds object: three
        // for the one from addSounds, click, success and failure. With null the manager's effect
        // sources are left unassigned.
        SettingsDrivers.add(mgr, sounds);
        mgr.fpsObject = SettingsDrivers.fpsReadout();
        // every control takes effect at once
        mgr.shadowSetting.bind(toggle(shadowSwitch, shadowSwitchImage, shadowKnob), shadowSwitch, mgr.apply);
        // toggle runs first as an argument, so the switch component exists and is drawn as off
        // before the setting is bound to it.
        mgr.fpsSetting.bind(toggle(fpsSwitch, fpsSwitchImage, fpsKnob), fpsSwitch, mgr.apply);
        mgr.antiAliasingSetting.bind(toggle(antiAliasingSwitch, antiAliasingSwitchImage, antiAliasingKnob), antiAliasingSwitch, mgr.apply);
        // Sliders need no helper component and are bound directly. They pass the same apply as the
        // switches, so a change to any of these six settings goes through one method.
        mgr.renderScaleSetting.bind(renderscale, mgr.apply);
        mgr.bgmVolumeSetting.bind(bgmVolume, mgr.apply);
        mgr.sfxVolumeSetting.bind(sfxVolume, mgr.apply);

        // The view sits on the screen's root, outside the pages, so it stays active when it
        // switches a page off. A new tab needs its text and page handed over here as well as a
        // click listener.
        var view = root.sceneObject.AddComponent<SettingsView>();
        view.tabGraphicsText = tabGraphicsText; view.tabDisplayText = tabDisplayText; view.tabSoundsText = tabSoundsText; view.tabControlsText = tabControlsText;
        view.tabGraphics = tabGraphics; view.tabDisplay = tabDisplay; view.tabSounds = tabSounds; view.tabControls = tabControls;
        view.underline = underline;
        tabGraphicsButton.onClick.AddListener(() => view.changeTab(SettingsView.GRAPHICS));
        tabDisplayButton.onClick.AddListener(() => view.changeTab(SettingsView.DISPLAY));
        tabSoundsButton.onClick.AddListener(() => view.changeTab(SettingsView.SOUNDS));
        tabControlsButton.onClick.AddListener(() => view.changeTab(SettingsView.CONTROLS));
        view.tabGeneralText = tabGeneralText; view.tabGeneral = general.page;
        tabGeneralButton.onClick.AddListener(() => view.changeTab(SettingsView.GENERAL_TAB));
        // toggle is passed as a method so that the switches on the general page get the same
        // component and colours as those here; the view's languageChanged goes along as a
        // callback.
        general.wire(mgr, toggle, view.languageChanged);

        // This component sits on the Graphics page itself, so it is inactive while another tab is
        // shown.
        var presets = tabGraphics.AddComponent<GraphicPresetUI>();
        presets.lowText = lowText; presets.mediumText = mediumText; presets.highText = highText;
        presets.underline = presetUnderline;
        // The presets are chosen by these exact lower-case names, so a renamed preset has to
        // change here too.
        lowButton.onClick.AddListener(() => presets.select("low"));
        mediumButton.onClick.AddListener(() => presets.select("medium"));
        highButton.onClick.AddListener(() => presets.select("high"));

        var input = tabControls.AddComponent<InputTypeUI>();
        input.touchText = touchText; input.tiltText = tiltText;
        input.underline = inputUnderline;
        // The steering choice is passed as a number, 0 for Touch and 1 for Tilt; swapping them
        // would swap what the two buttons select.
        touchButton.onClick.AddListener(() => input.select(0));
        tiltButton.onClick.AddListener(() => input.select(1));

        display.wire(tabDisplay, toggle);
        bindings.wire(tabControls);
        wireCalibration(mgr);
        return mgr;
    }

    /// <summary>A switch: the track turns ice-blue and the knob slides right while on.</summary>
    static ToggleUI toggle(Button button, Image track, RectTransform knob)
    {
        var t = button.sceneObject.AddComponent<ToggleUI>();
        t.image = track;
        t.knob = knob;
        t.noColor = switchOff;
        t.yesColor = MenuStyle.ice;
        // Drawn as off once the track, knob and both colours are in place; the setting bound
        // afterwards supplies the real state.
        t.set(false);
        return t;
    }

    /// <summary>The calibration button opens "Calib_new"; a build without that scene disables it and says why beside it.</summary>
    void wireCalibration(SettingsManager mgr)
    {
        calibrate.onClick.AddListener(mgr.OpenCalib);
        // With the scene registered the listener above is all that is needed; the rest handles a
        // build without it.
        if (SettingsManager.sceneAvailable(SettingsManager.CALIB_SCENE)) return;
        calibrate.interactable = false;
        Log.Line("Calibration scene " + SettingsManager.CALIB_SCENE + " is not registered; the calibrate button is disabled");
        // The note shares the button's parent and its top-left anchor, so the button's own
        // position and size can be used directly. With the button at y 0 and 38 high, the note
        // starts at 0 - 38 - 8 = -46 and is as wide as the button, 160.
        var rt = calibrate.GetComponent<RectTransform>()!;
        var pill = UiFactory.image("CalibNote", rt.parentRect!, MenuStyle.iceLight, Sprite.rounded(10));
        pill.raycastTarget = false;
        // just under the button, as a tooltip would sit
        pill.rectTransform.place(new Vector2(0, 1), new Vector2(rt.sizeDelta.X, 40), new Vector2(rt.anchoredPosition.X, rt.anchoredPosition.Y - rt.sizeDelta.Y - 8));
        var note = Label.localized(pill, "CALIB_UNAVAILABLE", 12, MenuStyle.inkSoft, TextAnchor.MiddleLeft, name: "Text");
        note.rectTransform.stretch(12, 2, 10, 2);
        note.lineSpacing = 0.95f;
    }
}
