namespace PowderRun.Effects;

/// <summary>
/// Draws the world blurred and tinted behind the menus while <see cref="radius"/> is above zero: the
/// world's layers move from the main camera to a second camera that renders into an off-screen image,
/// the blur passes run over it after every frame's updates, and a full-screen image behind the UI shows
/// the result. When the radius returns to zero the main camera gets its layers back.
/// </summary>
public sealed class BlurEffect : Component
{
    static BlurEffect? _instance;
    public static BlurEffect instance => _instance ?? throw new InvalidOperationException("BlurEffect.instance is not set: the scene has no blur");
    public static bool hasInstance => _instance != null;

    public float radius;
    public int iteration = 1;
    public ColorF color = ColorF.white;
    public ColorF additiveColor = ColorF.clear;
    public int test;
    /// <summary>The cameras, targets and passes (scene configuration; without one the blur only keeps its state).</summary>
    public IBlurRenderer? renderer;
    public Canvas? screenRenderCanvas;
    public RawImage? screenRenderImage;
    public bool blurActivated;
    public int cullingMask;

    static readonly ColorF WHITE = new(1, 1, 1, 1);

    // what the shown image was last blurred from: the images and the settings
    int blurredStamp;
    float blurredRadius;
    int blurredIteration, blurredTest;
    ColorF blurredColor, blurredAdditive;
    bool blurredValid;

    public override void Awake() => _instance = this;
    public override void OnDestroy()
    {
        if (blurActivated) switchOff();
        if (_instance == this) _instance = null;
    }

    public override void LateUpdate()
    {
        if (radius > 0f && !blurActivated) switchOn();
        else if (radius <= 0f && blurActivated) switchOff();
        else if (radius > 0f && blurActivated) blurStep(false);
    }

    void switchOn()
    {
        screenRenderCanvas?.sceneObject.SetActive(true);
        var r = renderer;
        if (r != null)
        {
            r.createTargets();
            r.tempEnabled = true;
            r.targetTempCamera(true);
            blurStep(true);
            if (screenRenderImage != null) screenRenderImage.texture = r.shownImage;
            cullingMask = r.mainCullingMask;
            r.mainCullingMask = 0;
            r.tempCullingMask = cullingMask;
        }
        blurActivated = true;
    }

    void switchOff()
    {
        var r = renderer;
        if (r != null)
        {
            r.mainCullingMask = cullingMask;
            r.targetTempCamera(false);
            r.tempEnabled = false;
            r.releaseTargets();
        }
        if (screenRenderImage != null) screenRenderImage.texture = null;
        screenRenderCanvas?.sceneObject.SetActive(false);
        blurActivated = false;
        blurredValid = false;
    }

    void blurStep(bool renderNow)
    {
        var r = renderer;
        if (r == null) return;
        r.copyMainCameraToTemp();
        if (renderNow) r.renderTemp();
        // a still world under the menus: the shown image already holds this blur
        if (!renderNow && blurredValid && r.imagesStamp == blurredStamp && radius == blurredRadius && iteration == blurredIteration
            && test == blurredTest && color == blurredColor && additiveColor == blurredAdditive) return;
        r.setFloat("_Radius", radius);
        r.setColor("_MultColor", WHITE);
        r.setColor("_AddtiveColor", ColorF.clear);
        if (test == 0)
        {
            r.blit(BlurTarget.World, BlurTarget.Blurred1, 0);
            r.blit(BlurTarget.Blurred1, BlurTarget.Blurred2, 1);
            for (int k = 0; k <= iteration - 2; k++)
            {
                r.blit(BlurTarget.Blurred2, BlurTarget.Blurred1, Math.Min(2 * k + 2, 4));
                if (k == iteration - 2)
                {
                    r.setColor("_MultColor", color);
                    r.setColor("_AddtiveColor", additiveColor);
                }
                r.blit(BlurTarget.Blurred1, BlurTarget.Blurred2, Math.Min(2 * k + 3, 5));
            }
        }
        else if (test == 1)
        {
            int n = Math.Max(iteration, 1);
            for (int i = 0; i < n; i++)
            {
                r.blit(i == 0 ? BlurTarget.World : BlurTarget.Blurred2, BlurTarget.Blurred1, 4);
                r.blit(BlurTarget.Blurred1, BlurTarget.Blurred2, 5);
            }
        }
        else
        {
            r.blit(BlurTarget.World, BlurTarget.Blurred1, 0);
            r.blit(BlurTarget.Blurred1, BlurTarget.Blurred2, 1);
            for (int i = 1; i < iteration; i++)
            {
                r.blit(BlurTarget.Blurred2, BlurTarget.Blurred1, 0);
                r.blit(BlurTarget.Blurred1, BlurTarget.Blurred2, 1);
            }
        }
        blurredStamp = r.imagesStamp;
        (blurredRadius, blurredIteration, blurredTest, blurredColor, blurredAdditive) = (radius, iteration, test, color, additiveColor);
        blurredValid = true;
    }
}
