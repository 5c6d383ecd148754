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
