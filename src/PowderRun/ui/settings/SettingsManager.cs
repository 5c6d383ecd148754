using PowderRun.World;
using PowderRun.UI.Sounds;

namespace PowderRun.UI.Settings;

/// <summary>
/// The player's graphics and sound settings. On its first start in a scene it gives every setting a
/// stored default, loads the stored values into the settings screen's controls, applies them and
/// hides its own object. In the game scene the controls hold the settings and <see cref="apply"/>
/// copies them to the store; the tutorial and calibration scenes have no controls, so there every query
/// reads the store and nothing is written back.
/// </summary>
public sealed class SettingsManager : Component
{
    public const string SHADOW_KEY = "shadow", BGM_KEY = "bgm", PP_KEY = "pp", RENDERSCALE_KEY = "renderscale", SHOWFPS_KEY = "showFps",
        PRESET_KEY = "graphics_preset", BGM_VOLUME_KEY = "bgmVolume", SFX_VOLUME_KEY = "sfxVolume",
        ANTIALIASING_KEY = "antialiasing";

    public const float DEFAULT_RENDER_SCALE = 0.8f;
    public const string DEFAULT_PRESET = "medium";
    /// <summary>What <see cref="getGraphicsPreset"/> answers when no preset was ever stored.</summary>
    public const string CUSTOM_PRESET = "custom";
    /// <summary>Music plays at a quarter of its slider and effect sources at 0.6, so the mix stays calm at full settings.</summary>
    public const float BGM_FACTOR = 0.25f, SFX_FACTOR = 0.6f;

    /// <summary>One graphics preset: render scale, shadows and edge smoothing (post-processing is on in every preset).</summary>
    public sealed record Preset(string name, float renderScale, bool shadows, bool antiAliasing);

    // edge smoothing costs about 3 ms a frame on a software renderer: the default (medium) leaves it off
    public static readonly Preset[] presets =
    {
        new("low", 0.6f, false, false),
        new("medium", 0.8f, false, false),
        new("high", 1.0f, true, true),
    };

    static SettingsManager? _instance;
    public static SettingsManager instance => _instance ?? throw new InvalidOperationException("SettingsManager.instance is not set: the scene has no settings manager");
    public static bool hasInstance => _instance != null;

    // one source per setting: key, default, range, and the control bound to it in the game scene
    public readonly BoolSetting shadowSetting = new(SHADOW_KEY, false), fpsSetting = new(SHOWFPS_KEY, false);
    /// <summary>Edge smoothing: off by default as in the default preset; the high preset turns it on.</summary>
    public readonly BoolSetting antiAliasingSetting = new(ANTIALIASING_KEY, false);
    public readonly FloatSetting renderScaleSetting = new(RENDERSCALE_KEY, DEFAULT_RENDER_SCALE, RenderSettings.clampRenderScale, positiveOnly: true);
    public readonly FloatSetting bgmVolumeSetting = new(BGM_VOLUME_KEY, 1f, 0f, 1f), sfxVolumeSetting = new(SFX_VOLUME_KEY, 1f, 0f, 1f);
    /// <summary>Camera shake, flashes, the gauge's colours and the text size.</summary>
    public readonly ComfortSettings comfort = new();

    // scene configuration (the controls exist only in the game scene)
    public ToggleUI? shadow { get => shadowSetting.control; set => shadowSetting.control = value; }
    public ToggleUI? showFps { get => fpsSetting.control; set => fpsSetting.control = value; }
    public ToggleUI? antiAliasing { get => antiAliasingSetting.control; set => antiAliasingSetting.control = value; }
    public Slider? renderscale { get => renderScaleSetting.control; set => renderScaleSetting.control = value; }
    public Slider? bgmVolume { get => bgmVolumeSetting.control; set => bgmVolumeSetting.control = value; }
    public Slider? sfxVolume { get => sfxVolumeSetting.control; set => sfxVolumeSetting.control = value; }
    public ToggleUI? bgm, postprocessing;
    public AudioSource? bgm_source;
    public SceneObject? ppObject;
    public SceneObject? fpsObject;
    public AudioSource[] bgmSources = Array.Empty<AudioSource>();
    public AudioSource[] sfxSources = Array.Empty<AudioSource>();

    /// <summary>Scene configuration: set by the game's settings screen, whose controls are live. Only then do the
    /// controls hold the settings; elsewhere every value is the stored one and nothing is written back.</summary>
    public bool inMainScene;
    bool controlsHold => inMainScene;

    public SettingsManager()
    {
        renderScaleSetting.drives = static v => RenderSettings.renderScale = v;
        shadowSetting.drives = static on => RenderSettings.shadowsEnabled = on;
        antiAliasingSetting.drives = static on => RenderSettings.antiAliasing = on;
        bgmVolumeSetting.drives = v => setVolume(bgmSources, v * BGM_FACTOR);
        sfxVolumeSetting.drives = v => setVolume(sfxSources, v * SFX_FACTOR);
    }

    static void setVolume(AudioSource[] sources, float volume)
    {
        for (int i = 0; i < sources.Length; i++) if (sources[i] != null) sources[i].volume = volume;
    }

