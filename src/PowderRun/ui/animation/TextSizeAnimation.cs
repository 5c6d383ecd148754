namespace PowderRun.UI.Animation;

/// <summary>Copies an animated size onto a text's font size (whole units).</summary>
public sealed class TextSizeAnimation : Component
{
    public Text? text;
    public float size;
    public override void Update() { if (text != null) text.fontSize = (int)size; }
}
