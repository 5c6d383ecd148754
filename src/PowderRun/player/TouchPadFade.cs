namespace PowderRun.Player;

/// <summary>
/// The two steering pads are drawn only while the pointer is what steers: a press on a pad fades them
/// in, steering with the keys or a gamepad's stick fades them out again. They take the pointer at any
/// opacity, so a first press on an invisible pad still steers (and shows them).
/// </summary>
public sealed class TouchPadFade : Component
{
    /// <summary>The pads' groups (scene configuration).</summary>
    public CanvasGroup[] pads = [];
    /// <summary>Seconds for a full fade in or out.</summary>
    public const float FADE_TIME = 0.25f;
    const float STICK_STEER = 0.3f;

    /// <summary>The pointer steered last (the pads are shown).</summary>
    public bool pointerSteers { get; private set; }
    public float alpha { get; private set; }

    public override void Awake() => apply();

    public override void Update()
    {
        var m = InputManager.hasInstance ? InputManager.instance : null;
        bool padPressed = m != null && ((m.left?.isPressed() ?? false) || (m.right?.isPressed() ?? false));
        bool otherSteering = Input.GetKey(Key.A) || Input.GetKey(Key.D) || Input.GetKey(Key.Left) || Input.GetKey(Key.Right)
            || MathF.Abs(Input.GetPadAxis(PadAxis.LeftX)) > STICK_STEER
            || Input.GetPadButton(PadButton.DpadLeft) || Input.GetPadButton(PadButton.DpadRight);
        bool touchMode = m == null || m.type == InputManager.ControllerType.TOUCH;
        pointerSteers = next(pointerSteers, padPressed, otherSteering) && touchMode;
        alpha = step(alpha, pointerSteers, Time.unscaledDeltaTime);
        apply();
    }

    /// <summary>Who steers now: a pad press wins over keys in the same frame; neither keeps the last.</summary>
    public static bool next(bool pointerSteered, bool padPressed, bool otherSteering)
        => padPressed || (!otherSteering && pointerSteered);

    /// <summary>The pads' opacity one frame on, towards shown or hidden.</summary>
    public static float step(float alpha, bool shown, float dt)
    {
        float d = FADE_TIME > 0f ? dt / FADE_TIME : 1f;
        return shown ? MathF.Min(1f, alpha + d) : MathF.Max(0f, alpha - d);
    }

    void apply()
    {
        for (int i = 0; i < pads.Length; i++)
            if (pads[i] != null) pads[i].alpha = alpha;
    }
}
