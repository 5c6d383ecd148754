/*
 * Checks the comfort options by calculation, without building a scene. The safe gauge colours are
 * passed through matrices that imitate colour blindness, and then compared by distance and by
 * brightness. The other tests flip the static switches safeGauge and reducedFlashes and read what
 * gauge and cover return.
 */
using PowderRun.UI.Comfort;

namespace PowderRun.Tests.UI.Comfort;

public sealed class ComfortOptionsTests : EngineTest
{
    // linear-light simulation matrices for complete dichromacy (Machado, Oliveira and Fernandes, severity 1)
    static readonly float[][] protanopia = { new[] { 0.152286f, 1.052583f, -0.204868f }, new[] { 0.114503f, 0.786281f, 0.099216f }, new[] { -0.003882f, -0.048116f, 1.051998f } };
    static readonly float[][] deuteranopia = { new[] { 0.367322f, 0.860646f, -0.227968f }, new[] { 0.280085f, 0.672501f, 0.047413f }, new[] { -0.011820f, 0.042940f, 0.968881f } };
    static readonly float[][] tritanopia = { new[] { 1.255528f, -0.076749f, -0.178779f }, new[] { -0.078411f, 0.930809f, 0.147602f }, new[] { 0.004733f, 0.691367f, 0.303900f } };

    /// <summary>
    /// Gives the colour as linear light after the matrix. The channels are raised to 2.2 first,
    /// because the matrices are meant for linear values and not for the stored ones.
    /// </summary>
    static Vector3 seenWith(float[][] m, ColorF c)
    {
        float r = MathF.Pow(c.r, 2.2f), g = MathF.Pow(c.g, 2.2f), b = MathF.Pow(c.b, 2.2f);
        return new Vector3(m[0][0] * r + m[0][1] * g + m[0][2] * b, m[1][0] * r + m[1][1] * g + m[1][2] * b, m[2][0] * r + m[2][1] * g + m[2][2] * b);
    }

    /// <summary>
    /// Expects linear light. The weights add up to 1, so white gives 1, and green counts most.
    /// </summary>
    static float luminance(Vector3 linear) => 0.2126f * linear.X + 0.7152f * linear.Y + 0.0722f * linear.Z;

    [Theory]
    [InlineData("normal vision")]
    [InlineData("protanopia")]
    [InlineData("deuteranopia")]
    [InlineData("tritanopia")]
    public void TheSafeGaugeColoursStayApartInColourAndBrightnessForEveryKindOfColourVision(string vision)
    {
        // Normal vision uses the identity matrix, so it goes through the same comparison
        // unchanged.
        var m = vision switch { "protanopia" => protanopia, "deuteranopia" => deuteranopia, "tritanopia" => tritanopia, _ => new[] { new[] { 1f, 0f, 0f }, new[] { 0f, 1f, 0f }, new[] { 0f, 0f, 1f } } };
        var levels = new[] { ComfortOptions.GaugeLevel.Small, ComfortOptions.GaugeLevel.Rock, ComfortOptions.GaugeLevel.Tree };
        var seen = levels.Select(l => seenWith(m, ComfortOptions.safeColour(l))).ToArray();
        // Compares each pair once: small with rock, small with tree, rock with tree.
        for (int i = 0; i < seen.Length; i++)
            for (int j = i + 1; j < seen.Length; j++)
                Assert.True(Vector3.Distance(seen[i], seen[j]) > 0.15f, vision + ": " + levels[i] + " and " + levels[j] + " look alike");
        // brightness alone orders them too (small brightest, tree darkest), so even a grey picture tells them apart
        Assert.True(luminance(seen[0]) > 1.5f * luminance(seen[1]) && luminance(seen[1]) > 1.5f * luminance(seen[2]), vision);
    }

    [Fact]
    public void TheGaugeFollowsTheChosenPalette()
    {
        // Read before the switch is set, so that the safe colour can be shown to differ from the
        // standard one.
        var standard = ComfortOptions.gauge(ComfortOptions.GaugeLevel.Rock);
        ComfortOptions.safeGauge = true;
        Assert.Equal(ComfortOptions.safeColour(ComfortOptions.GaugeLevel.Rock), ComfortOptions.gauge(ComfortOptions.GaugeLevel.Rock));
        Assert.NotEqual(standard, ComfortOptions.gauge(ComfortOptions.GaugeLevel.Rock));
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 0.25f, 0.25f)]
    [InlineData(false, 1f, 1f)]
    [InlineData(false, 2f, 1f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 0.25f, 0.15625f)]   // eased: slower than the plain ramp at its start
    [InlineData(true, 0.5f, 0.5f)]
    [InlineData(true, 1f, 1f)]            // still fully covering: a new world is built behind it
    public void TheCoverIsWhiteOrADimEasedFade(bool reduced, float ramp, float alpha)
    {
        ComfortOptions.reducedFlashes = reduced;
        var c = ComfortOptions.cover(ramp);
        // The eased ramp matches t × t × (3 - 2t): for 0.25 that is 0.0625 × 2.5 = 0.15625. A ramp
        // of 2 is held at 1.
        Assert.Equal(alpha, c.a, 4);
        // The soft cover is made gentler by its dark colour and not by transparency, since its
        // alpha still reaches 1.
        if (reduced) Assert.True(0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b < 0.3f, "the soft cover is dim");
        else Assert.Equal((1f, 1f, 1f), (c.r, c.g, c.b));
    }
}
