using PowderRun.UI.Language;

namespace PowderRun.UI.Settings;

/// <summary>
/// The Display tab: windowed or borderless fullscreen, the window size (stepping through the sizes the
/// monitor holds), vertical sync and the frame cap. Every choice is stored and applied at once through
/// <see cref="Display"/>; the page follows changes made elsewhere (F11, Alt+Enter) while it shows.
/// </summary>
public sealed class DisplayUI : Component
{
    public Text? windowedText, borderlessText;
    public RectTransform? modeUnderline;
    public Text? sizeText, capText;
    public Button? sizeLess, sizeMore, capLess, capMore;
    public ToggleUI? vsyncToggle;

    WindowMode shownMode;
    (int w, int h) shownSize;
    int shownCap = int.MinValue, shownLang = int.MinValue;
    bool shownVsync, shown;

    public override void OnEnable()
    {
        shown = false;
        refresh();
    }

    /// <summary>Frames between looks at the stored choices for a change made elsewhere (F11, Alt+Enter).</summary>
    const int LOOK_INTERVAL = 10;

    public override void Update()
    {
        if (Time.frameCount % LOOK_INTERVAL == 0) refresh();
    }

    public void selectMode(WindowMode m)
    {
        Display.mode = m;
        Log.Line("Display: " + (m == WindowMode.Borderless ? "borderless fullscreen" : "windowed"));
        refresh();
    }

    /// <summary>The next larger (<paramref name="step"/> 1) or smaller (−1) window size the monitor holds.</summary>
    public void stepSize(int step)
    {
        var sizes = Display.windowSizes();
        int at = nearest(sizes, Display.windowSize);
        int to = Math.Clamp(at + step, 0, sizes.Count - 1);
        if (to == at && sizes[at] == Display.windowSize) return;
        var (w, h) = sizes[to];
        if (!Display.setWindowSize(w, h)) return;
        Log.Line("Display: window " + w + " x " + h);
        refresh();
    }

    /// <summary>The next frame cap in <see cref="Display.FRAME_CAPS"/> (unlimited last).</summary>
    public void stepCap(int step)
    {
        var caps = Display.FRAME_CAPS;
        int at = capIndex(Display.frameCap);
        int to = Math.Clamp(at + step, 0, caps.Length - 1);
        if (!Display.setFrameCap(caps[to])) return;
        Log.Line("Display: frame cap " + (caps[to] > 0 ? caps[to].ToString() : "off"));
        refresh();
    }

    public void toggleVsync()
    {
        Display.vsync = !Display.vsync;
        Log.Line("Display: vsync " + (Display.vsync ? "on" : "off"));
        refresh();
    }

    /// <summary>Where a cap sits in the list; a cap not in it (the game's own rate) counts as the nearest one below it.</summary>
    static int capIndex(int cap)
    {
        var caps = Display.FRAME_CAPS;
        int i = Array.IndexOf(caps, cap);
        if (i >= 0) return i;
        if (cap <= 0) return caps.Length - 1;
        int best = 0;
        for (int j = 0; j < caps.Length; j++)
            if (caps[j] > 0 && caps[j] <= cap) best = j;
        return best;
    }

    /// <summary>The listed size closest in area to <paramref name="size"/>.</summary>
    static int nearest(List<(int width, int height)> sizes, (int w, int h) size)
    {
        int best = 0;
        long area = (long)size.w * size.h, bestGap = long.MaxValue;
        for (int i = 0; i < sizes.Count; i++)
        {
            if (sizes[i] == size) return i;
            long gap = Math.Abs((long)sizes[i].width * sizes[i].height - area);
            if (gap < bestGap) { bestGap = gap; best = i; }
        }
        return best;
    }

    void refresh()
    {
        var mode = Display.mode;
        var size = Display.windowSize;
        int cap = Display.frameCap;
        bool vsync = Display.vsync;
        int lang = LangManager.hasInstance ? LangManager.instance.currentLang : -1;
        if (shown && mode == shownMode && size == shownSize && cap == shownCap && vsync == shownVsync && lang == shownLang) return;
        shown = true;
        shownMode = mode; shownSize = size; shownCap = cap; shownVsync = vsync; shownLang = lang;

        var chosen = mode == WindowMode.Borderless ? borderlessText : windowedText;
        UiText.setActiveLook(windowedText, chosen == windowedText);
        UiText.setActiveLook(borderlessText, chosen == borderlessText);
        if (modeUnderline != null && chosen != null)
        {
            modeUnderline.transform.SetParent(chosen.transform, false);
            modeUnderline.anchoredPosition = new Vector2(0f, modeUnderline.anchoredPosition.Y);
            modeUnderline.SetSizeWithCurrentAnchors(0, UiText.preferredWidth(chosen));
        }

        // the borderless window covers the monitor: the size is the monitor's and cannot be chosen
        bool windowed = mode == WindowMode.Windowed;
        var sizes = Display.windowSizes();
        int at = nearest(sizes, size);
        if (sizeText != null)
        {
            var (w, h) = windowed || Display.monitorWidth <= 0 ? size : (Display.monitorWidth, Display.monitorHeight);
            sizeText.text = w + " × " + h;
        }
        if (sizeLess != null) sizeLess.interactable = windowed && (at > 0 || sizes[at] != size);
        if (sizeMore != null) sizeMore.interactable = windowed && (at < sizes.Count - 1 || sizes[at] != size);

        int ci = capIndex(cap);
        if (capText != null) capText.text = cap > 0 ? cap + " fps" : localized("UNLIMITED");
        if (capLess != null) capLess.interactable = ci > 0;
        if (capMore != null) capMore.interactable = ci < Display.FRAME_CAPS.Length - 1;
        vsyncToggle?.set(vsync);
    }

    static string localized(string key) => LangManager.hasInstance ? LangManager.instance.getLocalizedString(key) : key;
}
