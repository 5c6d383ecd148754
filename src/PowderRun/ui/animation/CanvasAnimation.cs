/*
 * Switches between screens by moving or fading the first child of each canvas. setScreen records
 * the outgoing and incoming roots, the start time and the kind of move; Update turns elapsed time
 * into progress p from 0 to 1 and hands it to apply, which poses both roots, the blur and the
 * overlay. When p reaches 1, doneAnimation writes end values and hides the outgoing canvas. The
 * prev and cur fields describe one transition at a time, so a running one must be finished before
 * they are overwritten. Missing canvases, roots, blur or overlay are skipped, not treated as
 * errors.
 */
using PowderRun.Effects;
using PowderRun.UI.Comfort;

namespace PowderRun.UI.Animation;

/// <summary>
/// The one owner of which screen shows. <see cref="setScreen"/> starts a transition from the current
/// screen to another; every frame the transition slides or fades the two root panels, ramps the blur
/// or flashes the white overlay, and at its end the outgoing canvas is hidden. A new request during a
/// transition first snaps the running one to its end.
/// </summary>
public sealed class CanvasAnimation : Component
{
    static CanvasAnimation? _instance;
    public static CanvasAnimation instance => _instance ?? throw new InvalidOperationException("CanvasAnimation.instance is not set: the scene has no screen switcher");
    public static bool hasInstance => _instance != null;

    static readonly ColorF WHITE = new(1, 1, 1, 1);

    // scene configuration
    public Canvas[] canvases = Array.Empty<Canvas>();
    public BlurEffect? blurEffect;
    public float maxBlurRadius = 2.5f;
    public ColorF blurColor = WHITE;
    public Image? overlay;
    public bool noUIMode;

    // state
    public ScreenType current = ScreenType.MAIN;
    public ScreenType prev = ScreenType.MAIN;
    public RectTransform? prevRect, curRect;
    public CanvasGroup? prevCG, curCG;
    public float animationSince;
    public float animationDuration = 1f;
    public AnimationType animationType;
    public bool animationDone = true;

    public override void Awake()
    {
        _instance = this;
        current = ScreenType.MAIN;
        // Caches MAIN's root so that the first transition has an outgoing panel to move.
        rootOf(ScreenType.MAIN, out curRect, out curCG);
    }

    public override void OnDestroy()
    {
        // A newer switcher may already have registered itself; only this one's own registration is
        // cleared.
        if (_instance == this) _instance = null;
    }

    public ScreenType getCurrentScreen() => current;

    /// <summary>Requests a transition to <paramref name="type"/>; a request for the screen already showing is ignored.</summary>
    public void setScreen(ScreenType type, AnimationType animationType, float duration)
    {
        // During a transition current is already the target, so asking again for that target does
        // not restart it.
        if (type == current) return;
        // Must run before prev and the roots are overwritten, since doneAnimation reads them.
        // Going from A to B and back to A midway hides A here, and the activation below shows it
        // again.
        if (!animationDone) doneAnimation();
        prev = current;
        prevRect = curRect;
        prevCG = curCG;
        current = type;
        animationSince = Time.time;
        animationDuration = duration;
        this.animationType = animationType;
        animationDone = false;
        if (!noUIMode) canvasOf(type)?.sceneObject.SetActive(true);
        rootOf(type, out curRect, out curCG);
    }

    public override void Update()
    {
        if (animationDone) return;
        // Remaining time over duration, subtracted from 1: started at 10 with duration 2, time
        // 10.5 gives 1 - 1.5 / 2 = 0.25. The maximum with 0 holds p at 1 after a late frame, and a
        // zero or negative duration completes on the next Update without dividing by zero.
        float p = animationDuration > 0f ? 1f - MathF.Max(animationSince + animationDuration - Time.time, 0f) / animationDuration : 1f;
        apply(p);
        if (p >= 1f) doneAnimation();
    }

    /// <summary>The springy slide: 0 at p = 0, 1 at p = 1, overshooting to about 1.089 near p = 0.58.</summary>
    public static float slideCurve(float p)
    {
        float q = 1f - p;
        // The cubic part eases out and the sine part, zero at both ends, adds the overshoot: p =
        // 0.5 gives 1 - 0.125 + 0.2 = 1.075.
        return 1f - q * q * q + 0.4f * q * MathF.Sin(MathF.PI * q);
    }

