namespace PowderRun.Platform.Ui;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle, y up. Anchors are fractions of the
/// parent's rectangle; the pivot is a fraction of the element's own; <see cref="anchoredPosition"/> is
/// the pivot's offset from the anchors' reference point and <see cref="sizeDelta"/> what the element is
/// larger than the anchors' span. The position lives in the object's <see cref="Transform"/> (x, y of its
/// local position), so components that move, turn or scale the transform move UI elements as well.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100f, 100f);

    // the painter's record of this element's own drawing: its fingerprint, how many frames it has held
    // still, and whether it is drawn over the kept screen this frame (see UiPainter.plan)
    internal ulong drawStamp;
    internal int stillFrames;
    internal bool drawnLive;

    /// <summary>A press-feedback scale around the element's centre (buttons), applied to its whole subtree.</summary>
    public float feedbackScale = 1f;

    public Vector2 anchoredPosition
    {
        get { var p = transform.localPosition; return new Vector2(p.X, p.Y); }
        set { var p = transform.localPosition; transform.localPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>The nearest ancestor's rectangle, or null at a canvas root.</summary>
    public RectTransform? parentRect => transform.parent?.sceneObject.GetComponent<RectTransform>();

    /// <summary>The root canvas this element is drawn on, or null.</summary>
    public Canvas? rootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = transform; t != null; t = t.parent)
            {
                var c = t.sceneObject.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>Size of the parent's rectangle (the canvas size at a root).</summary>
    public Vector2 parentSize
    {
        get
        {
            var p = parentRect;
            if (p != null) return p.size;
            return Canvas.canvasSizeFor(Engine.screenWidth, Engine.screenHeight);
        }
    }

    /// <summary>The element's size in UI units.</summary>
    public Vector2 size
    {
        get
        {
            var own = sceneObject.GetComponent<Canvas>();
            if (own != null && own.isRoot) return own.size;
            var ps = parentSize;
            return new Vector2(ps.X * (anchorMax.X - anchorMin.X) + sizeDelta.X, ps.Y * (anchorMax.Y - anchorMin.Y) + sizeDelta.Y);
        }
    }

    /// <summary>The element's rectangle relative to its own pivot.</summary>
    public UiRect rect
    {
        get
        {
            var s = size;
            return new UiRect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var o = value - offsetMin;
            sizeDelta -= o;
            anchoredPosition += o * (Vector2.One - pivot);
        }
    }

    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var o = value - offsetMax;
            sizeDelta += o;
            anchoredPosition += o * pivot;
        }
    }

    /// <summary>Sets the width (axis 0) or height (axis 1) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float value)
    {
        var ps = parentSize;
        if (axis == 0) sizeDelta = new Vector2(value - ps.X * (anchorMax.X - anchorMin.X), sizeDelta.Y);
        else sizeDelta = new Vector2(sizeDelta.X, value - ps.Y * (anchorMax.Y - anchorMin.Y));
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Anchors the element at one point of the parent (fractions) with the same pivot, size and offset.</summary>
    public RectTransform place(Vector2 anchor, Vector2 size, Vector2 offset)
    {
        anchorMin = anchorMax = pivot = anchor;
        sizeDelta = size;
        anchoredPosition = offset;
        return this;
    }

    /// <summary>The pivot's position in the parent's pivot-relative coordinates.</summary>
    internal Vector2 pivotInParent()
    {
        var p = parentRect;
        UiRect pr = p != null ? p.rect : new UiRect(0, 0, parentSize.X, parentSize.Y);
        var a0 = new Vector2(pr.x + anchorMin.X * pr.width, pr.y + anchorMin.Y * pr.height);
        var a1 = new Vector2(pr.x + anchorMax.X * pr.width, pr.y + anchorMax.Y * pr.height);
        return a0 + (a1 - a0) * pivot + anchoredPosition;
    }

    /// <summary>Local (pivot-relative, y up) to the parent's local coordinates: scale, turn, feedback, place.</summary>
    internal Matrix3x2 localToParent()
    {
        var s = transform.localScale;
        var q = transform.localRotation;
        Matrix3x2 m;
        if (q == Quaternion.Identity) m = new Matrix3x2(s.X, 0, 0, s.Y, 0, 0);
        else
        {
            // an orthographic view of the turned plane: a turn about z spins, one about y squeezes
            var r = Matrix4x4.CreateFromQuaternion(q);
            m = new Matrix3x2(r.M11 * s.X, r.M12 * s.X, r.M21 * s.Y, r.M22 * s.Y, 0, 0);
        }
        if (feedbackScale != 1f)
        {
            var c = rect.center;
            m = Matrix3x2.CreateTranslation(-c) * Matrix3x2.CreateScale(feedbackScale) * Matrix3x2.CreateTranslation(c) * m;
        }
        var own = sceneObject.GetComponent<Canvas>();
        if (own != null && own.isRoot)
        {
            // a root canvas covers the window: its lower-left corner is the canvas origin
            var cs = own.size;
            return Matrix3x2.CreateTranslation(pivot.X * cs.X, pivot.Y * cs.Y);
        }
        var t = pivotInParent();
        m.M31 = t.X; m.M32 = t.Y;
        return m;
    }

    /// <summary>Local (pivot-relative) coordinates to the root canvas's coordinates (origin lower-left).</summary>
    public Matrix3x2 localToCanvas()
    {
        var m = localToParent();
        var p = parentRect;
        return p == null ? m : m * p.localToCanvas();
    }

    /// <summary>Converts a screen point (pixels, y down) to this element's pivot-relative coordinates.</summary>
    public bool screenToLocal(Vector2 screen, out Vector2 local)
    {
        var canvas = rootCanvas;
        var toScreen = localToCanvas() * (canvas?.canvasToScreen() ?? Canvas.canvasToScreenFor(Engine.screenWidth, Engine.screenHeight));
        if (!Matrix3x2.Invert(toScreen, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>This element's rectangle in screen pixels (y down), as the bounding box of its corners.</summary>
    public UiRect screenRect()
    {
        var canvas = rootCanvas;
        var m = localToCanvas() * (canvas?.canvasToScreen() ?? Canvas.canvasToScreenFor(Engine.screenWidth, Engine.screenHeight));
        var r = rect;
        var a = Vector2.Transform(r.min, m);
        var b = Vector2.Transform(r.max, m);
        var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }
}
