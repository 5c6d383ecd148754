namespace PowderRun.Platform.Ui;

/// <summary>
/// Keyboard and gamepad in the menus: one control has the focus, shown by a ring (<see cref="FocusRing"/>).
/// The menu directions (arrows, WASD, d-pad, left stick) move it to the nearest control that way on
/// screen, Tab / RB and Shift+Tab / LB through all of them in reading order, and confirm works it (a click
/// for buttons and switches; left and right change a slider). Which controls take part is read from the
/// screen as it stands, so a button added to a screen later joins without any list to keep: every
/// interactable control the pointer could reach at its centre now, and those scrolled out of a scroll view
/// (the view scrolls to show the one focused). Controls under a <see cref="NoFocus"/> are left out; a
/// screen opens on its <see cref="FocusDefault"/>, else on its first control.
/// The mouse and the keys mix: moving the mouse hides the ring and the control under it takes the focus;
/// the first key or button press shows the ring again where it is, without moving it. Only while the
/// ring shows does confirm belong to the focus (and is consumed); hidden, it is left to the screen's own
/// shortcut (Return starts a run from the main menu).
/// </summary>
public static class FocusNavigator
{
    /// <summary>A held direction repeats after this delay, then at this interval (seconds).</summary>
    public const float REPEAT_DELAY = 0.4f, REPEAT_INTERVAL = 0.11f;
    /// <summary>Frames between looks for a new control while the focused one is gone (a screen is changing).</summary>
    const int LOOK_INTERVAL = 6;

    static readonly GameAction[] moves =
    {
        GameAction.MenuUp, GameAction.MenuDown, GameAction.MenuLeft, GameAction.MenuRight, GameAction.MenuNext, GameAction.MenuPrevious,
    };

    static readonly List<Selectable> all = new(), candidates = new();
    static readonly PointerEventData clickData = new();
    static Scene? sceneSeen;
    static Vector2 lastPointer = new(float.NaN);
    static GameAction heldMove;
    static bool moveHeld;
    static float heldFor, repeatIn;
    static int lookIn;

    /// <summary>The control with the focus (null when the screen has none).</summary>
    public static Selectable? focused { get; private set; }

    /// <summary>The ring shows: the last input was a key or a pad button.</summary>
    public static bool ringVisible { get; private set; }

    /// <summary>The engine's frame calls this after the pointer was routed, before the screens update.</summary>
    internal static void process()
    {
        var scene = SceneManager.activeScene;
        if (scene != sceneSeen) { focused = null; sceneSeen = scene; moveHeld = false; }
        followPointer();
        if (Actions.capturing) { moveHeld = false; return; }

        var move = nextMove();
        bool valid = eligible(focused);
        if (move is GameAction m)
        {
            if (!valid)
            {
                gather();
                focused = defaultControl();
                if (focused != null) { Actions.consume(m); ringVisible = true; reveal(focused); }
            }
            else
            {
                Actions.consume(m);
                // the first press after the mouse only shows where the focus is
                if (!ringVisible) ringVisible = true;
                else step(m);
            }
            return;
        }

        if (ringVisible && Actions.pressed(GameAction.Confirm))
        {
            if (valid) { Actions.consume(GameAction.Confirm); activate(focused!); }
            return;
        }

        // the focused control went away (the screen changed): the new screen's default takes it
        if (ringVisible && !valid && --lookIn <= 0)
        {
            lookIn = LOOK_INTERVAL;
            gather();
            focused = defaultControl();
            if (focused != null) reveal(focused);
        }
    }

    /// <summary>Moving the mouse hides the ring, and the control under the pointer takes the focus.</summary>
    static void followPointer()
    {
        var p = Input.pointerPosition;
        bool moved = !float.IsNaN(lastPointer.X) && p != lastPointer;
        lastPointer = p;
        if (!moved && !Input.pointerPressed) return;
        ringVisible = false;
        if (PointerRouter.find<Selectable>(PointerRouter.hovered) is Selectable s && eligible(s)) focused = s;
    }

