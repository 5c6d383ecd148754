namespace PowderRun.Platform.Ui;

/// <summary>
/// Entry points of the UI toolkit for the hosts: the window host calls <see cref="processInput"/> after
/// polling input (before the frame runs) and <see cref="draw"/> after the 3D picture.
/// </summary>
public static class UiSystem
{
    /// <summary>Routes this frame's pointer and keys to the canvases (the host calls it after polling input, before the frame).</summary>
    public static void processInput() => PointerRouter.process();

    /// <summary>Draws every canvas of the active scene over the 3D picture.</summary>
    public static void draw() => UiPainter.drawAll();

    /// <summary>True when the pointer is over a UI element that takes pointer input, or the current press began on one (the world's controls then ignore it).</summary>
    public static bool pointerOverUi => PointerRouter.hovered != null || PointerRouter.pressOnUi;

    /// <summary>The topmost graphic taking the pointer at a window point (pixels, y down), or null.</summary>
    public static Graphic? raycast(Vector2 screenPoint) => PointerRouter.raycast(screenPoint);
}
