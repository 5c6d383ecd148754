namespace PowderRun.Tests.Platform.Core;

public sealed class RandTests : EngineTest
{
    [Fact]
    public void FloatRangesIncludeBothEndsAndStayInside()
    {
        Assert.Equal(0f, Rand.toUnit(0u));
        Assert.Equal(1f, Rand.toUnit(uint.MaxValue));
        Assert.InRange(Rand.toUnit(uint.MaxValue - 256u), 0.9999f, 0.99999999f);
        for (int i = 0; i < 10_000; i++) Assert.InRange(Rand.Range(-3f, 5f), -3f, 5f);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-5, 5)]
    [InlineData(0, 6)]
    public void IntegerRangesExcludeTheTopAndReachEveryValue(int min, int max)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int v = Rand.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void AnEmptyIntegerRangeGivesItsMinimum() => Assert.Equal(4, Rand.Range(4, 4));

    [Fact]
    public void TheSameSeedGivesTheSameDraws()
    {
        Rand.InitState(123);
        var a = Enumerable.Range(0, 20).Select(_ => Rand.Range(0, 1000)).ToArray();
        Rand.InitState(123);
        var b = Enumerable.Range(0, 20).Select(_ => Rand.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);
    }

    [Fact]
    public void DiscAndBallPointsLieInside()
    {
        for (int i = 0; i < 5000; i++)
        {
            Assert.True(Rand.insideUnitCircle.LengthSquared() <= 1f);
            Assert.True(Rand.insideUnitSphere.LengthSquared() <= 1f);
            Assert.InRange(Rand.onUnitSphere.Length(), 0.999f, 1.001f);
        }
    }
}