    void apply(float p)
    {
        float q = 1f - p;
        switch (animationType)
        {
            case AnimationType.DOWN:
                {
                    float s = slideCurve(p);
                    // Both panels use the same s, so they stay exactly one screen height apart,
                    // overshoot included: s = 1.075 puts them at -1.075 and -0.075.
                    setY(prevRect, -s); setY(curRect, 1f - s);
                    setBlur(p * maxBlurRadius, ColorF.Lerp(WHITE, blurColor, p));
                    break;
                }
            case AnimationType.UP:
                {
                    float s = slideCurve(p);
                    setY(prevRect, s); setY(curRect, s - 1f);
                    setBlur(q * maxBlurRadius, ColorF.Lerp(WHITE, blurColor, q));
                    break;
                }
            case AnimationType.ALPHA:
                setAlpha(prevCG, q); setAlpha(curCG, p);
                break;
            case AnimationType.BLUR_ON:
                setAlpha(prevCG, q); setAlpha(curCG, p);
                setBlur(p * maxBlurRadius, ColorF.Lerp(WHITE, blurColor, p));
                break;
            case AnimationType.BLUR_OFF:
                setAlpha(prevCG, q); setAlpha(curCG, p);
                setBlur(q * maxBlurRadius, ColorF.Lerp(blurColor, WHITE, p));
                break;
            case AnimationType.GOTO_MAIN:
                // The alphas flip in one step rather than fade, which goes unseen only because the
                // overlay is at full strength in the middle third.
                if (p < 0.33f)
                {
                    setAlpha(prevCG, 1f); setAlpha(curCG, 0f);
                    setOverlay(p / 0.33f);
                }
                else if (p <= 0.66f)
                {
                    setAlpha(prevCG, 0f); setAlpha(curCG, 1f);
                    setBlur(0f, WHITE);
                    setOverlay(1f);
                }
                else
                {
                    setAlpha(prevCG, 0f); setAlpha(curCG, 1f);
                    setBlur(0f, WHITE);
                    // Just past 0.66 this is slightly above 1, for example 0.335 / 0.33 at p =
                    // 0.665; ComfortOptions.cover clamps it.
                    setOverlay(q / 0.33f);
                }
                break;
        }
    }

    /// <summary>Completes the running transition at once: final positions, opacities and blur; hides the outgoing canvas.</summary>
    public void doneAnimation()
    {
        switch (animationType)
        {
            case AnimationType.DOWN:
                setY(prevRect, -1f); setY(curRect, 0f);
                setBlur(maxBlurRadius, blurColor);
                break;
            case AnimationType.BLUR_ON:
                setBlur(maxBlurRadius, blurColor);
                break;
            case AnimationType.UP:
                setY(prevRect, 1f); setY(curRect, 0f);
                setBlur(0f, WHITE);
                break;
            case AnimationType.BLUR_OFF:
                setBlur(0f, WHITE);
                break;
            case AnimationType.ALPHA:
                setAlpha(prevCG, 0f); setAlpha(curCG, 1f);
                break;
            case AnimationType.GOTO_MAIN:
                setBlur(0f, WHITE);
                setOverlay(0f);
                setAlpha(curCG, 1f); setAlpha(prevCG, 0f);
                break;
        }
        canvasOf(prev)?.sceneObject.SetActive(false);
        animationDone = true;
    }

    /// <summary>Places a root panel at a vertical offset in screen heights (anchors y from <paramref name="y"/> to y + 1).</summary>
    public void setCanvasYPos(RectTransform rect, float y)
    {
        rect.anchorMin = new Vector2(rect.anchorMin.X, y);
        rect.anchorMax = new Vector2(rect.anchorMax.X, y + 1f);
    }

    void setY(RectTransform? r, float y) { if (r != null) setCanvasYPos(r, y); }
    static void setAlpha(CanvasGroup? g, float a) { if (g != null) g.alpha = a; }

    void setBlur(float radius, ColorF color)
    {
        if (blurEffect == null) return;
        blurEffect.radius = radius;
        blurEffect.color = color;
    }

    void setOverlay(float alpha)
    {
        if (overlay == null) return;
        overlay.color = ComfortOptions.cover(alpha);
    }

    /// <summary>
    /// The enum's number is the index, so canvases must be ordered by ScreenType value; a value
    /// outside the array yields null.
    /// </summary>
    Canvas? canvasOf(ScreenType t) => (int)t >= 0 && (int)t < canvases.Length ? canvases[(int)t] : null;

    void rootOf(ScreenType t, out RectTransform? rect, out CanvasGroup? group)
    {
        rect = null; group = null;
        var c = canvasOf(t);
        if (c == null || c.transform.childCount == 0) return;
        var first = c.transform.GetChild(0).sceneObject;
        rect = first.GetComponent<RectTransform>();
        group = first.GetComponent<CanvasGroup>();
    }
}
