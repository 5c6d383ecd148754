namespace PowderRun.Platform.Ui;

/// <summary>
/// Sends the pointer to the UI: the topmost graphic that takes the pointer is hit (later canvases and
/// later siblings are on top; scroll-view masks and groups that do not block are respected), and each
/// event goes to the first handler on the hit object or its ancestors. A press that turns into a drag
/// (more than a few pixels) is handed to the drag handler and no longer clicks.
/// </summary>
internal static class PointerRouter
{
    const float DRAG_THRESHOLD = 6f;

    static readonly PointerEventData data = new();
    static readonly List<Component> hoverNow = new(), hoverBefore = new();
    static Component? downTarget, clickTarget, dragTarget;
    static bool dragging;
    static Vector2 lastPosition;
    static Scene? sceneSeen;

    public static Graphic? hovered { get; private set; }

    /// <summary>The current press began over the UI (it stays the UI's until released).</summary>
    public static bool pressOnUi { get; private set; }

    public static void process()
    {
        var scene = SceneManager.activeScene;
        if (scene != sceneSeen) { reset(); sceneSeen = scene; }
        var pos = Input.pointerPosition;
        data.delta = pos - lastPosition;
        data.position = pos;
        lastPosition = pos;
        hovered = raycast(pos);
        data.hovered = hovered;

        updateHover();

        if (Input.pointerPressed)
        {
            pressOnUi = hovered != null;
            data.pressPosition = pos;
            data.dragging = dragging = false;
            downTarget = find<IPointerDownHandler>(hovered);
            clickTarget = find<IPointerClickHandler>(hovered);
            dragTarget = find<IDragHandler>(hovered);
            data.pointerPress = (downTarget ?? clickTarget)?.sceneObject;
            (downTarget as IPointerDownHandler)?.OnPointerDown(data);
        }

        if (Input.pointerHeld && alive(dragTarget))
        {
            if (!dragging && Vector2.Distance(pos, data.pressPosition) > DRAG_THRESHOLD)
            {
                dragging = data.dragging = true;
                // the press becomes a drag: whatever was pressed lets go without a click
                if (downTarget != null && downTarget != dragTarget && alive(downTarget)) (downTarget as IPointerUpHandler)?.OnPointerUp(data);
                if (downTarget != dragTarget) downTarget = null;
                clickTarget = null;
                (dragTarget as IBeginDragHandler)?.OnBeginDrag(data);
            }
            if (dragging && alive(dragTarget)) ((IDragHandler)dragTarget!).OnDrag(data);
        }

        if (!Input.pointerHeld && !Input.pointerReleased) pressOnUi = false;
        if (Input.pointerReleased)
        {
            if (alive(downTarget)) (downTarget as IPointerUpHandler)?.OnPointerUp(data);
            if (alive(clickTarget) && find<IPointerClickHandler>(hovered) == clickTarget) ((IPointerClickHandler)clickTarget!).OnPointerClick(data);
            if (dragging && alive(dragTarget)) (dragTarget as IEndDragHandler)?.OnEndDrag(data);
            downTarget = clickTarget = dragTarget = null;
            dragging = data.dragging = false;
            data.pointerPress = null;
        }

        if (Input.wheel != 0f)
        {
            data.scrollDelta = Input.wheel;
            (find<IScrollHandler>(hovered) as IScrollHandler)?.OnScroll(data);
            data.scrollDelta = 0f;
        }
    }

    static bool alive(Component? c) => c != null && !c.isDestroyed && c.isActiveAndEnabled;

    static void updateHover()
    {
        hoverNow.Clear();
        for (var t = hovered?.transform; t != null; t = t.parent)
        {
            var comps = t.sceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if ((comps[i] is IPointerEnterHandler || comps[i] is IPointerExitHandler) && comps[i].isActiveAndEnabled) hoverNow.Add(comps[i]);
        }
        for (int i = 0; i < hoverBefore.Count; i++)
            if (!hoverNow.Contains(hoverBefore[i]) && !hoverBefore[i].isDestroyed) (hoverBefore[i] as IPointerExitHandler)?.OnPointerExit(data);
        for (int i = 0; i < hoverNow.Count; i++)
            if (!hoverBefore.Contains(hoverNow[i])) (hoverNow[i] as IPointerEnterHandler)?.OnPointerEnter(data);
        hoverBefore.Clear();
        hoverBefore.AddRange(hoverNow);
    }

    /// <summary>The first enabled component implementing <typeparamref name="T"/> on the object or its ancestors.</summary>
    internal static Component? find<T>(Graphic? from) where T : class
    {
        for (var t = from?.transform; t != null; t = t.parent)
        {
            var comps = t.sceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return comps[i];
        }
        return null;
    }

    /// <summary>The topmost graphic at a window point that takes the pointer, or null.</summary>
    public static Graphic? raycast(Vector2 screen)
    {
        var roots = UiPainter.collectRoots();
        Graphic? best = null;
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            hit(c.sceneObject, c.canvasToScreen(), screen, false, ref best);
        }
        return best;
    }

    static void hit(SceneObject o, Matrix3x2 parentToScreen, Vector2 screen, bool clipped, ref Graphic? best)
    {
        if (!o.activeInHierarchy) return;
        var rt = o.GetComponent<RectTransform>();
        if (rt == null) return;
        var comps = o.components;
        bool masks = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.enabled && !g.blocksRaycasts) return;
            if (comps[i] is RectMask m && m.enabled) masks = true;
        }
        var toScreen = rt.localToParent() * parentToScreen;
        if (!Matrix3x2.Invert(toScreen, out var inv)) return;
        var local = Vector2.Transform(screen, inv);
        if (!clipped)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.raycastTarget && gr.enabled && gr.hitTest(local)) best = gr;
        if (masks && !rt.rect.Contains(local)) clipped = true;
        var ch = o.transform.children;
        for (int i = 0; i < ch.Count; i++) hit(ch[i].sceneObject, toScreen, screen, clipped, ref best);
    }

    /// <summary>Forgets everything, the last scene and pointer position too (a test's fresh start).</summary>
    internal static void resetAll()
    {
        reset();
        sceneSeen = null;
        lastPosition = Vector2.Zero;
        data.delta = data.position = data.pressPosition = Vector2.Zero;
        data.scrollDelta = 0f;
    }

    internal static void reset()
    {
        hoverNow.Clear(); hoverBefore.Clear();
        downTarget = clickTarget = dragTarget = null;
        dragging = false;
        pressOnUi = false;
        hovered = null;
        data.pointerPress = null; data.hovered = null; data.dragging = false;
    }
}
