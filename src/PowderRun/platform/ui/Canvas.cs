namespace PowderRun.Platform.Ui;

/// <summary>
/// A root of UI drawing. The canvas covers the window and is measured in UI units scaled from an
/// 800 × 450 reference: the scale is the smaller of width / 800 and height / 450, so a 16:9 window
/// matches the width exactly and wider or taller windows gain room instead of shrinking the text.
/// Canvases draw in <see cref="sortingOrder"/>, then in scene order; later ones are on top.
/// </summary>
public sealed class Canvas : Component
{
    public const float REFERENCE_WIDTH = 800f;
    public const float REFERENCE_HEIGHT = 450f;

    public int sortingOrder;

    /// <summary>
    /// Set by its owner while the canvas shows an opaque picture over the whole screen (a video): the
    /// canvases below it and the 3D world are then not drawn, since nothing of them could be seen.
    /// </summary>
    public bool coversScreen;

    /// <summary>A canvas without an ancestor canvas.</summary>
    public bool isRoot
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.sceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    public static float scaleFor(int screenWidth, int screenHeight)
        => MathF.Max(1e-3f, MathF.Min(screenWidth / REFERENCE_WIDTH, screenHeight / REFERENCE_HEIGHT));

    public static Vector2 canvasSizeFor(int screenWidth, int screenHeight)
    {
        float k = scaleFor(screenWidth, screenHeight);
        return new Vector2(screenWidth / k, screenHeight / k);
    }

    /// <summary>Canvas units (y up, origin lower-left) to window pixels (y down, origin top-left).</summary>
    public static Matrix3x2 canvasToScreenFor(int screenWidth, int screenHeight)
    {
        float k = scaleFor(screenWidth, screenHeight);
        return new Matrix3x2(k, 0, 0, -k, 0, screenHeight);
    }

    public float scaleFactor => scaleFor(Engine.screenWidth, Engine.screenHeight);
    public Vector2 size => canvasSizeFor(Engine.screenWidth, Engine.screenHeight);
    public Matrix3x2 canvasToScreen() => canvasToScreenFor(Engine.screenWidth, Engine.screenHeight);

    public override void Awake()
    {
        if (GetComponent<RectTransform>() == null) sceneObject.AddComponent<RectTransform>();
    }
}
