using PowderRun.Player;

namespace PowderRun.Calibration;

/// <summary>
/// A steering button of the calibration scene's own ball. It tells the ball of presses and releases
/// (which the ball ignores) and passes its state to the input manager's button, through which the
/// steering is read.
/// </summary>
public sealed class TouchButtonCalib : Component, IPointerDownHandler, IPointerUpHandler
{
    public Image? image;
    public SnowballCalib? snowball;
    public string buttonName = "Unknown";
    public bool pressed;
    /// <summary>The input manager's button this one drives (scene configuration).</summary>
    public TouchButton? input;

    string? downEvent, upEvent;

    public override void Start()
    {
        if (image != null) image.enabled = true;
    }

    public void OnPointerDown(PointerEventData e)
    {
        snowball?.touchInput(downEvent ??= buttonName + "Down");
        pressed = true;
        input?.setPressed(true);
    }

    public void OnPointerUp(PointerEventData e)
    {
        snowball?.touchInput(upEvent ??= buttonName + "Up");
        pressed = false;
        input?.setPressed(false);
    }

    public override void Update()
    {
        if (pressed) snowball?.touchInput(buttonName);
    }

    public override void OnDisable()
    {
        if (!pressed) return;
        pressed = false;
        input?.setPressed(false);
    }

    public bool isPressed() => pressed;
}
