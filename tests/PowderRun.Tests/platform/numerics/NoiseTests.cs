/*
 * Checks the properties that users of GradientNoise depend on: repeatable values per seed, a known
 * range, continuity, and settings that act as their formulas say. Most tests start from the same
 * base settings in world, change one of them and compare two fields over many sample points. Since
 * the noise has no simple expected values, they assert relations, limits or counts of differing
 * samples.
 */
namespace PowderRun.Tests.Platform.Numerics;

public class NoiseTests
{
    /// <summary>
    /// Returns a new instance on every call, so a test can change its settings without affecting
    /// another field.
    /// </summary>
    static GradientNoise world(int seed) => new(seed)
    {
        noiseType = NoiseType.PerlinFractal, fractalType = FractalType.FBM, octaves = 3,
        lacunarity = 2f, gain = 0.5f, frequency = 0.01f, interpolation = NoiseInterp.Quintic,
    };

    [Fact]
    public void SameSeedAndPointGiveTheSameValueAcrossInstances()
    {
        var a = world(12345);
        var b = world(12345);
        for (int i = 0; i < 500; i++)
        {
            // The points run through both positive and negative coordinates, and equality is
            // exact: two instances with the same settings must compute bit-equal floats.
            float x = i * 13.37f - 2000f, y = i * -7.1f + 300f;
            Assert.Equal(a.GetNoise(x, y), b.GetNoise(x, y));
        }
    }

    [Fact]
    public void DifferentSeedsGiveDifferentFields()
    {
        var a = world(1);
        var b = world(2);
        int differ = 0;
        for (int i = 0; i < 200; i++)
            if (MathF.Abs(a.GetNoise(i * 31f, i * 17f) - b.GetNoise(i * 31f, i * 17f)) > 1e-3f) differ++;
        // Some agreement is allowed, as two unrelated fields can come close to each other by
        // chance, and gradient noise is zero at its lattice points whatever the seed.
        Assert.True(differ > 180, $"only {differ} of 200 samples differ");
    }

    [Fact]
    public void ChangingTheSeedFieldRebuildsTheField()
    {
        var n = world(1);
        float before = n.GetNoise(123f, 456f);
        // Assigning the seed after a sample was taken must refresh whatever was derived from the
        // old one. Going back to 1 must restore the first value exactly, so nothing may be left
        // over from seed 99.
        n.seed = 99;
        Assert.Equal(world(99).GetNoise(123f, 456f), n.GetNoise(123f, 456f));
        n.seed = 1;
        Assert.Equal(before, n.GetNoise(123f, 456f));
    }

    [Theory]
    [InlineData(NoiseType.Perlin, FractalType.FBM, NoiseInterp.Quintic, 1)]
    [InlineData(NoiseType.PerlinFractal, FractalType.FBM, NoiseInterp.Quintic, 3)]
    [InlineData(NoiseType.PerlinFractal, FractalType.FBM, NoiseInterp.Hermite, 5)]
    [InlineData(NoiseType.PerlinFractal, FractalType.FBM, NoiseInterp.Linear, 3)]
    [InlineData(NoiseType.PerlinFractal, FractalType.Billow, NoiseInterp.Quintic, 3)]
    [InlineData(NoiseType.PerlinFractal, FractalType.RigidMulti, NoiseInterp.Quintic, 3)]
    public void ValuesStayWithinUnitRangeAndUseMostOfIt(NoiseType type, FractalType fractal, NoiseInterp interp, int octaves)
    {
        var n = new GradientNoise(777) { noiseType = type, fractalType = fractal, interpolation = interp, octaves = octaves, frequency = 0.05f };
        float min = float.MaxValue, max = float.MinValue;
        double sum = 0;
        const int side = 400;
        for (int i = 0; i < side; i++)
            for (int j = 0; j < side; j++)
            {
                float v = n.GetNoise(i * 3.7f - 700f, j * 2.9f - 500f);
                // Checked per sample, before the minimum and maximum are taken, so a NaN or
                // infinity fails at once.
                Assert.True(float.IsFinite(v));
                min = MathF.Min(min, v); max = MathF.Max(max, v);
                sum += v;
            }
        Assert.InRange(min, -1.05f, 1.05f);
        Assert.InRange(max, -1.05f, 1.05f);
        // a field squeezed into a narrow band would pass the bounds but break the terrain's amplitudes
        Assert.True(max - min > 0.9f, $"range {min} … {max} is too narrow");
        // Only FBM is expected to average near zero; Billow and RigidMulti fold the noise with an
        // absolute value, which shifts the mean.
        if (fractal == FractalType.FBM) Assert.InRange(sum / (side * side), -0.1, 0.1);
    }

    [Theory]
    [InlineData(NoiseInterp.Linear)]
    [InlineData(NoiseInterp.Hermite)]
    [InlineData(NoiseInterp.Quintic)]
    public void SmallStepsGiveSmallChanges(NoiseInterp interp)
    {
        var n = world(42);
        n.interpolation = interp;
        const float step = 0.01f; // world units; 1e-4 of a lattice cell at frequency 0.01
        float worst = 0f;
        for (int i = 0; i < 20000; i++)
        {
            float x = i * 0.731f - 5000f, y = i * 0.377f + 100f;
            float v = n.GetNoise(x, y);
            // Each axis is stepped separately, so a fault in the blending along one of them cannot
            // hide behind the other. The limit of 0.002 over 0.01 units permits a slope of 0.2 per
            // unit. The steps cover only about 1.4% of the distance between samples, so cell
            // borders are mostly missed here and have their own test.
            worst = MathF.Max(worst, MathF.Abs(n.GetNoise(x + step, y) - v));
            worst = MathF.Max(worst, MathF.Abs(n.GetNoise(x, y + step) - v));
        }
        Assert.True(worst < 0.002f, $"largest change over a {step} step: {worst}");
    }

