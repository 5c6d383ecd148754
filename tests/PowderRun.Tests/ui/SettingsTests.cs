/*
 * Drives the settings screen and its manager from stored preferences through to the renderer, the
 * audio sources and the labels. Most tests call buildMain to load a game scene with the full menu,
 * then open to show the settings canvas, and then click buttons or move sliders and compare the
 * Prefs entries with the live state. The tests for other scenes use a standalone manager, which
 * applies stored values without a settings screen. Prefs, RenderSettings and
 * SettingsManager.sceneAvailable are static, so what is stored before a scene is built decides how
 * it starts.
 */
using PowderRun.Assets;
using PowderRun.Player;
using PowderRun.Scenes;
using PowderRun.Scenes.Screens;
using PowderRun.UI;
using PowderRun.UI.Settings;
using PowderRun.UI.Language;
using PowderRun.UI.Sounds;

namespace PowderRun.Tests.UI;

public sealed class SettingsTests : EngineTest
{
    MenuScreens set = null!;
    SettingsManager mgr = null!;
    SceneObject sounds = null!;

    /// <summary>
    /// The keys a first start has to fill in. The first launch test and the standalone test both
    /// walk this list, so a new stored setting belongs here too.
    /// </summary>
    static readonly string[] allKeys = { "shadow", "bgm", "pp", "renderscale", "showFps", "graphics_preset", "bgmVolume", "sfxVolume", "antialiasing" };

    public SettingsTests()
    {
        Prefs.SetInt("lang", LanguageCode.ENGLISH);
        // Scale 1 with shadows on differs from the medium preset (0.8, shadows off), so a test
        // that finds medium values knows that the settings were really applied.
        RenderSettings.renderScale = 1f;
        RenderSettings.shadowsEnabled = true;
    }

    /// <summary>The game scene's settings screen, started for one frame.</summary>
    void buildMain(Action? before = null)
    {
        // Runs ahead of the scene load, because the manager reads its stored values while
        // starting. A preference set after the load would come too late for that.
        before?.Invoke();
        scene = SceneManager.loadEmpty("SampleScene", () =>
        {
            MenuScreens.addLangManager();
            new SceneObject("InputManager").AddComponent<InputManager>();
            // The sounds object has to exist before wireSettings, which takes it to connect the
            // volume sliders to its audio sources.
            sounds = MenuScreens.addSounds();
            set = MenuScreens.build();
            mgr = set.wireSettings(sounds);
        });
        frames(2);
    }

    void open()
    {
        // Only the canvas is switched on here, as buildMain leaves it hidden. The two frames let
        // the screen bring its labels up to date before a test reads them.
        set.canvases[(int)ScreenType.SETTINGS].sceneObject.SetActive(true);
        frames(2);
    }

    [Fact]
    public void TheFirstLaunchStoresEveryDefaultAppliesMediumAndHidesTheScreen()
    {
        buildMain();
        foreach (var k in allKeys) Assert.True(Prefs.HasKey(k), k);
        // In order: shadows off, music on, pp on, frame rate display off.
        Assert.Equal((0, 1, 1, 0), (Prefs.GetInt("shadow"), Prefs.GetInt("bgm"), Prefs.GetInt("pp"), Prefs.GetInt("showFps")));
        Assert.Equal(0, Prefs.GetInt("antialiasing"));
        Assert.False(RenderSettings.antiAliasing);
        Assert.Equal((0.8f, 1f, 1f), (Prefs.GetFloat("renderscale"), Prefs.GetFloat("bgmVolume"), Prefs.GetFloat("sfxVolume")));
        Assert.Equal("medium", Prefs.GetString("graphics_preset"));
        Assert.Equal(0.8f, RenderSettings.renderScale, 4);
        Assert.False(RenderSettings.shadowsEnabled);
        Assert.False(set.canvases[(int)ScreenType.SETTINGS].sceneObject.activeSelf);
        Assert.True(mgr.bgm_source!.isPlaying, "the music starts with the settings");

        open();
        var s = set.settings;
        // The chosen preset is marked by full opacity, the other two are dimmed to 0.4, and the
        // underline is moved by making it a child of the chosen label.
        Assert.Equal(1f, s.mediumText.color.a);
        Assert.Equal(0.4f, s.lowText.color.a);
        Assert.Equal(0.4f, s.highText.color.a);
        Assert.Same(s.mediumText.transform, s.presetUnderline.transform.parent);
        Assert.True(s.tabGraphics.activeSelf && !s.tabSounds.activeSelf && !s.tabControls.activeSelf);
    }

