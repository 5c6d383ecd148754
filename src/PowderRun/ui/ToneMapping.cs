namespace PowderRun.UI;

/// <summary>
/// Post-processing on its object's camera: the camera's picture is copied to its output through
/// <see cref="toneMappingMaterial"/> (a full-screen shader reading "_MainTex"). The first frame it runs
/// it says so in the log ("YAY") — once, not every frame, so the log cannot grow without end.
/// </summary>
public sealed class ToneMapping : Component
{
    public Material? toneMappingMaterial;

    Camera? cam;
    bool announced;

    public override void OnEnable()
    {
        cam = GetComponent<Camera>();
        if (cam == null) return;
        cam.postProcessMaterial = toneMappingMaterial;
        cam.afterRender += rendered;
    }

    public override void OnDisable()
    {
        if (cam == null) return;
        if (cam.postProcessMaterial == toneMappingMaterial) cam.postProcessMaterial = null;
        cam.afterRender -= rendered;
        cam = null;
    }

    void rendered(Camera c)
    {
        if (announced) return;
        announced = true;
        Log.Debug("YAY");
    }
}
