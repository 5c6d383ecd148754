namespace PowderRun.Effects;

/// <summary>
/// The day–night cycle behind the run. A time of day runs from 0 to 1 every 50 s of play (0 is noon,
/// 0.5 midnight); from it the sky turns the one directional light (sun by day, moon by night), sets its
/// colour, intensity and shadow strength, scales the scene's ambient and fog colours, and fills the
/// 21-entry colour table the sky shader reads, shifted so its blend point follows the horizon, and the
/// colours of the distant mountains, the clouds and the edge glow objects get when the light is low.
/// </summary>
public sealed class Sky : Component
{
    static Sky? _instance;
    public static Sky instance => _instance ?? throw new InvalidOperationException("Sky.instance is not set: the scene has no sky");
    public static bool hasInstance => _instance != null;

    /// <summary>Seconds of play per full day and night.</summary>
    public const float CYCLE_SECONDS = 50f;

    // scene configuration
    public Gradient topColor = new();
    public Gradient horizonColor = new();
    public Gradient ambientColor = new();
    public AnimationCurve topExponent = AnimationCurve.Constant(0f, 1f, 1f);
    public AnimationCurve sunIntensity = AnimationCurve.Constant(0f, 1f, 1f);
    public SceneObject? sunTransform;
    public Light? sunLight;
    public Material? sky;
    public AnimationCurve shadowIntensity = AnimationCurve.Constant(0f, 1f, 1f);
    public Gradient sunColor = new();
    public ColorF moonColor = ColorF.white;
    public AnimationCurve lightTransition = AnimationCurve.Constant(0f, 1f, 1f);
    public float sunSetAt = 0.6f;
    /// <summary>The distant mountains' rock colour and how much they show (0 leaves them out), by day phase.</summary>
    public Gradient mountainColor = Gradient.of((0f, ColorF.black), (1f, ColorF.black));
    public AnimationCurve mountainOpacity = AnimationCurve.Constant(0f, 1f, 0f);
    /// <summary>The clouds' lit colour and how much of the sky they cover (0 for none), by day phase.</summary>
    public Gradient cloudColor = Gradient.of((0f, ColorF.white), (1f, ColorF.white));
    public AnimationCurve cloudCover = AnimationCurve.Constant(0f, 1f, 0f);
    /// <summary>The edge glow on objects and its strength, by day phase: stronger when the light is low.</summary>
    public Gradient rimColor = Gradient.of((0f, ColorF.white), (1f, ColorF.white));
    public AnimationCurve rimStrength = AnimationCurve.Constant(0f, 1f, 0f);
    /// <summary>The camera whose view places the mountains and clouds (the main camera when null).</summary>
    public Camera? viewCamera;

    // captured at start
    public ColorF ambientSkyColor, ambientGroundColor, ambientEquatorColor, fogColor;

    public float time;
    public bool stop;
    public readonly Vector4[] colorTable = new Vector4[SkyShader.TABLE_SIZE];

    /// <summary>Where the horizon is on screen, −1 bottom … 1 top (the ball's camera publishes it); 0 without one.</summary>
    public Func<float>? horizonSource;

    /// <summary>The rotation the light's pivot gets before the day's turn about the world x axis.</summary>
    static readonly Quaternion PIVOT = EulerAngles.toQuaternion(135f, -90f, 90f);

    /// <summary>The light's turn about the world x axis of the last update, degrees.</summary>
    public float lightAngle { get; private set; }

    public override void Awake() => _instance = this;

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public override void Start()
    {
        ambientSkyColor = RenderSettings.ambientSkyColor;
        ambientGroundColor = RenderSettings.ambientGroundColor;
        ambientEquatorColor = RenderSettings.ambientEquatorColor;
        fogColor = RenderSettings.fogColor;
        UpdateSky();
    }

    public override void Update()
    {
        if (!stop) time = wrap01(time + Time.deltaTime / CYCLE_SECONDS);
        UpdateSky();
    }

    /// <summary>(seconds since start / 100) mod 1.</summary>
    public static float getTime() => wrap01(Time.time / 100f);

    static float wrap01(float t)
    {
        if (!float.IsFinite(t)) return 0f;
        t -= MathF.Floor(t);
        return t >= 1f ? 0f : t;
    }

    /// <summary>The light's turn about the world x axis at time of day <paramref name="t"/>, degrees.</summary>
    public static float lightAngleAt(float t, float sunSetAt)
    {
        float s = sunSetAt, c = s / 2f;
        if (t < c) return t / c * 90f;
        if (t <= 1f - c) return (t - c) / (1f - s) * 180f - 90f;
        return (t - (1f - c)) / c * 90f - 90f;
    }

