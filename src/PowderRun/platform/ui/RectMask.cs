namespace PowderRun.Platform.Ui;

/// <summary>Clips the drawing and the pointer of its children to its own rectangle (scroll-view viewports).</summary>
public sealed class RectMask : Component { }
