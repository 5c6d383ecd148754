using PowderRun.Assets;
using PowderRun.UI;
using PowderRun.UI.Settings;
using PowderRun.UI.Language;

namespace PowderRun.Scenes;

/// <summary>
/// Fills the settings screen of <see cref="MenuCanvases"/> with its behaviour: the settings manager and
/// its controls, the tab view, the preset and controller choices, the calibration button, the frame-rate
/// readout and the background music. Scenes without the settings screen (tutorial, calibration) add the
/// manager alone with <see cref="addStandalone"/>, so that the stored settings still apply there.
/// </summary>
public static class SettingsSetup
{
    static readonly ColorF switchOff = new(0.80f, 0.86f, 0.92f, 1f);

    /// <summary>
    /// Wires the settings screen. <paramref name="sounds"/> is the object from <see cref="MenuCanvases.addSounds"/>:
    /// its sources play at the effects volume. Call after <see cref="MenuCanvases.build"/> in the scene's build.
    /// </summary>
    public static SettingsManager fill(MenuCanvases.Set set, SceneObject? sounds = null)
    {
        var s = set.settings;
        var canvas = set.canvases[(int)ScreenType.SETTINGS].sceneObject;
        // the manager sits on the settings screen: it must start once (read and apply), then hides the screen
        canvas.SetActive(true);
        var mgr = canvas.AddComponent<SettingsManager>();
        mgr.inMainScene = true;
        mgr.shadow = toggle(s.shadowSwitch, s.shadowSwitchImage);
        mgr.showFps = toggle(s.fpsSwitch, s.fpsSwitchImage);
        mgr.renderscale = s.renderscale;
        mgr.bgmVolume = s.bgmVolume;
        mgr.sfxVolume = s.sfxVolume;
        addAudio(mgr, sounds);
        mgr.fpsObject = fpsReadout();

        // every control takes effect at once
        s.shadowSwitch.onClick.AddListener(() => { mgr.shadow!.toggle(); mgr.apply(); });
        s.fpsSwitch.onClick.AddListener(() => { mgr.showFps!.toggle(); mgr.apply(); });
        s.renderscale.onValueChanged.AddListener(_ => mgr.apply());
        s.bgmVolume.onValueChanged.AddListener(_ => mgr.apply());
        s.sfxVolume.onValueChanged.AddListener(_ => mgr.apply());

        var view = s.root.sceneObject.AddComponent<SettingsView>();
        view.tabGraphicsText = s.tabGraphicsText; view.tabSoundsText = s.tabSoundsText; view.tabControlsText = s.tabControlsText;
        view.tabGraphics = s.tabGraphics; view.tabSounds = s.tabSounds; view.tabControls = s.tabControls;
        view.underline = s.underline;
        s.tabGraphicsButton.onClick.AddListener(() => view.changeTab(0));
        s.tabSoundsButton.onClick.AddListener(() => view.changeTab(1));
        s.tabControlsButton.onClick.AddListener(() => view.changeTab(2));

        var presets = s.tabGraphics.AddComponent<GraphicPresetUI>();
        presets.lowText = s.lowText; presets.mediumText = s.mediumText; presets.highText = s.highText;
        presets.underline = labelUnderline(s.presetUnderline);
        s.lowButton.onClick.AddListener(() => presets.select("low"));
        s.mediumButton.onClick.AddListener(() => presets.select("medium"));
        s.highButton.onClick.AddListener(() => presets.select("high"));

        var input = s.tabControls.AddComponent<InputTypeUI>();
        input.touchText = s.touchText; input.tiltText = s.tiltText;
        input.underline = labelUnderline(s.inputUnderline);
        s.touchButton.onClick.AddListener(() => input.select(0));
        s.tiltButton.onClick.AddListener(() => input.select(1));

        wireCalibration(s, mgr);
        return mgr;
    }

