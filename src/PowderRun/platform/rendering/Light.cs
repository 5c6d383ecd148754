namespace PowderRun.Platform.Rendering;

public enum LightShadows { None, Hard, Soft }

/// <summary>
/// The scene's directional light: it shines along its object's +z. Colour and intensity light the lit
/// shaders; with <see cref="shadows"/> on (and <see cref="RenderSettings.shadowsEnabled"/>) it renders a
/// shadow map from an orthographic view that follows the main camera.
/// </summary>
public sealed class Light : Component
{
    public ColorF color = ColorF.white;
    public float intensity = 1f;
    /// <summary>0 … 1: how dark its shadows are.</summary>
    public float shadowStrength = 1f;
    public LightShadows shadows = LightShadows.Soft;
    /// <summary>How far ahead of the main camera shadows reach, world units.</summary>
    public float shadowDistance = 80f;
    /// <summary>Side of the square shadow map in texels.</summary>
    public int shadowResolution = 1024;
    /// <summary>How far (world units, along the light) a surface may lie behind the shadow map's depth and still count as lit.</summary>
    public float shadowBias = 0.08f;

    internal int listSlot = -1;
    static readonly List<Light> enabledLights = new();

    public override void OnEnable()
    {
        if (listSlot >= 0) return;
        listSlot = enabledLights.Count;
        enabledLights.Add(this);
    }

    public override void OnDisable()
    {
        if (listSlot < 0) return;
        var last = enabledLights[^1];
        enabledLights[listSlot] = last;
        last.listSlot = listSlot;
        enabledLights.RemoveAt(enabledLights.Count - 1);
        listSlot = -1;
    }

    /// <summary>The light the renderer uses: <see cref="RenderSettings.sun"/> when set and enabled, else the first enabled light.</summary>
    public static Light? active
    {
        get
        {
            var sun = RenderSettings.sun;
            if (sun != null && sun.listSlot >= 0) return sun;
            return enabledLights.Count > 0 ? enabledLights[0] : null;
        }
    }

    /// <summary>The direction the light travels (its +z).</summary>
    public Vector3 direction => transform.forward;
}
