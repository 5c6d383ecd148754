namespace PowderRun.UI.Animation;

/// <summary>Keeps an image as opaque as a text (an icon fading with its label).</summary>
public sealed class ImageAlphaWithText : Component
{
    public Image? image;
    public Text? text;
    public override void Update() { if (image != null && text != null) image.color = image.color.withAlpha(text.color.a); }
}
