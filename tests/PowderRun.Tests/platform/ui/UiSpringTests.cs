namespace PowderRun.Tests.Platform.Ui;

public sealed class UiSpringTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.05f)] // a loaded machine (the longest step a frame takes): an explicit step used to blow up here
    public void TheButtonFeedbackSpringSettlesOnItsTargetAtAnyFrameRate(float dt)
    {
        float value = 1f, velocity = 0f;
        float lo = value, hi = value;
        for (int i = 0; i < 200; i++)
        {
            Selectable.stepSpring(ref value, ref velocity, 0.92f, dt);
            lo = MathF.Min(lo, value); hi = MathF.Max(hi, value);
        }
        Assert.Equal(0.92f, value, 3);
        // critically damped: it moves toward the target without overshooting past it
        Assert.InRange(lo, 0.9199f, 1f);
        Assert.InRange(hi, 0.92f, 1.0001f);
    }
}
