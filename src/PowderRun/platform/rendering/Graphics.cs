using RL = Raylib_cs.Raylib;

namespace PowderRun.Platform.Rendering;

/// <summary>Full-screen passes and read-back. Without a GPU, passes do nothing and read-back gives clear pixels.</summary>
public static class Graphics
{
    /// <summary>
    /// Draws <paramref name="material"/> (a plain copy when null) over the whole of <paramref name="destination"/>
    /// (null = the screen) with <paramref name="source"/> bound as "_MainTex"; <paramref name="pass"/> reaches the
    /// shader as <c>uniform int _Pass</c> (−1 when not given).
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, destination)) throw new ArgumentException("a blit cannot read and write the same render target");
        Renderer.blit(source, destination, material, pass);
    }

    /// <summary>The target's pixels, top row first (width × height), as display colours 0 … 1.</summary>
    public static ColorF[] readPixels(RenderTexture rt) => Renderer.readPixels(rt);

    /// <summary>The target's pixels as RGBA bytes, top row first.</summary>
    public static byte[] readPixelsRgba(RenderTexture rt) => Renderer.readPixelsRgba(rt);

    /// <summary>True when drawing really happens (a window and its GL context exist).</summary>
    public static bool available => Renderer.gpuReady;

    /// <summary>
    /// Opens a hidden window so that drawing works off-screen (tests, tools), once per process. False when
    /// there is no display. Everything is then drawn into render targets; the window never shows.
    /// </summary>
    internal static bool ensureOffscreenContext()
    {
        if (Renderer.gpuReady) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        RL.InitWindow(320, 240, "Powder Run (off-screen)");
        if (!RL.IsWindowReady()) return false;
        Renderer.init();
        return true;
    }

    /// <summary>Draw calls and triangles of the last frame.</summary>
    public static int lastDrawCalls => Renderer.lastDrawCalls;
    public static int lastTriangles => Renderer.lastTriangles;
}
