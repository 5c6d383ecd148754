namespace PowderRun.Platform.Ui;

/// <summary>
/// Entry points of the UI toolkit: the engine's frame calls <see cref="processInput"/> right after the
/// host handed over the devices' state (for every host, windowed or headless); <see cref="draw"/> comes
/// after the 3D picture.
/// </summary>
public static class UiSystem
{
    /// <summary>Routes this frame's pointer and wheel to the canvases and moves the menu focus (the engine calls it after the input, before the updates).</summary>
    public static void processInput()
    {
        PointerRouter.process();
        FocusNavigator.process();
    }

    /// <summary>Draws every canvas of the active scene over the 3D picture.</summary>
    public static void draw() => UiPainter.drawAll();

    /// <summary>True when the pointer is over a UI element that takes pointer input, or the current press began on one (the world's controls then ignore it).</summary>
    public static bool pointerOverUi => PointerRouter.hovered != null || PointerRouter.pressOnUi;

    /// <summary>The topmost graphic taking the pointer at a window point (pixels, y down), or null.</summary>
    public static Graphic? raycast(Vector2 screenPoint) => PointerRouter.raycast(screenPoint);
}
