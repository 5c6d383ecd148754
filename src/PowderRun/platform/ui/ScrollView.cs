namespace PowderRun.Platform.Ui;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> (which clips, <see cref="RectMask"/>) by
/// dragging and by the mouse wheel, with a gliding stop after a flick. The content is expected to be
/// anchored to the viewport's top edge (vertical) or left edge (horizontal); it is kept so that it never
/// scrolls past its ends.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool vertical = true, horizontal;
    /// <summary>UI units moved per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float decelerationRate = 0.135f;

    Vector2 velocity;
    bool dragging;
    Vector2 lastLocal;

    RectTransform view => viewport ?? GetComponent<RectTransform>()!;

    /// <summary>How far the content can move: (width, height) it is larger than the viewport.</summary>
    public Vector2 scrollRange
    {
        get
        {
            if (content == null) return Vector2.Zero;
            var c = content.size; var v = view.size;
            return new Vector2(MathF.Max(0, c.X - v.X), MathF.Max(0, c.Y - v.Y));
        }
    }

    /// <summary>0 at the top (or left) end, 1 at the other.</summary>
    public float verticalNormalizedPosition
    {
        get { var r = scrollRange.Y; return r <= 0 || content == null ? 0f : Mathf.Clamp01(content.anchoredPosition.Y / r); }
        set { if (content == null) return; content.anchoredPosition = new Vector2(content.anchoredPosition.X, Mathf.Clamp01(value) * scrollRange.Y); }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        dragging = true;
        velocity = Vector2.Zero;
        view.screenToLocal(e.position, out lastLocal);
    }

    public void OnDrag(PointerEventData e)
    {
        if (content == null || !view.screenToLocal(e.position, out var local)) return;
        var d = local - lastLocal;
        lastLocal = local;
        move(d);
        float dt = MathF.Max(Time.unscaledDeltaTime, 1e-3f);
        velocity = Vector2.Lerp(velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        velocity = Vector2.Zero;
        // a notch up (positive wheel) shows what is above: the content moves down
        if (vertical) move(new Vector2(0, -e.scrollDelta * scrollSensitivity));
        else if (horizontal) move(new Vector2(e.scrollDelta * scrollSensitivity, 0));
    }

    void move(Vector2 d)
    {
        if (content == null) return;
        var p = content.anchoredPosition;
        if (horizontal) p.X += d.X;
        if (vertical) p.Y += d.Y;
        content.anchoredPosition = clamp(p);
    }

    Vector2 clamp(Vector2 p)
    {
        var r = scrollRange;
        if (vertical) p.Y = Math.Clamp(p.Y, 0f, r.Y);
        if (horizontal) p.X = Math.Clamp(p.X, -r.X, 0f);
        return p;
    }

    public override void LateUpdate()
    {
        if (content == null) return;
        if (!dragging && velocity.LengthSquared() > 1f)
        {
            float dt = Time.unscaledDeltaTime;
            velocity *= MathF.Pow(decelerationRate, dt);
            move(velocity * dt);
        }
        else if (!dragging) velocity = Vector2.Zero;
        content.anchoredPosition = clamp(content.anchoredPosition);
    }
}
