namespace PowderRun.Platform;

/// <summary>
/// Entry points of the UI toolkit for the hosts. CONTRACT STUB: the toolkit fills these in.
/// </summary>
public static class UiSystem
{
    /// <summary>Routes this frame's pointer and keys to the canvases (the host calls it after polling input, before the frame).</summary>
    public static void processInput() { }

    /// <summary>Draws every canvas of the active scene over the 3D picture.</summary>
    public static void draw() { }

    /// <summary>True when the pointer is over a UI element that takes pointer input (the world's controls then ignore it).</summary>
    public static bool pointerOverUi => false;
}
