namespace PowderRun.Effects;

/// <summary>
/// Edge smoothing for its object's camera while <see cref="RenderSettings.antiAliasing"/> is on: the
/// camera's picture reaches its output through <see cref="AntiAliasingShader"/>, a single pass that finds
/// edges by the contrast of a pixel's diagonal neighbours and blends along them. A camera that already
/// has another post-processing material keeps it.
/// </summary>
public sealed class AntiAliasing : Component
{
    static Material? shared;
    Camera? cam;

    public static Material material => shared ??= new Material(Shader.fromSource(AntiAliasingShader.NAME, null, AntiAliasingShader.FRAGMENT)) { name = "Anti-aliasing" };

    public override void OnEnable() => cam = GetComponent<Camera>();

    public override void OnDisable()
    {
        if (cam != null && cam.postProcessMaterial == shared) cam.postProcessMaterial = null;
        cam = null;
    }

    public override void LateUpdate()
    {
        if (cam == null) return;
        bool on = RenderSettings.antiAliasing;
        if (on && cam.postProcessMaterial == null) cam.postProcessMaterial = material;
        else if (!on && cam.postProcessMaterial == shared) cam.postProcessMaterial = null;
    }
}
