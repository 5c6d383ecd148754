namespace PowderRun.Effects;

/// <summary>
/// The blur's hands on the renderer: a second camera (<see cref="tempCam"/>) that renders the world
/// into an off-screen image while the blur is on, the three images at the main camera's scaled pixel
/// size, and full-screen passes of the blur material (<see cref="BlurShader"/>) between them.
/// </summary>
public sealed class BlurRenderer : Component, IBlurRenderer
{
    // scene configuration
    public Camera? tempCam;
    public Camera? mainCam;
    public Material? blurMat;

    RenderTexture? renderTexture, bluredTexture1, bluredTexture2;
    UiTexture? shown;

    /// <summary>True while the three images exist.</summary>
    public bool hasTargets => renderTexture != null;
    public RenderTexture? worldImage => renderTexture;
    public RenderTexture? blurredImage => bluredTexture2;

    /// <summary>A blur material over the shared six-pass shader (registered on first use).</summary>
    public static Material createMaterial()
    {
        var shader = Shader.Exists(BlurShader.NAME) ? Shader.Find(BlurShader.NAME) : Shader.fromSource(BlurShader.NAME, null, BlurShader.FRAGMENT);
        return new Material(shader) { name = "Blur" };
    }

    public int mainCullingMask
    {
        get => mainCam?.cullingMask ?? 0;
        set { if (mainCam != null) mainCam.cullingMask = value; }
    }

    public int tempCullingMask
    {
        get => tempCam?.cullingMask ?? 0;
        set { if (tempCam != null) tempCam.cullingMask = value; }
    }

    public bool tempEnabled
    {
        get => tempCam != null && tempCam.enabled;
        set { if (tempCam != null) tempCam.enabled = value; }
    }

    public void createTargets()
    {
        releaseTargets();
        int w = Math.Max(1, mainCam?.pixelWidth ?? 1), h = Math.Max(1, mainCam?.pixelHeight ?? 1);
        renderTexture = new RenderTexture(w, h) { name = "Blur world" };
        bluredTexture1 = new RenderTexture(w, h) { name = "Blur 1" };
        bluredTexture2 = new RenderTexture(w, h) { name = "Blur 2" };
        shown = UiTexture.of(bluredTexture2);
    }

    public void releaseTargets()
    {
        renderTexture?.release();
        bluredTexture1?.release();
        bluredTexture2?.release();
        renderTexture = bluredTexture1 = bluredTexture2 = null;
        shown = null;
    }

    public void targetTempCamera(bool toWorldImage)
    {
        if (tempCam != null) tempCam.targetTexture = toWorldImage ? renderTexture : null;
    }

    public void copyMainCameraToTemp()
    {
        if (tempCam == null || mainCam == null) return;
        tempCam.transform.position = mainCam.transform.position;
        tempCam.transform.rotation = mainCam.transform.rotation;
        tempCam.fieldOfView = mainCam.fieldOfView;
        // the same view of the world also needs the same depth range and background
        tempCam.nearClipPlane = mainCam.nearClipPlane;
        tempCam.farClipPlane = mainCam.farClipPlane;
        tempCam.clearFlags = mainCam.clearFlags;
        tempCam.backgroundColor = mainCam.backgroundColor;
        tempCam.backgroundMaterial = mainCam.backgroundMaterial;
    }

    public void renderTemp() => tempCam?.Render();

    public void setFloat(string property, float value) => blurMat?.SetFloat(property, value);

    public void setColor(string property, ColorF value) => blurMat?.SetColor(property, value);

    public void blit(BlurTarget source, BlurTarget destination, int pass)
    {
        var s = target(source);
        var d = target(destination);
        if (s == null || d == null || blurMat == null) return;
        Graphics.Blit(s, d, blurMat, pass);
    }

    RenderTexture? target(BlurTarget t) => t switch
    {
        BlurTarget.World => renderTexture,
        BlurTarget.Blurred1 => bluredTexture1,
        _ => bluredTexture2,
    };

    public UiTexture? shownImage => shown;

    public override void OnDestroy() => releaseTargets();
}
