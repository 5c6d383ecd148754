namespace PowderRun.Platform;

/// <summary>
/// Runs the scenes with no window, GPU or audio, at a fixed frame time, as fast as the machine allows.
/// Tests, benchmarks and the autoplay soak use it. It has no devices: input is what tests and the
/// autoplay bot simulate, routed to the UI by the same frame as in the window.
/// </summary>
public sealed class HeadlessHost : IGameHost
{
    public float frameTime = 1f / 60f;
    public bool hasWindow => false;
    public int screenWidth { get; set; } = 1280;
    public int screenHeight { get; set; } = 720;

    /// <summary>Called after every frame (stats recording, test probes).</summary>
    public Action<int>? afterFrame;

    public void drawFrame() { }

    public void pollDevices() { }

    /// <summary>Runs <paramref name="frames"/> frames, or until something asks to quit.</summary>
    public void run(int frames)
    {
        Engine.host = this;
        for (int i = 0; i < frames && !Engine.quitRequested; i++)
        {
            Engine.RunFrame(frameTime);
            afterFrame?.Invoke(i);
        }
    }
}
