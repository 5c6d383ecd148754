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
        PRESET_KEY = "graphics_preset", BGM_VOLUME_KEY = "bgmVolume", SFX_VOLUME_KEY = "sfxVolume";

    public const float DEFAULT_RENDER_SCALE = 0.8f;
    public const string DEFAULT_PRESET = "medium";
    /// <summary>What <see cref="getGraphicsPreset"/> answers when no preset was ever stored.</summary>
    public const string CUSTOM_PRESET = "custom";
    /// <summary>Music plays at a quarter of its slider and effect sources at 0.6, so the mix stays calm at full settings.</summary>
    public const float BGM_FACTOR = 0.25f, SFX_FACTOR = 0.6f;

    /// <summary>One graphics preset: render scale and shadows (post-processing is on in every preset).</summary>
    public sealed record Preset(string name, float renderScale, bool shadows);

    public static readonly Preset[] presets =
    {
        new("low", 0.6f, false),
        new("medium", 0.8f, false),
        new("high", 1.0f, true),
    };

    /// <summary>A renderer configuration: the resolution fraction the world is drawn at and whether the sun casts shadows.</summary>
    public sealed class RenderConfiguration
    {
        public readonly bool shadows;
        public float renderScale = 1f;

        public RenderConfiguration(bool shadows) => this.shadows = shadows;

        /// <summary>Makes this the renderer's configuration.</summary>
        public void activate()
        {
            RenderSettings.renderScale = renderScale;
            RenderSettings.shadowsEnabled = shadows;
        }
    }

    static SettingsManager? _instance;
    public static SettingsManager instance => _instance ?? throw new InvalidOperationException("SettingsManager.instance is not set: the scene has no settings manager");
    public static bool hasInstance => _instance != null;

    // scene configuration (the controls exist only in the game scene)
    public ToggleUI? shadow, bgm, postprocessing;
    public Slider? renderscale;
    public ToggleUI? showFps;
    public Slider? bgmVolume, sfxVolume;
    public RenderConfiguration shadow_on = new(true), shadow_off = new(false);
    public AudioSource? bgm_source;
    public SceneObject? ppObject;
    public SceneObject? fpsObject;
    public AudioSource[] bgmSources = Array.Empty<AudioSource>();
    public AudioSource[] sfxSources = Array.Empty<AudioSource>();

    static bool inMainScene => CurrentScene.get() == CurrentScene.Type.MAIN;

    public override void Awake()
    {
        _instance = this;
        // one-shot sounds ask the settings for their volume from now on
        SfxManager.sfxVolume = static () => hasInstance ? instance.getSfxVolume() : storedVolume(SFX_VOLUME_KEY);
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
        if (!Prefs.HasKey(SHADOW_KEY)) Prefs.SetInt(SHADOW_KEY, 0);
        if (!Prefs.HasKey(BGM_KEY)) Prefs.SetInt(BGM_KEY, 1);
        if (!Prefs.HasKey(PP_KEY)) Prefs.SetInt(PP_KEY, 1);
        if (!Prefs.HasKey(RENDERSCALE_KEY)) Prefs.SetFloat(RENDERSCALE_KEY, DEFAULT_RENDER_SCALE);
        if (!Prefs.HasKey(SHOWFPS_KEY)) Prefs.SetInt(SHOWFPS_KEY, 0);
        if (!Prefs.HasKey(PRESET_KEY)) Prefs.SetString(PRESET_KEY, DEFAULT_PRESET);
        if (!Prefs.HasKey(BGM_VOLUME_KEY)) Prefs.SetFloat(BGM_VOLUME_KEY, 1f);
        if (!Prefs.HasKey(SFX_VOLUME_KEY)) Prefs.SetFloat(SFX_VOLUME_KEY, 1f);
        if (!inMainScene) return;
        shadow?.set(Prefs.GetInt(SHADOW_KEY) > 0);
        renderscale?.SetValueWithoutNotify(storedRenderScale());
        showFps?.set(Prefs.GetInt(SHOWFPS_KEY) > 0);
        bgmVolume?.SetValueWithoutNotify(storedVolume(BGM_VOLUME_KEY));
        sfxVolume?.SetValueWithoutNotify(storedVolume(SFX_VOLUME_KEY));
    }

    /// <summary>Makes the settings take effect: renderer configuration, music, readout, volumes; in the game scene also stores them.</summary>
    public void apply()
    {
        var config = shadowEnabled() ? shadow_on : shadow_off;
        config.renderScale = renderScale();
        config.activate();
        if (bgm_source != null && !bgm_source.isPlaying) bgm_source.Play();
        ppObject?.SetActive(true);
        if (inMainScene) fpsObject?.SetActive(fpsEnabled());
        float bgmV = getBgmVolume() * BGM_FACTOR, sfxV = getSfxVolume() * SFX_FACTOR;
        for (int i = 0; i < bgmSources.Length; i++) if (bgmSources[i] != null) bgmSources[i].volume = bgmV;
        for (int i = 0; i < sfxSources.Length; i++) if (sfxSources[i] != null) sfxSources[i].volume = sfxV;
        if (inMainScene) write();
    }

    /// <summary>Copies the controls to the store (the preset name and the two always-on switches are not written here).</summary>
    public void write()
    {
        if (shadow != null) Prefs.SetInt(SHADOW_KEY, shadow.check ? 1 : 0);
        if (renderscale != null) Prefs.SetFloat(RENDERSCALE_KEY, renderscale.value);
        if (showFps != null) Prefs.SetInt(SHOWFPS_KEY, showFps.check ? 1 : 0);
        if (bgmVolume != null) Prefs.SetFloat(BGM_VOLUME_KEY, bgmVolume.value);
        if (sfxVolume != null) Prefs.SetFloat(SFX_VOLUME_KEY, sfxVolume.value);
    }

    // --- queries: the controls in the game scene, the store elsewhere ---

    public bool shadowEnabled() => inMainScene && shadow != null ? shadow.check : Prefs.GetInt(SHADOW_KEY) > 0;
    public float renderScale() => inMainScene && renderscale != null ? renderscale.value : storedRenderScale();
    public bool fpsEnabled() => inMainScene && showFps != null ? showFps.check : Prefs.GetInt(SHOWFPS_KEY) > 0;
    public float getBgmVolume() => inMainScene && bgmVolume != null ? bgmVolume.value : storedVolume(BGM_VOLUME_KEY);
    public float getSfxVolume() => inMainScene && sfxVolume != null ? sfxVolume.value : storedVolume(SFX_VOLUME_KEY);
    public bool bgmEnabled() => true;
    public bool ppEnabled() => true;

    // a damaged store must not reach the renderer or the mixer as NaN or an out-of-range value
    static float storedRenderScale()
    {
        float v = Prefs.GetFloat(RENDERSCALE_KEY, DEFAULT_RENDER_SCALE);
        float safe = float.IsFinite(v) && v > 0f ? Math.Clamp(v, 0.25f, 1f) : DEFAULT_RENDER_SCALE;
        if (safe != v) StoredValue.rejected(RENDERSCALE_KEY, v.ToString(System.Globalization.CultureInfo.InvariantCulture), safe.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return safe;
    }

    internal static float storedVolume(string key)
    {
        float v = Prefs.GetFloat(key, 1f);
        float safe = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
        if (safe != v) StoredValue.rejected(key, v.ToString(System.Globalization.CultureInfo.InvariantCulture), safe.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return safe;
    }

    /// <summary>Applies and stores one of the three presets; any other name is ignored.</summary>
    public void setGraphicsPreset(string preset)
    {
        Preset? p = null;
        for (int i = 0; i < presets.Length; i++) if (presets[i].name == preset) p = presets[i];
        if (p == null) return;
        Prefs.SetString(PRESET_KEY, p.name);
        shadow?.set(p.shadows);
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
