/*
 * Pins down the random streams: the bounds of their ranges, the shape of their points and, above
 * all, repeatability. Rand.InitState seeds the world stream, the cosmetic stream and the sequence
 * of world seeds together, and the tests reseed to compare runs. Drawing from one of them must not
 * shift the others.
 */
namespace PowderRun.Tests.Platform.Core;

public sealed class RandTests : EngineTest
{
    [Fact]
    public void FloatRangesIncludeBothEndsAndStayInside()
    {
        Assert.Equal(0f, Rand.toUnit(0u));
        Assert.Equal(1f, Rand.toUnit(uint.MaxValue));
        Assert.InRange(Rand.toUnit(uint.MaxValue - 256u), 0.9999f, 0.99999999f);
        for (int i = 0; i < 10_000; i++) Assert.InRange(Rand.cosmetic.Range(-3f, 5f), -3f, 5f);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-5, 5)]
    [InlineData(0, 6)]
    public void IntegerRangesExcludeTheTopAndReachEveryValue(int min, int max)
    {
        // Collects the distinct values; -5 to 5 must give exactly ten, from -5 to 4. With 10,000
        // draws, missing one by chance is practically impossible.
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int v = Rand.cosmetic.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
    }

    /// <summary>
    /// With equal bounds there is no value below the top, so the minimum is returned instead of an
    /// error.
    /// </summary>
    [Fact]
    public void AnEmptyIntegerRangeGivesItsMinimum() => Assert.Equal(4, Rand.cosmetic.Range(4, 4));

    [Fact]
    public void TheSameSeedGivesTheSameDrawsInBothStreamsAndTheStreamsDiffer()
    {
        static int[] draws(RandomStream s) => Enumerable.Range(0, 20).Select(_ => s.Range(0, 1000)).ToArray();
        Rand.InitState(123);
        var world = draws(Rand.world);
        var cosmetic = draws(Rand.cosmetic);
        // After reseeding, the streams are read in the opposite order; if they shared state, both
        // sequences would change.
        Rand.InitState(123);
        // the order of use between the streams does not matter
        Assert.Equal(cosmetic, draws(Rand.cosmetic));
        Assert.Equal(world, draws(Rand.world));
        Assert.NotEqual(world, cosmetic);
    }

    [Fact]
    public void WorldSeedsStartAtTheLaunchSeedAndFollowAFixedSequence()
    {
        Rand.InitState(42);
        var first = Enumerable.Range(0, 4).Select(_ => Rand.nextWorldSeed()).ToArray();
        // The launch seed itself comes first, so the first world can be reproduced from it
        // directly.
        Assert.Equal(42, first[0]);
        Assert.Equal(4, first.Distinct().Count());
        // cosmetic and world draws in between change nothing
        Rand.InitState(42);
        var again = new int[4];
        for (int i = 0; i < 4; i++)
        {
            // Makes 0, 3, 6 and then 9 draws from each stream before the next seed, so a
            // dependence on the amount drawn would show.
            for (int k = 0; k < 3 * i; k++) { Rand.cosmetic.Range(0f, 1f); Rand.world.Range(0f, 1f); }
            again[i] = Rand.nextWorldSeed();
        }
        Assert.Equal(first, again);
    }

    [Fact]
    public void DiscAndBallPointsLieInside()
    {
        for (int i = 0; i < 5000; i++)
        {
            Assert.True(Rand.cosmetic.insideUnitCircle.LengthSquared() <= 1f);
            Assert.True(Rand.cosmetic.insideUnitSphere.LengthSquared() <= 1f);
            // Surface points have length 1 only up to float rounding, hence the small tolerance.
            Assert.InRange(Rand.cosmetic.onUnitSphere.Length(), 0.999f, 1.001f);
        }
    }
}
