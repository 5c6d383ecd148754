using System.Runtime.CompilerServices;

namespace PowderRun.Platform.Rendering;

public enum AmbientMode { Flat, Trilight }
public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>
/// Lighting and quality settings. Ambient, fog, skybox and sun belong to the active scene (each scene
/// starts from the defaults); <see cref="renderScale"/> and <see cref="shadowsEnabled"/> are the player's
/// quality settings and outlive scene loads.
/// </summary>
public static class RenderSettings
{
    sealed class Values
    {
        public AmbientMode ambientMode = AmbientMode.Flat;
        public ColorF ambientSky = new(0.21f, 0.23f, 0.26f, 1f), ambientEquator = new(0.11f, 0.12f, 0.13f, 1f), ambientGround = new(0.05f, 0.04f, 0.03f, 1f);
        public bool fog;
        public FogMode fogMode = FogMode.Linear;
        public ColorF fogColor = new(0.5f, 0.5f, 0.5f, 1f);
        public float fogStart = 0f, fogEnd = 300f, fogDensity = 0.01f;
        public Material? skybox;
        public Light? sun;
    }

    static readonly ConditionalWeakTable<Scene, Values> perScene = new();
    static Scene? cachedScene;
    static Values cached = new();

    static Values v
    {
        get
        {
            var s = SceneManager.activeScene;
            if (!ReferenceEquals(s, cachedScene))
            {
                cached = perScene.GetValue(s, static _ => new Values());
                cachedScene = s;
            }
            return cached;
        }
    }

    public static AmbientMode ambientMode { get => v.ambientMode; set => v.ambientMode = value; }
    /// <summary>The ambient colour of the flat mode (the same as <see cref="ambientSkyColor"/>).</summary>
    public static ColorF ambientLight { get => v.ambientSky; set => v.ambientSky = value; }
    public static ColorF ambientSkyColor { get => v.ambientSky; set => v.ambientSky = value; }
    public static ColorF ambientEquatorColor { get => v.ambientEquator; set => v.ambientEquator = value; }
    public static ColorF ambientGroundColor { get => v.ambientGround; set => v.ambientGround = value; }

    public static bool fog { get => v.fog; set => v.fog = value; }
    public static FogMode fogMode { get => v.fogMode; set => v.fogMode = value; }
    public static ColorF fogColor { get => v.fogColor; set => v.fogColor = value; }
    public static float fogStartDistance { get => v.fogStart; set => v.fogStart = value; }
    public static float fogEndDistance { get => v.fogEnd; set => v.fogEnd = value; }
    public static float fogDensity { get => v.fogDensity; set => v.fogDensity = value; }

    /// <summary>Background material of cameras that clear with <see cref="CameraClearFlags.Skybox"/> and have none of their own.</summary>
    public static Material? skybox { get => v.skybox; set => v.skybox = value; }
    /// <summary>The light to use when there are several.</summary>
    public static Light? sun { get => v.sun; set => v.sun = value; }

    /// <summary>The range of <see cref="renderScale"/>.</summary>
    public const float MIN_RENDER_SCALE = 0.25f, MAX_RENDER_SCALE = 1f;

    /// <summary>The one clamp of the render scale: into the range, NaN to full resolution.</summary>
    public static float clampRenderScale(float v) => float.IsNaN(v) ? MAX_RENDER_SCALE : Math.Clamp(v, MIN_RENDER_SCALE, MAX_RENDER_SCALE);

    static float _renderScale = 1f;

    /// <summary>
    /// Fraction of the window's resolution the world is drawn at (<see cref="MIN_RENDER_SCALE"/> …
    /// <see cref="MAX_RENDER_SCALE"/>, see <see cref="clampRenderScale"/>), then scaled up to the window.
    /// 1 draws straight to the window.
    /// </summary>
    public static float renderScale
    {
        get => _renderScale;
        set => _renderScale = clampRenderScale(value);
    }

    /// <summary>Master switch for shadow maps (the quality setting); a light also needs its own <see cref="Light.shadows"/>.</summary>
    public static bool shadowsEnabled { get; set; } = true;

    /// <summary>Smooths the world's jagged edges with a post pass on the main camera (the quality setting).</summary>
    public static bool antiAliasing { get; set; }
}