    /// <summary>A settings manager without controls, for scenes that have no settings screen: it applies the stored settings.</summary>
    public static SettingsManager addStandalone(SceneObject? sounds = null)
    {
        var mgr = new SceneObject("SettingsManager").AddComponent<SettingsManager>();
        addAudio(mgr, sounds);
        return mgr;
    }

    static void addAudio(SettingsManager mgr, SceneObject? sounds)
    {
        var music = new SceneObject("Music").AddComponent<AudioSource>();
        music.music = BackgroundMusic.stream();
        music.loop = true;
        mgr.bgm_source = music;
        mgr.bgmSources = new[] { music };
        if (sounds != null)
        {
            var list = new List<AudioSource>();
            sounds.GetComponents(list);
            mgr.sfxSources = list.ToArray();
        }
    }

    /// <summary>A switch: the track turns ice-blue and the knob slides right while on.</summary>
    static ToggleUI toggle(Button button, Image track)
    {
        var t = button.sceneObject.AddComponent<ToggleUI>();
        t.image = track;
        t.knob = button.transform.Find("Knob")?.sceneObject.GetComponent<RectTransform>();
        t.noColor = switchOff;
        t.yesColor = MenuStyle.ice;
        t.set(false);
        return t;
    }

    /// <summary>Re-anchors a choice's underline so that it can sit under any label: left edge, just below the caption.</summary>
    static RectTransform labelUnderline(RectTransform line)
    {
        line.anchorMin = line.anchorMax = Vector2.Zero;
        line.pivot = new Vector2(0f, 0.5f);
        line.sizeDelta = new Vector2(line.sizeDelta.X, 4f);
        line.anchoredPosition = new Vector2(0f, 5f);
        var img = line.GetComponent<Image>();
        if (img != null) img.color = MenuStyle.ice;
        return line;
    }

    /// <summary>The calibration button opens "Calib_new"; a build without that scene disables it and says why beside it.</summary>
    static void wireCalibration(MenuCanvases.SettingsScreen s, SettingsManager mgr)
    {
        s.calibrate.onClick.AddListener(mgr.OpenCalib);
        if (SettingsManager.sceneAvailable(SettingsManager.CALIB_SCENE)) return;
        s.calibrate.interactable = false;
        Log.Line("Calibration scene " + SettingsManager.CALIB_SCENE + " is not registered; the calibrate button is disabled");
        var rt = s.calibrate.GetComponent<RectTransform>()!;
        var page = rt.parentRect!;
        var pill = UiFactory.image("CalibNote", page, MenuStyle.iceLight, Sprite.rounded(10));
        pill.raycastTarget = false;
        // just under the button, as a tooltip would sit
        pill.rectTransform.place(new Vector2(0, 1), new Vector2(rt.sizeDelta.X, 40), new Vector2(rt.anchoredPosition.X, rt.anchoredPosition.Y - rt.sizeDelta.Y - 8));
        var note = UiFactory.text("Text", pill, "", 12, MenuStyle.inkSoft, TextAnchor.MiddleLeft);
        note.rectTransform.stretch(12, 2, 10, 2);
        note.lineSpacing = 0.95f;
        note.sceneObject.AddComponent<LocalizationText>().TEXT = "CALIB_UNAVAILABLE";
    }

    /// <summary>The frame-rate readout in the top-left corner, above every screen; shown while its switch is on.</summary>
    static SceneObject fpsReadout()
    {
        var canvas = UiFactory.canvas("FpsCanvas", 90);
        var pill = UiFactory.image("FpsPill", canvas, MenuStyle.glass, Sprite.pill);
        pill.raycastTarget = false;
        pill.rectTransform.place(new Vector2(0, 1), new Vector2(62, 15), new Vector2(6, -2));
        var text = UiFactory.text("FpsText", pill, "-- FPS\n", 10, MenuStyle.white, TextAnchor.UpperCenter, bold: true);
        text.rectTransform.stretch(0, 0, 0, 1);
        var counter = canvas.sceneObject.AddComponent<FPSCounter>();
        counter.display_Text = text;
        canvas.sceneObject.SetActive(false);
        return canvas.sceneObject;
    }
}