    public override void Awake()
    {
        _instance = this;
        // one-shot sounds ask the settings for their volume from now on
        SfxManager.sfxVolume = static () => hasInstance ? instance.getSfxVolume() : Prefs.GetFloat(SFX_VOLUME_KEY, 1f);
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public override void Start()
    {
        read();
        apply();
        sceneObject.SetActive(false);
    }

    /// <summary>Stores the defaults of missing keys; in the game scene loads the stored values into the controls.</summary>
    public void read()
    {
        shadowSetting.storeDefaultIfMissing();
        if (!Prefs.HasKey(BGM_KEY)) Prefs.SetInt(BGM_KEY, 1);
        if (!Prefs.HasKey(PP_KEY)) Prefs.SetInt(PP_KEY, 1);
        renderScaleSetting.storeDefaultIfMissing();
        fpsSetting.storeDefaultIfMissing();
        antiAliasingSetting.storeDefaultIfMissing();
        if (!Prefs.HasKey(PRESET_KEY)) Prefs.SetString(PRESET_KEY, DEFAULT_PRESET);
        bgmVolumeSetting.storeDefaultIfMissing();
        sfxVolumeSetting.storeDefaultIfMissing();
        comfort.read(controlsHold);
        if (!controlsHold) return;
        shadowSetting.load();
        renderScaleSetting.load();
        fpsSetting.load();
        antiAliasingSetting.load();
        bgmVolumeSetting.load();
        sfxVolumeSetting.load();
    }

    /// <summary>Makes the settings take effect: render scale and shadows, music, readout, volumes; in the game scene also stores them.</summary>
    public void apply()
    {
        bool hold = controlsHold;
        renderScaleSetting.apply(hold);
        shadowSetting.apply(hold);
        antiAliasingSetting.apply(hold);
        bool musicStarts = bgm_source != null && !bgm_source.isPlaying;
        if (musicStarts) bgm_source!.Play();
        ppObject?.SetActive(true);
        if (hold) fpsObject?.SetActive(fpsEnabled());
        bgmVolumeSetting.apply(hold);
        sfxVolumeSetting.apply(hold);
        comfort.apply(hold);
        if (musicStarts)
            Log.Line("Music \"" + (bgm_source!.music?.name ?? bgm_source.clip?.name ?? "?") + "\" plays at volume "
                + bgm_source.volume.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)
                + (AudioSystem.isReady ? "" : " (no sound device: silent)"));
        if (hold) write();
    }

    /// <summary>Copies the controls to the store (the preset name and the two always-on switches are not written here).</summary>
    public void write()
    {
        shadowSetting.save();
        renderScaleSetting.save();
        fpsSetting.save();
        antiAliasingSetting.save();
        bgmVolumeSetting.save();
        sfxVolumeSetting.save();
        comfort.write();
    }

    // --- queries: the controls in the game scene, the store elsewhere ---

    public bool shadowEnabled() => shadowSetting.current(controlsHold);
    public float renderScale() => renderScaleSetting.current(controlsHold);
    public bool fpsEnabled() => fpsSetting.current(controlsHold);
    public bool antiAliasingEnabled() => antiAliasingSetting.current(controlsHold);
    public float getBgmVolume() => bgmVolumeSetting.current(controlsHold);
    public float getSfxVolume() => sfxVolumeSetting.current(controlsHold);
    public bool bgmEnabled() => true;
    public bool ppEnabled() => true;

    /// <summary>Applies and stores one of the three presets; any other name is ignored.</summary>
    public void setGraphicsPreset(string preset)
    {
        Preset? p = null;
        for (int i = 0; i < presets.Length; i++) if (presets[i].name == preset) p = presets[i];
        if (p == null) return;
        Prefs.SetString(PRESET_KEY, p.name);
        shadow?.set(p.shadows);
        antiAliasing?.set(p.antiAliasing);
        // the picture follows the next time the switch is shown
        if (postprocessing != null) postprocessing.check = true;
        if (renderscale != null) renderscale.value = p.renderScale;
        apply();
    }

    /// <summary>The last chosen preset, or "custom" when none was stored.</summary>
    public string getGraphicsPreset() => storedPreset();

    /// <summary>The stored preset name; one that is none of the presets (a damaged store) reads as the default.</summary>
    public static string storedPreset()
    {
        if (!Prefs.HasKey(PRESET_KEY)) return CUSTOM_PRESET;
        string p = Prefs.GetString(PRESET_KEY, CUSTOM_PRESET);
        if (p == CUSTOM_PRESET) return p;
        for (int i = 0; i < presets.Length; i++) if (presets[i].name == p) return p;
        StoredValue.rejected(PRESET_KEY, p, DEFAULT_PRESET);
        return DEFAULT_PRESET;
    }

    public const string CALIB_SCENE = "Calib_new";

    /// <summary>Whether a scene is part of this build (tests replace it; scenes stay registered for the process).</summary>
    internal static Func<string, bool> sceneAvailable = SceneManager.isRegistered;

    /// <summary>Opens the tilt calibration scene; logs and stays when the build has none.</summary>
    public void OpenCalib()
    {
        if (!sceneAvailable(CALIB_SCENE))
        {
            Log.Line("Calibration scene " + CALIB_SCENE + " is not available");
            return;
        }
        SceneManager.LoadScene(CALIB_SCENE);
    }
}