    [Theory]
    [InlineData("high", 1.0f, true)]
    [InlineData("low", 0.6f, false)]
    [InlineData("medium", 0.8f, false)]
    public void APresetSetsRenderScaleShadowsAndEdgeSmoothingAtOnceAndIsStored(string preset, float scale, bool shadows)
    {
        // Starts from a preset other than the one to be clicked (low for high, high for the rest),
        // so the stored name can only match if the click wrote it.
        buildMain(() => Prefs.SetString("graphics_preset", preset == "high" ? "low" : "high"));
        open();
        var s = set.settings;
        var button = preset switch { "low" => s.lowButton, "medium" => s.mediumButton, _ => s.highButton };
        button.click();
        Assert.Equal(scale, RenderSettings.renderScale, 4);
        Assert.Equal(shadows, RenderSettings.shadowsEnabled);
        Assert.Equal(preset, Prefs.GetString("graphics_preset"));
        Assert.Equal(scale, Prefs.GetFloat("renderscale"), 4);
        Assert.Equal(shadows ? 1 : 0, Prefs.GetInt("shadow"));
        // The switch on screen has to follow the preset as well, or it would show a state the
        // renderer no longer has.
        Assert.Equal(shadows, mgr.shadow!.check);
        // edge smoothing comes with the shadows: the high preset's
        Assert.Equal(shadows, RenderSettings.antiAliasing);
        Assert.Equal(shadows ? 1 : 0, Prefs.GetInt("antialiasing"));
        Assert.Equal(shadows, mgr.antiAliasing!.check);
        frames(2);
        var chosen = preset switch { "low" => s.lowText, "medium" => s.mediumText, _ => s.highText };
        Assert.Equal(1f, chosen.color.a);
        Assert.Same(chosen.transform, s.presetUnderline.transform.parent);

        // An unknown preset name is ignored: the stored name and the render scale both stay as the
        // click left them.
        mgr.setGraphicsPreset("ultra");
        Assert.Equal(preset, Prefs.GetString("graphics_preset"));
        Assert.Equal(scale, RenderSettings.renderScale, 4);
    }

    [Fact]
    public void MovingASliderOrASwitchByHandTakesEffectAtOnceAndLeavesThePresetAlone()
    {
        buildMain();
        open();
        var s = set.settings;
        s.highButton.click();
        frames(2);
        // Assigning value notifies the listeners, so the new scale reaches the renderer and the
        // store with no frame in between.
        s.renderscale.value = 0.7f;
        Assert.Equal(0.7f, RenderSettings.renderScale, 4);
        Assert.Equal(0.7f, Prefs.GetFloat("renderscale"), 4);
        s.shadowSwitch.click();
        Assert.False(RenderSettings.shadowsEnabled);
        Assert.Equal(0, Prefs.GetInt("shadow"));
        // The name stays high although scale 0.7 without shadows no longer matches that preset.
        // The highlight follows the stored name, not the single values.
        Assert.Equal("high", Prefs.GetString("graphics_preset"));
        frames(2);
        Assert.Equal(1f, s.highText.color.a);

        s.fpsSwitch.click();
        Assert.True(mgr.fpsObject!.activeSelf);
        Assert.Equal(1, Prefs.GetInt("showFps"));
        s.fpsSwitch.click();
        Assert.False(mgr.fpsObject.activeSelf);
    }

