using System.Runtime.InteropServices;

namespace PowderRun.Platform.Rendering;

/// <summary>Waiting for the GPU, for measuring only: what was asked of it is drawn before this returns.</summary>
public static class GpuSync
{
    /// <summary>Sends raylib's pending batch and waits until the GPU has done everything asked of it.</summary>
    public static void finish()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        glFinish();
    }

    [DllImport("libGL.so.1")]
    static extern void glFinish();
}