    /// <summary>This frame's move: a fresh press, or the held one repeating.</summary>
    static GameAction? nextMove()
    {
        for (int i = 0; i < moves.Length; i++)
            if (Actions.pressed(moves[i]) && !(Actions.steeringLive && moves[i] is GameAction.MenuLeft or GameAction.MenuRight))
            {
                heldMove = moves[i];
                moveHeld = true;
                heldFor = 0f;
                repeatIn = REPEAT_DELAY;
                return moves[i];
            }
        if (!moveHeld) return null;
        if (!Actions.held(heldMove)) { moveHeld = false; return null; }
        float dt = MathF.Min(Time.unscaledDeltaTime, 0.1f);
        heldFor += dt;
        repeatIn -= dt;
        if (repeatIn > 0f) return null;
        repeatIn += REPEAT_INTERVAL;
        return heldMove;
    }

    static void step(GameAction m)
    {
        var from = focused!;
        if (from is Slider slider && m is GameAction.MenuLeft or GameAction.MenuRight)
        {
            float stepSize = slider.wholeNumbers ? 1f : (slider.maxValue - slider.minValue) / 20f;
            slider.value += m == GameAction.MenuLeft ? -stepSize : stepSize;
            return;
        }
        gather();
        Selectable? to = m switch
        {
            GameAction.MenuNext => inOrder(from, +1),
            GameAction.MenuPrevious => inOrder(from, -1),
            _ => nearest(from, m),
        };
        if (to == null) return;
        focused = to;
        reveal(to);
    }

    /// <summary>Works a control as a click would; a slider has no click.</summary>
    static void activate(Selectable s)
    {
        if (s is IPointerClickHandler c) c.OnPointerClick(clickData);
    }

    // ---- which controls take part ----

    static void gather()
    {
        all.Clear();
        candidates.Clear();
        SceneManager.activeScene.findAll(all);
        for (int i = 0; i < all.Count; i++) if (eligible(all[i])) candidates.Add(all[i]);
        sortReadingOrder(candidates);
    }

    /// <summary>A control that can take the focus now: live, interactable, not under a <see cref="NoFocus"/>, and within the pointer's reach.</summary>
    internal static bool eligible(Selectable? s)
    {
        if (s == null || s.isDestroyed || !s.isActiveAndEnabled || !s.IsInteractable()) return false;
        if (s is not IPointerClickHandler && s is not Slider) return false;
        ScrollView? view = null;
        for (var t = s.transform; t != null; t = t.parent)
        {
            var o = t.sceneObject;
            if (o.GetComponent<NoFocus>() is { enabled: true }) return false;
            if (view == null && t != s.transform && o.GetComponent<ScrollView>() is { enabled: true } sv) view = sv;
        }
        var rt = s.GetComponent<RectTransform>();
        if (rt == null) return false;
        if (view != null)
        {
            // in a scroll view: the view itself must be in reach; the control may be scrolled out of sight
            var vr = view.GetComponent<RectTransform>()!.screenRect();
            var hit = PointerRouter.raycast(vr.center);
            return hit != null && under(hit.transform, view.transform);
        }
        var r = rt.screenRect();
        if (r.width <= 0f || r.height <= 0f) return false;
        var top = PointerRouter.raycast(r.center);
        return top != null && PointerRouter.find<Selectable>(top) == s;
    }

