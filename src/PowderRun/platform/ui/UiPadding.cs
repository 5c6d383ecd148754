namespace PowderRun.Platform.Ui;

/// <summary>Inner margins of a layout group, in UI units.</summary>
public struct UiPadding
{
    public float left, right, top, bottom;
    public UiPadding(float all) { left = right = top = bottom = all; }
    public UiPadding(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
}
