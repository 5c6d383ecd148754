namespace PowderRun.Platform.Ui;

/// <summary>
/// Base of the controls: tracks hover and press and shows them on the <see cref="targetGraphic"/>
/// (a tint) and on its own rectangle (a slight shrink while pressed, a springy return on release).
/// A control is interactable only when it and every <see cref="CanvasGroup"/> above it allow it.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public ColorF normalColor = ColorF.white;
    public ColorF highlightedColor = new(0.93f, 0.97f, 1f, 1f);
    public ColorF pressedColor = new(0.78f, 0.86f, 0.95f, 1f);
    public ColorF disabledColor = new(0.75f, 0.75f, 0.75f, 0.55f);
    /// <summary>Scale of the control while pressed (1 = no shrink).</summary>
    public float pressedScale = 0.94f;

    protected bool hovering, pressing;
    float scale = 1f, scaleVelocity;

    public bool isHovered => hovering;
    public bool isPressed => pressing;

    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.sceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    public virtual void OnPointerEnter(PointerEventData e) => hovering = true;
    public virtual void OnPointerExit(PointerEventData e) => hovering = false;
    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) pressing = true; }
    public virtual void OnPointerUp(PointerEventData e) => pressing = false;

    public override void OnDisable()
    {
        hovering = pressing = false;
        scale = 1f; scaleVelocity = 0f;
        applyFeedback();
    }

    public override void Update()
    {
        // a critically damped spring toward the state's scale: quick shrink, soft settle
        float target = pressing ? pressedScale : hovering && IsInteractable() ? 1.03f : 1f;
        float dt = MathF.Min(Time.unscaledDeltaTime, 0.05f);
        stepSpring(ref scale, ref scaleVelocity, target, dt);
        applyFeedback();
    }

    /// <summary>
    /// One step of the critically damped spring, solved exactly rather than integrated: an explicit step
    /// blows up once a frame is longer than about 1/28 s (a loaded machine), growing the button without
    /// bound until it vanished.
    /// </summary>
    internal static void stepSpring(ref float value, ref float velocity, float target, float dt)
    {
        const float omega = 28f;
        float x = value - target;
        float e = MathF.Exp(-omega * dt);
        float k = velocity + omega * x;
        value = target + (x + k * dt) * e;
        velocity = (velocity - omega * k * dt) * e;
        if (!float.IsFinite(value) || !float.IsFinite(velocity)) { value = target; velocity = 0f; }
    }

    void applyFeedback()
    {
        if (targetGraphic != null)
            targetGraphic.stateTint = !IsInteractable() ? disabledColor : pressing ? pressedColor : hovering ? highlightedColor : normalColor;
        var rt = GetComponent<RectTransform>();
        if (rt != null) rt.feedbackScale = scale;
    }
}
