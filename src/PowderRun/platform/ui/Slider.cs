namespace PowderRun.Platform.Ui;

/// <summary>
/// A horizontal value control from <see cref="minValue"/> to <see cref="maxValue"/>. Pressing sets the
/// value under the pointer and dragging follows it; <see cref="fillRect"/> stretches to the value and
/// <see cref="handleRect"/> sits at it (both are anchored inside their parents, the track).
/// <see cref="SetValueWithoutNotify"/> changes the value without calling the listeners.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public float minValue, maxValue = 1f;
    public bool wholeNumbers;
    public readonly UiEvent<float> onValueChanged = new();
    float _value;

    public Slider() => pressedScale = 1f;

    public float value
    {
        get => _value;
        set
        {
            var v = clampValue(value);
            if (v == _value) return;
            _value = v;
            updateVisuals();
            onValueChanged.Invoke(v);
        }
    }

    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Mathf.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v)
    {
        _value = clampValue(v);
        updateVisuals();
    }

    float clampValue(float v)
    {
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        return wholeNumbers ? MathF.Round(v) : v;
    }

    public override void OnEnable() => updateVisuals();

    void updateVisuals()
    {
        float n = normalizedValue;
        if (fillRect != null) { fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y); fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y); }
        if (handleRect != null) { handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y); handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y); }
    }

    /// <summary>The rectangle the value is read across: the handle's or the fill's parent, else the slider.</summary>
    RectTransform track => handleRect?.parentRect ?? fillRect?.parentRect ?? GetComponent<RectTransform>()!;

    void setFromPointer(Vector2 screen)
    {
        var t = track;
        if (t == null || !t.screenToLocal(screen, out var local)) return;
        var r = t.rect;
        if (r.width <= 0) return;
        normalizedValue = (local.X - r.xMin) / r.width;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) setFromPointer(e.position);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) setFromPointer(e.position);
    }
}