    /// <summary>0 → 1 over the first and third quarters, 1 → 0 over the second and fourth.</summary>
    public static float quarterPhase(float t)
    {
        float m = 4f * (t % 0.25f);
        return (t < 0.25f || (t >= 0.5f && t < 0.75f)) ? m : 1f - m;
    }

    /// <summary>0 at noon (t = 0), 1 at midnight (t = 0.5).</summary>
    public static float dayPhase(float t) => t <= 0.5f ? 2f * t : 2f * (1f - t);

    /// <summary>Recomputes light, ambient, fog and the colour table from <see cref="time"/>.</summary>
    public void UpdateSky()
    {
        float t = wrap01(time);
        float d = lightAngleAt(t, sunSetAt);
        lightAngle = d;
        if (sunTransform != null)
            sunTransform.transform.rotation = Quaternion.Concatenate(PIVOT, Quaternion.CreateFromAxisAngle(Vector3.UnitX, d * Mathf.Deg2Rad));

        float q = quarterPhase(t);
        float p = dayPhase(t);
        if (sunLight != null)
        {
            sunLight.shadowStrength = Mathf.Clamp01(shadowIntensity.Evaluate(q) * lightTransition.Evaluate(q));
            var lc = sunColor.Evaluate(p);
            sunLight.color = new ColorF(lc.r, lc.g, lc.b, 1f);
            sunLight.intensity = MathF.Max(0f, sunIntensity.Evaluate(p) * lightTransition.Evaluate(MathF.Abs(d) / 90f));
        }

        float horizonY = horizonSource?.Invoke() ?? 0f;
        fillTable(topColor.Evaluate(p), horizonColor.Evaluate(p), topExponent.Evaluate(p), horizonY);
        Shader.SetGlobalVectorArray("_SkyColorTable", colorTable);
        setBackdrop(p, horizonY);

        var a = ambientColor.Evaluate(p);
        RenderSettings.ambientSkyColor = scaled(ambientSkyColor, a);
        RenderSettings.ambientGroundColor = scaled(ambientGroundColor, a);
        RenderSettings.ambientEquatorColor = scaled(ambientEquatorColor, a);
        RenderSettings.fogColor = scaled(fogColor, a);
    }

    /// <summary>The mountains', clouds' and edge glow's colours for day phase <paramref name="p"/>, placed by the view.</summary>
    void setBackdrop(float p, float horizonY)
    {
        var cam = viewCamera ?? Camera.main;
        float yaw = 0f, hfov = 1.6f, tanHalf = 0.577f;
        if (cam != null)
        {
            var fwd = cam.transform.forward;
            yaw = MathF.Atan2(fwd.X, fwd.Z);
            tanHalf = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 170f) * 0.5f * Mathf.Deg2Rad);
            int w = Engine.screenWidth, h = Engine.screenHeight;
            float aspect = w > 0 && h > 0 ? (float)w / h : 16f / 9f;
            hfov = 2f * MathF.Atan(tanHalf * aspect);
        }
        if (!float.IsFinite(horizonY)) horizonY = 0f;
        Shader.SetGlobalVector("_SkyView", new Vector4(yaw, hfov, Math.Clamp((horizonY + 1f) / 2f, -1f, 2f), tanHalf));
        Shader.SetGlobalVector("_SkyMountain", linear(mountainColor.Evaluate(p), 1f, Mathf.Clamp01(mountainOpacity.Evaluate(p))));
        Shader.SetGlobalVector("_SkyCloud", linear(cloudColor.Evaluate(p), 1f, Mathf.Clamp01(cloudCover.Evaluate(p))));
        Shader.SetGlobalVector("_RimLight", linear(rimColor.Evaluate(p), MathF.Max(0f, rimStrength.Evaluate(p)), 0f));
    }

    static Vector4 linear(ColorF c, float scale, float w)
        => new(ColorF.gammaToLinear(c.r) * scale, ColorF.gammaToLinear(c.g) * scale, ColorF.gammaToLinear(c.b) * scale, w);

    static ColorF scaled(ColorF c, ColorF by) => new(c.r * by.r, c.g * by.g, c.b * by.b, c.a);

    void fillTable(ColorF top, ColorF horizon, float exponent, float horizonY)
    {
        if (!float.IsFinite(horizonY)) horizonY = 0f;
        for (int i = 0; i < colorTable.Length; i++)
        {
            float h = MathF.Min(i / 10f - 1f - horizonY, 1f);
            float w = MathF.Pow(MathF.Min(1f, 1f - h), exponent);
            var c = top * (1f - w) + horizon * w;
            colorTable[i] = new Vector4(ColorF.gammaToLinear(c.r), ColorF.gammaToLinear(c.g), ColorF.gammaToLinear(c.b), 1f);
        }
    }
}
