namespace PowderRun.Effects;

/// <summary>
/// The blur's hands on the renderer: a second camera (<see cref="tempCam"/>) that renders the world
/// into an off-screen image while the blur is on (at half the main camera's scaled pixel size, the
/// blurred images at a quarter), and full-screen passes of the blur material (<see cref="BlurShader"/>) between them.
/// While the second camera is on, the main camera's picture lies under the opaque blurred image, so
/// it draws nothing.
/// </summary>
public sealed class BlurRenderer : Component, IBlurRenderer
{
    // scene configuration
    public Camera? tempCam;
    public Camera? mainCam;
    public Material? blurMat;

    RenderTexture? renderTexture, bluredTexture1, bluredTexture2;
    UiTexture? shown;
    float radius;
    /// <summary>The main camera's pixel width when the targets were made: the radius counts its pixels.</summary>
    int fullWidth = 1;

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
        set
        {
            if (tempCam != null) tempCam.enabled = value;
            if (mainCam != null) mainCam.hiddenBehindOverlay = value && tempCam != null;
        }
    }

    public void createTargets()
    {
        releaseTargets();
        int w = Math.Max(1, mainCam?.pixelWidth ?? 1), h = Math.Max(1, mainCam?.pixelHeight ?? 1);
        fullWidth = w;
        // The blurred images hold nothing finer than the kernel (its spread is some sixteen screen
        // pixels), so a quarter of the width shows the same picture once stretched over the screen at a
        // sixteenth of the fill of six nine-tap passes. The world is drawn at half the width: the first
        // pass's taps, a few screen pixels apart, then still see every thin trunk and edge.
        renderTexture = new RenderTexture((w + 1) / 2, (h + 1) / 2) { name = "Blur world" };
        int bw = (w + 3) / 4, bh = (h + 3) / 4;
        bluredTexture1 = new RenderTexture(bw, bh) { name = "Blur 1" };
        bluredTexture2 = new RenderTexture(bw, bh) { name = "Blur 2" };
        shown = UiTexture.of(bluredTexture2);
        // under the blur the time of day's slow drift cannot be seen from one frame to the next: the world
        // image follows it twice a second, so the menus over it are not drawn anew for it every few frames
        if (tempCam != null) tempCam.stillRedrawFrames = BLURRED_REDRAW_FRAMES;
    }

    /// <summary>Frames between redraws of the blurred world while only the light and the clock move it.</summary>
    public const int BLURRED_REDRAW_FRAMES = 30;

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

    public void setFloat(string property, float value)
    {
        if (property == "_Radius") radius = value;
        blurMat?.SetFloat(property, value);
    }

    public void setColor(string property, ColorF value) => blurMat?.SetColor(property, value);

    public void blit(BlurTarget source, BlurTarget destination, int pass)
    {
        var s = target(source);
        var d = target(destination);
        if (s == null || d == null || blurMat == null) return;
        // the radius counts the main camera's pixels: a pass over a smaller image takes proportionally
        // shorter steps, so every pass covers the same part of the screen at any image size
        bool rescale = s.width != fullWidth;
        if (rescale) blurMat.SetFloat("_Radius", radius * s.width / fullWidth);
        Graphics.Blit(s, d, blurMat, pass);
        if (rescale) blurMat.SetFloat("_Radius", radius);
    }

    RenderTexture? target(BlurTarget t) => t switch
    {
        BlurTarget.World => renderTexture,
        BlurTarget.Blurred1 => bluredTexture1,
        _ => bluredTexture2,
    };

    public UiTexture? shownImage => shown;

    public int imagesStamp => renderTexture == null || bluredTexture2 == null ? -1
        : HashCode.Combine(renderTexture, renderTexture.contentVersion, bluredTexture2, bluredTexture2.contentVersion);

    public override void OnDestroy() => releaseTargets();
}
