/*
 * Checks a slope segment's height profile: seven cached corners, four units apart, span 24 units.
 * getHeight reads between them, and a run of segments joins up when each starts at the end height
 * of the one before.
 */
using PowderRun.World;

namespace PowderRun.Tests.World;

public class SlopeTests
{
    [Theory]
    [InlineData(-3f, 0f, 0f)]      // below the segment: its first corner
    [InlineData(9f, 6f, 0f)]       // beyond it: its last corner
    [InlineData(2.5f, 2f, 0.5f)]   // between corners 2 and 3: their midpoint
    [InlineData(6f, 6f, 0f)]
    [InlineData(0.25f, 0f, 0.25f)]
    public void getHeight_interpolates_between_corners_and_clamps_outside(float at, float corner, float weight)
    {
        var s = new Slope(240, 5f, -0.2f, 15f);
        int k = (int)corner;
        // The position is counted in corners, not world units: 2.5 is halfway from corner 2 to 3.
        // Corner 6 is the last, so it is read directly, as index 7 does not exist.
        float expected = k == 6 ? s.heightCache[6] : s.heightCache[k] + (s.heightCache[k + 1] - s.heightCache[k]) * weight;
        Assert.Equal(expected, s.getHeight(at), 4);
    }

    [Fact]
    public void WithoutNoiseASegmentIsAStraightLine()
    {
        var s = new Slope(48, 3f, -0.25f, 0f);
        // Corner 6 lies 24 units along: 3 + 24 * -0.25 = -3.
        for (int i = 0; i <= 6; i++) Assert.Equal(3f + 4 * i * -0.25f, s.heightCache[i], 5);
    }

    [Theory]
    [InlineData(0, 0f, -0.1f, 10f)]
    [InlineData(24, -2.4f, -0.159f, 17.04f)]
    [InlineData(2400, -300f, -0.5f, 38.3f)]
    public void AChainOfNoisySegmentsHasNoSteps(int position, float start, float gradient, float noise)
    {
        var first = new Slope(position, start, gradient, noise);
        Assert.Equal(start, first.getStartHeight(), 3);
        var next = new Slope(position + 24, first.getEndHeight(), gradient, noise);
        Assert.Equal(first.getEndHeight(), next.getStartHeight(), 3);
        // the profile noise is really there: the middle leaves the straight line
        bool bends = false;
        for (int i = 1; i < 6; i++) bends |= MathF.Abs(first.heightCache[i] - (start + 4 * i * gradient)) > 1e-3f;
        Assert.True(bends);
    }
}
