namespace PowderRun.Platform.Ui;

/// <summary>
/// Base of everything the UI draws. A graphic draws its object's rectangle with its <see cref="color"/>
/// multiplied by the opacity of the groups above it; when <see cref="raycastTarget"/> is set it takes
/// the pointer (and blocks what is behind it, even when nothing on it reacts).
/// </summary>
public abstract class Graphic : Component
{
    public ColorF color = ColorF.white;
    public bool raycastTarget = true;

    /// <summary>Tint from a selectable's state (hover, press), multiplied with <see cref="color"/> when drawn.</summary>
    internal ColorF stateTint = ColorF.white;

    RectTransform? _rect;
    public RectTransform rectTransform => _rect ??= GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    /// <summary>Draws the graphic; <paramref name="p"/> maps the rectangle's top-left, y-down space to the screen.</summary>
    internal abstract void paint(in UiPaint p);

    /// <summary>
    /// Adds everything that decides this graphic's pixels (besides its place and the groups' opacity,
    /// which the painter adds) to <paramref name="h"/>; false when that cannot be told, so the UI is
    /// drawn again every frame while the graphic shows.
    /// </summary>
    internal virtual bool stamp(ref ulong h) => false;

    /// <summary>
    /// Window pixels this graphic may colour when painted with <paramref name="p"/>: a box that holds
    /// all of them (shadows and outlines included), never smaller.
    /// </summary>
    internal virtual UiRect screenExtent(in UiPaint p) => UiPainter.screenBounds(inflate(new UiRect(0, 0, p.width, p.height), 2f), p.topLeftToScreen);

    protected private static UiRect inflate(UiRect r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);

    /// <summary>The part every graphic shares: which one it is, its colour and state tint.</summary>
    protected private ulong stampBase(ulong h) => Fingerprint.mix(Fingerprint.mix(Fingerprint.mix(h, this), color), stateTint);

    /// <summary>Whether a point in pivot-relative local coordinates is on the graphic.</summary>
    public virtual bool hitTest(Vector2 local) => rectTransform.rect.Contains(local);

    /// <summary>The colour to draw with this frame: own colour, state tint and group opacity.</summary>
    internal ColorF drawColor(float groupAlpha)
    {
        var c = color * stateTint;
        c.a *= groupAlpha;
        return c;
    }
}

/// <summary>What a graphic needs to draw itself this frame.</summary>
internal readonly struct UiPaint
{
    /// <summary>Rectangle top-left origin, y down, in UI units → screen pixels.</summary>
    public readonly Matrix3x2 topLeftToScreen;
    /// <summary>Pivot-relative, y up → screen pixels (mesh graphics).</summary>
    public readonly Matrix3x2 localToScreen;
    public readonly UiRect rect;
    public readonly float alpha;

    public UiPaint(Matrix3x2 topLeftToScreen, Matrix3x2 localToScreen, UiRect rect, float alpha)
    {
        this.topLeftToScreen = topLeftToScreen;
        this.localToScreen = localToScreen;
        this.rect = rect;
        this.alpha = alpha;
    }

    public float width => rect.width;
    public float height => rect.height;
}
