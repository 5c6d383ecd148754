namespace PowderRun.Player;

/// <summary>
/// One on-screen steering button. The UI layer reports the pointer going down and up on it through
/// <see cref="setPressed"/>; steering reads <see cref="isPressed"/> through the input manager.
/// </summary>
public sealed class TouchButton : Component
{
    /// <summary>Receives the button's events (the ball; scene configuration).</summary>
    public ITouchInputReceiver? snowball;
    /// <summary>Prefix of the events sent to <see cref="snowball"/>.</summary>
    public string buttonName = "Unknown";

    bool pressed;

    // built once so that holding the button allocates nothing per frame
    string? downEvent, upEvent;

    public bool isPressed() => pressed;

    /// <summary>The pointer went down (true) or up (false) on the button; repeated reports are ignored.</summary>
    public void setPressed(bool value)
    {
        if (value == pressed) return;
        if (value)
        {
            snowball?.touchInput(downEvent ??= buttonName + "Down");
            pressed = true;
        }
        else
        {
            snowball?.touchInput(upEvent ??= buttonName + "Up");
            pressed = false;
        }
    }

    public override void Update()
    {
        if (pressed) snowball?.touchInput(buttonName);
    }

    // a button hidden under a held pointer never hears the release; let go so the ball stops steering
    public override void OnDisable() => setPressed(false);
}
