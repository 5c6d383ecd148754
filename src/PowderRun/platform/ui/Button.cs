namespace PowderRun.Platform.Ui;

/// <summary>A clickable control: a click (press and release over it) calls <see cref="onClick"/> and plays the click sound.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly UiEvent onClick = new();

    /// <summary>Called for every click of every button (the game's click sound hooks in here).</summary>
    public static Action? clickSound;

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        clickSound?.Invoke();
        onClick.Invoke();
    }

    /// <summary>Acts as if clicked (keyboard shortcuts, tests).</summary>
    public void click() => OnPointerClick(null!);
}
