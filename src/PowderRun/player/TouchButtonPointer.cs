namespace PowderRun.Player;

/// <summary>Presses its steering button while the pointer is held down on the button's image.</summary>
public sealed class TouchButtonPointer : Component, IPointerDownHandler, IPointerUpHandler
{
    public TouchButton? button;

    public void OnPointerDown(PointerEventData e) => button?.setPressed(true);
    public void OnPointerUp(PointerEventData e) => button?.setPressed(false);
}
