/*
 * Clicks and outside assignments both go through isOn, which stores the state and updates the
 * graphic before calling listeners.
 */
namespace PowderRun.Platform.Ui;

/// <summary>An on/off switch: a click flips <see cref="isOn"/>; <see cref="graphic"/> is shown only while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public Graphic? graphic;
    public readonly UiEvent<bool> onValueChanged = new();
    bool _isOn;

    public bool isOn
    {
        get => _isOn;
        // Assigning the current value returns early, so a listener that writes it back does not
        // recurse.
        set { if (_isOn == value) return; SetIsOnWithoutNotify(value); onValueChanged.Invoke(value); }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (graphic != null) graphic.enabled = value;
    }

    /// <summary>
    /// Brings a graphic assigned after the state was set into line, without notifying.
    /// </summary>
    public override void OnEnable() => SetIsOnWithoutNotify(_isOn);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Button.clickSound?.Invoke();
        isOn = !isOn;
    }
}
