namespace PowderRun.Platform.Ui;

/// <summary>Which graphics a drawing of the canvases paints.</summary>
internal enum UiLayer
{
    /// <summary>Every graphic, in order.</summary>
    All,
    /// <summary>The graphics that hold still: drawn once into the kept screen.</summary>
    Kept,
    /// <summary>The graphics that move, drawn every frame over the kept screen.</summary>
    Live,
}

/// <summary>
/// Splitting the canvases into what holds still and what moves. An element whose own drawing (place,
/// opacity, clipping, graphics) changed within the last few frames is live; so is every element drawn
/// after a live one that may cover some of its pixels. All the others are kept: drawn once over the
/// world into the kept screen (see the renderer) and copied while the fingerprint of that layer stays.
/// Drawing the live ones over the copy gives the same picture as drawing all in order, because no kept
/// element drawn after a live one touches its pixels.
/// </summary>
internal static partial class UiPainter
{
    /// <summary>Frames an element must hold still before it joins the kept layer (a hover fade does not rebuild it every frame).</summary>
    internal const int STILL_FRAMES_TO_KEEP = 4;

    static readonly List<UiRect> liveAreas = new();

    /// <summary>Elements drawn live in the last plan (for tests and the stats file).</summary>
    internal static int liveElements { get; private set; }

    /// <summary>
    /// True when a live element of the last plan covers most of the screen (a moving full-screen
    /// picture): everything over it is live too, and a kept screen would only add a copy.
    /// </summary>
    internal static bool liveCoversScreen { get; private set; }
    static float screenArea;

    /// <summary>
    /// Decides this frame's layers for <paramref name="list"/> and returns the fingerprint of the kept
    /// layer. <paramref name="known"/> is false when some graphic's pixels cannot be told from its state:
    /// then nothing may be kept and everything is drawn with <see cref="UiLayer.All"/>.
    /// </summary>
    internal static ulong plan(List<Canvas> list, int screenWidth, int screenHeight, out bool known)
    {
        ulong h = Fingerprint.mix(Fingerprint.mix(Fingerprint.START, screenWidth), screenHeight);
        known = true;
        liveAreas.Clear();
        liveElements = 0;
        liveCoversScreen = false;
        screenArea = (float)screenWidth * screenHeight;
        if (list.Count == 0) return h;
        for (int i = firstVisible(list); i < list.Count; i++)
        {
            var c = list[i];
            h = Fingerprint.mix(h, c);
            h = planNode(h, c.sceneObject, c.canvasToScreen(), 1f, Fingerprint.START, ref known);
        }
        return h;
    }

    /// <summary><paramref name="clip"/>: the fingerprint of the clipping rectangles above <paramref name="o"/> (part of every element's own drawing).</summary>
    static ulong planNode(ulong h, SceneObject o, Matrix3x2 parentToScreen, float alpha, ulong clip, ref bool known)
    {
        if (!o.activeInHierarchy) return h;
        var rt = o.GetComponent<RectTransform>();
        if (rt == null) return h;
        var comps = o.components;
        bool masked = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.enabled) alpha *= g.alpha;
            else if (comps[i] is RectMask m && m.enabled) masked = true;
        }
        if (alpha <= 0.001f) return h;
        var toScreen = rt.localToParent() * parentToScreen;
        var r = rt.rect;
        ulong own = Fingerprint.mix(Fingerprint.mix(Fingerprint.mix(Fingerprint.mix(clip, toScreen), r.min), r.max), alpha);
        var paint = new UiPaint(new Matrix3x2(1, 0, 0, -1, r.xMin, r.yMax) * toScreen, toScreen, r, alpha);
        bool draws = false;
        UiRect area = default;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.enabled || gr.isDestroyed) continue;
            known &= gr.stamp(ref own);
            var e = gr.screenExtent(paint);
            if (e.width <= 0f || e.height <= 0f) continue;
            area = draws ? union(area, e) : e;
            draws = true;
        }
        if (own != rt.drawStamp) { rt.drawStamp = own; rt.stillFrames = 0; }
        else if (rt.stillFrames < STILL_FRAMES_TO_KEEP) rt.stillFrames++;
        bool live = draws && (rt.stillFrames < STILL_FRAMES_TO_KEEP || coversLive(area));
        rt.drawnLive = live;
        if (live)
        {
            liveAreas.Add(area);
            liveElements++;
            liveCoversScreen |= area.width * area.height >= 0.9f * screenArea;
        }
        else if (draws) h = Fingerprint.mix(Fingerprint.mix(h, o), own);
        // a mask clips the children to its rectangle on screen: moving or sizing it changes their pixels
        if (masked) clip = Fingerprint.mix(Fingerprint.mix(clip, toScreen), Fingerprint.mix(Fingerprint.mix(Fingerprint.START, r.min), r.max));
        var ch = o.transform.children;
        for (int i = 0; i < ch.Count; i++) h = planNode(h, ch[i].sceneObject, toScreen, alpha, clip, ref known);
        // the end of a child list, so a subtree moved up a level changes the fingerprint
        return Fingerprint.mix(h, 0x5EEDu);
    }

    static bool coversLive(UiRect area)
    {
        for (int i = 0; i < liveAreas.Count; i++)
        {
            var l = liveAreas[i];
            if (area.xMin < l.xMax && l.xMin < area.xMax && area.yMin < l.yMax && l.yMin < area.yMax) return true;
        }
        return false;
    }

    static UiRect union(UiRect a, UiRect b)
    {
        float x0 = MathF.Min(a.xMin, b.xMin), y0 = MathF.Min(a.yMin, b.yMin);
        return new UiRect(x0, y0, MathF.Max(a.xMax, b.xMax) - x0, MathF.Max(a.yMax, b.yMax) - y0);
    }
}
