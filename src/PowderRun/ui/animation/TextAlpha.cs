namespace PowderRun.UI.Animation;

/// <summary>Gives a text the colour of a raw image (a label fading with its picture).</summary>
public sealed class TextAlpha : Component
{
    public RawImage? image;
    public Text? text;
    public override void Update() { if (image != null && text != null) text.color = image.color; }
}
