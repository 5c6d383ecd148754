namespace PowderRun.Platform.Ui;

/// <summary>Overrides what a layout group reads from an element: preferred sizes (negative = not set), or leave it out.</summary>
public sealed class LayoutElement : Component
{
    public float preferredWidth = -1f, preferredHeight = -1f;
    public bool ignoreLayout;
}
