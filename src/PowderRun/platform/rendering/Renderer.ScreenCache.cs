using Rlgl = Raylib_cs.Rlgl;

namespace PowderRun.Platform.Rendering;

/// <summary>
/// The kept screen: while the canvases over the world stand still, the world's picture and the
/// canvases are drawn into one full-size target and copied to the screen; as long as neither changes,
/// a frame is that copy alone (no world pass, no UI drawing). Whatever moves on the canvases (or a
/// graphic whose pixels cannot be fingerprinted) sends the frame straight to the screen again.
/// </summary>
internal static partial class Renderer
{
    static RenderTexture? composed;
    // what the composed picture holds, and the canvases' fingerprint of the frame before
    static ulong composedUi, composedWorld, previousUi;
    static bool composedValid, composing, previousUiKnown;
    // the world part of the screen: the same number while the screen's world picture is unchanged
    static ulong worldStamp, worldCounter = 1;
    // frames since the world's picture was last the same as the frame before
    static int framesSinceWorldStill = int.MaxValue;
    /// <summary>A world that stood still this recently counts as still (the time of day redraws it every few frames).</summary>
    const int WORLD_STILL_FRAMES = 10;

    /// <summary>Frames shown from the composed picture, and frames that built it (for the stats file and tests).</summary>
    public static int composedFramesShown { get; private set; }
    public static int composedFramesBuilt { get; private set; }

    /// <summary>Turns the kept screen off (tests compare both ways of drawing).</summary>
    internal static bool composeScreen = true;

    /// <summary>
    /// Decides after the cameras whether this frame is the composed picture again (true: it was copied
    /// to the screen and nothing else is drawn), or whether the world goes into the composed target
    /// for the canvases to be drawn over it (<see cref="composing"/>).
    /// </summary>
    static bool showComposed(int screenW, int screenH, bool worldUnchanged, bool worldCleared, ulong ui, bool uiKnown)
    {
        if (!worldUnchanged) worldStamp = worldCleared ? 1 : ++worldCounter;
        framesSinceWorldStill = worldUnchanged || worldCleared ? 0 : Math.Min(framesSinceWorldStill, int.MaxValue - 1) + 1;
        bool uiStill = uiKnown && previousUiKnown && ui == previousUi;
        previousUi = ui;
        previousUiKnown = uiKnown;
        composing = false;
        // a world that moves every frame (a run) would be copied once more for nothing
        if (!composeScreen || !uiStill || framesSinceWorldStill > WORLD_STILL_FRAMES)
        {
            composedValid = false;
            if (composed != null) { composed.release(); composed = null; }
            return false;
        }
        if (composed != null && (composed.width != screenW || composed.height != screenH)) { composed.release(); composed = null; composedValid = false; }
        if (composedValid && composed != null && composed.isCreated && composedUi == ui && composedWorld == worldStamp)
        {
            copyToScreen(composed, screenW, screenH);
            composedFramesShown++;
            return true;
        }
        composed ??= new RenderTexture(screenW, screenH) { name = "Composed screen" };
        composedValid = false;
        composing = true;
        composedUi = ui;
        composedWorld = worldStamp;
        return false;
    }

    /// <summary>The framebuffer this frame's screen picture goes to: the composed target while composing, else the screen.</summary>
    static uint screenTarget => composing && composed != null ? composed.framebuffer : 0u;

    /// <summary>
    /// After the world of a frame was drawn: while composing, the canvases are drawn into the composed
    /// target from here until <see cref="finishScreen"/>.
    /// </summary>
    static void beginCanvases(int screenW, int screenH)
    {
        if (!composing || composed == null) return;
        Rlgl.EnableFramebuffer(composed.framebuffer);
        Rlgl.Viewport(0, 0, screenW, screenH);
    }

    /// <summary>Ends a frame's canvases: a composed picture is now complete and is copied to the screen.</summary>
    public static void finishScreen(int screenW, int screenH)
    {
        if (!gpuReady || !composing || composed == null) return;
        Rlgl.DrawRenderBatchActive();
        composing = false;
        composedValid = true;
        composedFramesBuilt++;
        copyToScreen(composed, screenW, screenH);
    }

    static void copyToScreen(RenderTexture source, int screenW, int screenH)
    {
        Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, source.framebuffer);
        Rlgl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);
        rlBlitFramebuffer(0, 0, source.width, source.height, 0, 0, screenW, screenH, GL_COLOR_BUFFER_BIT);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenW, screenH);
        drawCalls++;
    }

    static void forgetComposed()
    {
        composed?.release();
        composed = null;
        composedValid = composing = previousUiKnown = false;
    }
}
