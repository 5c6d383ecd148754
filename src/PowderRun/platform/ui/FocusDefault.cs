namespace PowderRun.Platform.Ui;

/// <summary>Marks a screen's main action: the focus starts here when the screen opens (else on the first control in reading order).</summary>
public sealed class FocusDefault : Component { }
