namespace PowderRun.UI.Settings;

/// <summary>
/// An image button used as an on/off switch. It shows <see cref="yesSprite"/> while on and
/// <see cref="noSprite"/> while off on <see cref="image"/>; our switches also slide a knob and recolour
/// their track, which is the same picture change drawn without image files.
/// </summary>
public sealed class ToggleUI : Component
{
    public Sprite? noSprite, yesSprite;
    public Image? image;
    public bool check;

    /// <summary>The switch's knob (optional): at the left edge while off, at the right edge while on.</summary>
    public RectTransform? knob;
    public float knobInset = 3f;
    public ColorF noColor = ColorF.white, yesColor = ColorF.white;

    public override void OnEnable() => show();

    /// <summary>Flips the switch and shows it.</summary>
    public void toggle()
    {
        check = !check;
        show();
    }

    public void set(bool state)
    {
        check = state;
        show();
    }

    void show()
    {
        if (image != null)
        {
            var s = check ? yesSprite : noSprite;
            if (s != null) image.sprite = s;
            image.color = check ? yesColor : noColor;
        }
        if (knob != null)
        {
            float x = check ? 1f : 0f;
            knob.anchorMin = knob.anchorMax = knob.pivot = new Vector2(x, 0.5f);
            knob.anchoredPosition = new Vector2(check ? -knobInset : knobInset, 0f);
        }
    }
}