    static bool under(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.parent) if (p == ancestor) return true;
        return false;
    }

    static Selectable? defaultControl()
    {
        for (int i = 0; i < candidates.Count; i++)
            if (candidates[i].GetComponent<FocusDefault>() != null) return candidates[i];
        return candidates.Count > 0 ? candidates[0] : null;
    }

    /// <summary>Top to bottom, then left to right; controls whose centres are within half a row count as one row.</summary>
    static void sortReadingOrder(List<Selectable> list)
    {
        // insertion sort: stable and allocation-free for a screen's few dozen controls
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var rc = list[i].GetComponent<RectTransform>()!.screenRect();
            int j = i - 1;
            while (j >= 0 && before(rc, list[j].GetComponent<RectTransform>()!.screenRect())) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    static bool before(UiRect a, UiRect b)
    {
        float rowTolerance = MathF.Min(a.height, b.height) * 0.5f;
        float dy = a.center.Y - b.center.Y;
        if (MathF.Abs(dy) > rowTolerance) return dy < 0f;
        return a.center.X < b.center.X;
    }

    static Selectable? inOrder(Selectable from, int direction)
    {
        if (candidates.Count == 0) return null;
        int i = candidates.IndexOf(from);
        if (i < 0) return candidates[0];
        return candidates[(i + direction + candidates.Count) % candidates.Count];
    }

    /// <summary>
    /// The control nearest that way: only those whose centre lies ahead of this one's edge count, and a
    /// sideways offset weighs double (beyond the two rectangles' overlap), so the row or column ahead wins.
    /// </summary>
    static Selectable? nearest(Selectable from, GameAction m)
    {
        var a = from.GetComponent<RectTransform>()!.screenRect();
        Vector2 d = m switch
        {
            GameAction.MenuUp => new Vector2(0, -1), GameAction.MenuDown => new Vector2(0, 1),
            GameAction.MenuLeft => new Vector2(-1, 0), _ => new Vector2(1, 0),
        };
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == from) continue;
            var b = c.GetComponent<RectTransform>()!.screenRect();
            var v = b.center - a.center;
            float ahead = Vector2.Dot(v, d);
            // ahead of the edge this way (a little slack for overlapping neighbours)
            float halfExtent = d.X != 0f ? a.width * 0.5f : a.height * 0.5f;
            if (ahead <= MathF.Min(halfExtent, 4f)) continue;
            float gap = d.X != 0f ? gapBetween(a.yMin, a.yMax, b.yMin, b.yMax) : gapBetween(a.xMin, a.xMax, b.xMin, b.xMax);
            float score = ahead + 2f * gap;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    static float gapBetween(float a0, float a1, float b0, float b1) => MathF.Max(0f, MathF.Max(b0 - a1, a0 - b1));

    /// <summary>Scrolls the scroll views around a control so that it is in sight.</summary>
    static void reveal(Selectable s)
    {
        var rt = s.GetComponent<RectTransform>();
        if (rt == null) return;
        for (var t = s.transform.parent; t != null; t = t.parent)
        {
            var view = t.sceneObject.GetComponent<ScrollView>();
            if (view == null || view.content == null) continue;
            var vp = (view.viewport ?? view.GetComponent<RectTransform>())!.screenRect();
            var r = rt.screenRect();
            var canvas = rt.rootCanvas;
            float scale = canvas != null ? canvas.scaleFactor : 1f;
            if (scale <= 0f) scale = 1f;
            var p = view.content.anchoredPosition;
            // content y grows as it scrolls up (towards its end); screen y grows downward
            if (view.vertical)
            {
                if (r.yMax > vp.yMax) p.Y += (r.yMax - vp.yMax + 8f) / scale;
                else if (r.yMin < vp.yMin) p.Y -= (vp.yMin - r.yMin + 8f) / scale;
            }
            var range = view.scrollRange;
            p.Y = Math.Clamp(p.Y, 0f, range.Y);
            view.content.anchoredPosition = p;
        }
    }

    /// <summary>Forgets the focus and the ring (a test's fresh start).</summary>
    internal static void resetAll()
    {
        focused = null;
        ringVisible = false;
        sceneSeen = null;
        lastPointer = new Vector2(float.NaN);
        moveHeld = false;
        all.Clear();
        candidates.Clear();
        lookIn = 0;
    }
}