    [Theory]
    [InlineData(1f, 1f, 0.25f, 0.6f)]
    [InlineData(0.4f, 0.5f, 0.1f, 0.3f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void MusicPlaysAtAQuarterOfItsSliderAndEffectsAtSixTenthsButOneShotsAtTheSliderItself(float music, float effects, float musicVolume, float effectVolume)
    {
        buildMain();
        // The slider values are scaled on their way to the sources: music 0.4 × 0.25 = 0.1 and
        // effects 0.5 × 0.6 = 0.3. Zero silences both.
        set.settings.bgmVolume.value = music;
        set.settings.sfxVolume.value = effects;
        Assert.Equal(musicVolume, mgr.bgm_source!.volume, 4);
        var sources = new List<AudioSource>();
        sounds.GetComponents(sources);
        Assert.Equal(3, mgr.sfxSources.Length);
        foreach (var src in sources) Assert.Equal(effectVolume, src.volume, 4);
        // sfxVolume gives the plain slider value, without the factor of 0.6 that the sources above
        // carry.
        Assert.Equal(effects, SfxManager.sfxVolume(), 4);

        InstantSfx shot = null!;
        // The one-shot is created after the sliders were moved and picks up the volume when it
        // starts. With the slider at 0.5 it plays at 0.5, where the shared sources play at 0.3.
        scene.buildScope(() =>
        {
            var o = new SceneObject("Pickup");
            shot = o.AddComponent<InstantSfx>();
            shot.audioSource = o.AddComponent<AudioSource>();
        });
        frames(1);
        Assert.Equal(effects, shot.audioSource!.volume, 4);
    }

    [Theory]
    [InlineData("Tutorial_new")]
    [InlineData("Calib_new")]
    public void OutsideTheGameTheStoredValuesApplyAndNothingIsWrittenBack(string sceneName)
    {
        // These values differ from the defaults seen on a first launch (shadows 0, scale 0.8,
        // volumes 1), so a default written over them would show.
        Prefs.SetInt("shadow", 1);
        Prefs.SetFloat("renderscale", 0.7f);
        Prefs.SetFloat("bgmVolume", 0.4f);
        Prefs.SetFloat("sfxVolume", 0.5f);
        Prefs.SetInt("showFps", 1);
        SettingsManager m = null!;
        ToggleUI strayShadow = null!;
        Slider strayScale = null!;
        scene = SceneManager.loadEmpty(sceneName, () =>
        {
            m = SettingsDrivers.addStandalone();
            // controls left in such a scene must neither be read nor written back
            strayShadow = new SceneObject("Shadow").AddComponent<ToggleUI>();
            strayScale = UiFactory.slider("Scale", UiFactory.canvas("C"), ColorF.white, ColorF.white, ColorF.white);
            // Set without notifying, so 0.3 exists only in the control. If the manager read the
            // slider, the scale would become 0.3 instead of the stored 0.7.
            strayScale.SetValueWithoutNotify(0.3f);
            m.shadow = strayShadow;
            m.renderscale = strayScale;
        });
        frames(1);
        Assert.True(RenderSettings.shadowsEnabled);
        Assert.Equal(0.7f, RenderSettings.renderScale, 4);
        // The stored 0.4 times the music factor of 0.25. The effects volume on the next line is
        // the stored value itself.
        Assert.Equal(0.1f, m.bgm_source!.volume, 4);
        Assert.Equal(0.5f, m.getSfxVolume(), 4);
        // Applies once more by hand, now that the stray controls are attached, to show that this
        // does not copy them into the store either.
        m.apply();
        Assert.Equal(1, Prefs.GetInt("shadow"));
        Assert.Equal(0.7f, Prefs.GetFloat("renderscale"));
        // The test stored no preset, so this is a default that was filled in. Keys that are
        // missing get a value, while keys that are present keep theirs.
        Assert.Equal("medium", Prefs.GetString("graphics_preset"));
        foreach (var k in allKeys) Assert.True(Prefs.HasKey(k), k);
    }

    /// <summary>Stored numbers as an older or damaged store may hold them: each reaches the renderer and the mixer in range, and the store keeps what it had.</summary>
    [Theory]
    [InlineData(float.NaN, 0.8f, float.NaN, 1f)]
    [InlineData(-1f, 0.8f, -1f, 0f)]
    [InlineData(0f, 0.8f, 0f, 0f)]
    [InlineData(0.1f, 0.25f, 0.3f, 0.3f)]
    [InlineData(3f, 1f, 2f, 1f)]
    [InlineData(float.PositiveInfinity, 0.8f, float.NegativeInfinity, 1f)]
    public void AStoredValueOutOfRangeIsClampedOnceWhereItIsReadAndNotRewritten(float storedScale, float scale, float storedVolume, float volume)
    {
        Prefs.SetFloat("renderscale", storedScale);
        Prefs.SetFloat("sfxVolume", storedVolume);
        SettingsManager m = null!;
        scene = SceneManager.loadEmpty("Tutorial_new", () => m = SettingsDrivers.addStandalone());
        frames(1);
        // A scale that is not finite, or is zero or below, falls back to 0.8. Other values are
        // held between 0.25 and 1, so 0.1 becomes 0.25 and 3 becomes 1. A volume is held between 0
        // and 1, and falls back to 1 if it is not finite.
        Assert.Equal(scale, RenderSettings.renderScale, 4);
        Assert.Equal(scale, m.renderScale(), 4);
        Assert.Equal(volume, m.getSfxVolume(), 4);
        // This holds for the NaN row too, because Assert.Equal compares with Equals, where NaN
        // equals NaN, and not with the == operator.
        Assert.Equal(storedScale, Prefs.GetFloat("renderscale"));
        Assert.Equal(storedVolume, Prefs.GetFloat("sfxVolume"));
    }

    [Fact]
    public void TheFrameRateTextChangesAtMostEveryTwoSeconds()
    {
        buildMain(() => Prefs.SetInt("showFps", 1));
        var counter = mgr.fpsObject!.GetComponent<FPSCounter>()!;
        var text = counter.display_Text!;
        var changes = new List<(float at, string text)>();
        // The text present at the start is the baseline, so only later changes are recorded.
        string last = text.text;
        for (int i = 0; i < 60 * 7; i++)
        {
            // 200 frames at 1/60 s last about 3.3 s and the other 220 at 1/30 s about 7.3 s. The
            // first update thus falls in the fast stretch and reads 60, and the last one lies well
            // inside the slow stretch and reads 30.
            frames(1, i < 200 ? 1f / 60f : 1f / 30f);
            if (text.text != last) { last = text.text; changes.Add((Time.unscaledTime, last)); }
        }
        Assert.True(changes.Count >= 2);
        // The gap is measured in unscaled time between neighbouring changes, and has to be longer
        // than two seconds.
        for (int i = 1; i < changes.Count; i++) Assert.True(changes[i].at - changes[i - 1].at > 2f);
        Assert.Equal("60 FPS\n", changes[0].text);
        Assert.Equal("30 FPS\n", changes[^1].text);
    }

    [Fact]
    public void TheCalibrationButtonOpensItsSceneOrIsDisabledWhenTheBuildHasNone()
    {
        // a build without the scene (other tests of this process may have registered the real one)
        SettingsManager.sceneAvailable = n => n != "Calib_new";
        try
        {
            buildMain();
            Assert.False(set.settings.calibrate.interactable);
            Assert.Contains(log, l => l.Contains("Calib_new") && l.Contains("disabled"));
            // Calls the handler directly, past the disabled button, to show that the handler
            // refuses too and the game scene stays active.
            mgr.OpenCalib();
            frames(1);
            Assert.Equal("SampleScene", SceneManager.activeScene.name);
        }
        finally { SettingsManager.sceneAvailable = SceneManager.isRegistered; }

        // The finally block has put the lookup back to isRegistered, so registering the scene is
        // now enough to enable the button in a newly built menu.
        SceneManager.register("Calib_new", () => new SceneObject("Calibration"));
        buildMain();
        Assert.True(set.settings.calibrate.interactable);
        open();
        set.settings.tabControlsButton.click();
        set.settings.calibrate.click();
        // The new scene is checked one frame after the click, which gives the load time to take
        // place.
        frames(1);
        Assert.Equal("Calib_new", SceneManager.activeScene.name);
    }

    [Fact]
    public void TheControllerChoiceSwitchesAtOnceAndIsKeptForTheNextStart()
    {
        buildMain();
        open();
        set.settings.tabControlsButton.click();
        frames(1);
        Assert.Equal(1f, set.settings.touchText.color.a);
        set.settings.tiltButton.click();
        // The type changes on the click itself, with no frame in between, and tilt is stored as 1.
        Assert.Equal(InputManager.ControllerType.TILT, InputManager.instance.type);
        Assert.Equal(1, Prefs.GetInt("ControllerType"));
        Assert.Equal(1f, set.settings.tiltText.color.a);
        Assert.Equal(0.4f, set.settings.touchText.color.a);
        Assert.Same(set.settings.tiltText.transform, set.settings.inputUnderline.transform.parent);
    }

    [Fact]
    public void TheMusicRunsMinutesBeforeItRepeatsStaysInRangeAndVaries()
    {
        var music = new BackgroundMusic();
        Assert.InRange(music.loopSeconds, 150f, 330f);
        var buffer = new float[BackgroundMusic.SAMPLE_RATE * 4];
        music.render(buffer);
        double sum = 0;
        float peak = 0f;
        foreach (var v in buffer) { Assert.True(float.IsFinite(v)); sum += v * v; peak = MathF.Max(peak, MathF.Abs(v)); }
        double rms = Math.Sqrt(sum / buffer.Length);
        // The lower bound rules out near silence and the upper one a constant roar. The peak check
        // below keeps samples short of full scale, where they would clip.
        Assert.InRange(rms, 0.02, 0.4);
        Assert.True(peak < 1f);
        var later = new float[buffer.Length];
        // Each call continues where the last one ended. The block kept at the end starts 15 × 4 =
        // 60 seconds after the first one, and the average difference per sample then has to exceed
        // 0.01.
        for (int skip = 0; skip < 15; skip++) music.render(later); // a minute on
        double diff = 0;
        for (int i = 0; i < buffer.Length; i++) diff += Math.Abs(buffer[i] - later[i]);
        Assert.True(diff / buffer.Length > 0.01, "a minute later the music is somewhere else");
    }
}
