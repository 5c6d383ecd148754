namespace PowderRun.Tests.E2E;

/// <summary>A test that needs an X display (the test script provides Xvfb); it is skipped, saying why, without one.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs an X display: run ./test.sh, which starts Xvfb, or set DISPLAY";
    }
}
