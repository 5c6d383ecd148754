namespace PowderRun.Platform.Ui;

/// <summary>
/// Keeps the menu focus off the controls under this object (a run's display: its pause button and steering
/// pads are worked by their own actions, not by moving a focus ring over the slope).
/// </summary>
public sealed class NoFocus : Component { }