    [Fact]
    public void LatticeCrossingsAreContinuousIncludingNegativeCoordinates()
    {
        // frequency 1: every integer is a cell border, where a wrong floor would jump
        var n = new GradientNoise(5) { frequency = 1f, octaves = 1 };
        for (int k = -50; k <= 50; k++)
        {
            // Truncating a coordinate would put -0.0001 in cell 0 instead of cell -1, which is why
            // negative borders are included. The two samples lie 0.0002 apart, so a continuous
            // field can change only slightly, and y stays inside a cell.
            float below = n.GetNoise(k - 1e-4f, 0.37f), above = n.GetNoise(k + 1e-4f, 0.37f);
            Assert.True(MathF.Abs(above - below) < 2e-3f, $"jump of {above - below} at x = {k}");
        }
    }

    [Fact]
    public void FrequencyScalesTheInput()
    {
        var a = world(8); a.frequency = 0.01f;
        var b = world(8); b.frequency = 0.02f;
        // Both sides sample the same lattice position, for example 20 * 0.01 = 10 * 0.02 = 0.2.
        // The comparison is rounded because the float products may differ in their last bits.
        for (int i = 0; i < 100; i++)
            Assert.Equal(a.GetNoise(i * 20f, i * 6f), b.GetNoise(i * 10f, i * 3f), 5);
    }

    [Fact]
    public void OctavesAndGainChangeTheField()
    {
        var one = world(3); one.octaves = 1;
        var three = world(3);
        var threeLowGain = world(3); threeLowGain.gain = 0.2f;
        int differOctaves = 0, differGain = 0;
        for (int i = 0; i < 200; i++)
        {
            float x = i * 9.1f, y = i * 4.3f;
            // Both counters compare against the unchanged three-octave field, so each shows the
            // effect of one setting alone.
            if (MathF.Abs(one.GetNoise(x, y) - three.GetNoise(x, y)) > 1e-3f) differOctaves++;
            if (MathF.Abs(three.GetNoise(x, y) - threeLowGain.GetNoise(x, y)) > 1e-3f) differGain++;
        }
        Assert.True(differOctaves > 150);
        Assert.True(differGain > 150);
    }

    [Fact]
    public void MoreOctavesAddFineDetail()
    {
        // curvature (the second difference) doubles with each octave at lacunarity 2 and gain 0.5
        static double roughness(GradientNoise n)
        {
            double total = 0;
            for (int i = 1; i < 5000; i++)
                total += MathF.Abs(n.GetNoise(i * 2f + 2f, 50f) - 2f * n.GetNoise(i * 2f, 50f) + n.GetNoise(i * 2f - 2f, 50f));
            return total;
        }
        var one = world(3); one.octaves = 1;
        var four = world(3); four.octaves = 4;
        // With these settings the fourth octave alone has 8 times the curvature of the first. Even
        // scaled back by the amplitude sum 1.875 that is about 4.3 times, so a factor of 2 leaves
        // ample room.
        Assert.True(roughness(four) > roughness(one) * 2.0, $"{roughness(four)} vs {roughness(one)}");
    }

    [Theory]
    [InlineData(1, 0.5f, 1f)]
    [InlineData(3, 0.5f, 1f / 1.75f)]
    [InlineData(4, 0.5f, 1f / 1.875f)]
    [InlineData(2, 0.25f, 1f / 1.25f)]
    public void FractalBoundingIsTheInverseAmplitudeSum(int octaves, float gain, float expected)
    {
        // Octaves and gain are set after construction, so the factor must follow later changes.
        // Three octaves at gain 0.5 sum to 1 + 0.5 + 0.25 = 1.75.
        var n = world(1); n.octaves = octaves; n.gain = gain;
        Assert.Equal(expected, n.fractalBounding, 5);
    }

    [Fact]
    public void SingleOctaveFractalEqualsPlainPerlin()
    {
        // With one octave the amplitude sum is 1, so scaling changes nothing and the values must
        // be equal exactly.
        var fractal = world(21); fractal.octaves = 1;
        var plain = world(21); plain.noiseType = NoiseType.Perlin;
        for (int i = 0; i < 100; i++)
            Assert.Equal(plain.GetNoise(i * 11f, i * 5f), fractal.GetNoise(i * 11f, i * 5f));
    }

    [Fact]
    public void SamplingDoesNotAllocate()
    {
        var n = world(4);
        float acc = 0f;
        // Warms up first, so that compilation and any one-time setup fall outside the measured
        // loop.
        for (int i = 0; i < 1000; i++) acc += n.GetNoise(i, i * 0.3f);
        const int samples = 10000;
        // The counter covers this thread only, so tests running in parallel do not disturb it. The
        // samples are summed into acc and checked at the end, which keeps their results in use.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < samples; i++) acc += n.GetNoise(i, i * 0.5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // the runtime may allocate a few bytes on this thread while it recompiles a hot method under
        // load; an allocation per sample would be at least 24 bytes each, 240 KB in all
        Assert.True(allocated < samples, allocated + " bytes allocated over " + samples + " samples");
        Assert.True(float.IsFinite(acc));
    }
}
