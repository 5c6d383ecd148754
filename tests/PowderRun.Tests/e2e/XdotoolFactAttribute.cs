namespace PowderRun.Tests.E2E;

/// <summary>A test that drives the game's window through the X server: it needs a display and xdotool, and is skipped, saying why, without them.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs an X display: run ./test.sh, which starts Xvfb, or set DISPLAY";
        else if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(static d => d.Length > 0 && File.Exists(Path.Combine(d, "xdotool"))))
            Skip = "needs xdotool to drive the window (apt-get install xdotool)";
    }
}
