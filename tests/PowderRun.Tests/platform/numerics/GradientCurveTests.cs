/*
 * Checks the colour gradient and the animation curve, both of which map a time to a value through
 * keys. Each test builds one from keys, sometimes listed out of order, and evaluates it inside, on
 * and outside the key range. The expected numbers follow from linear blending for gradients and
 * cubic Hermite segments for curves.
 */
namespace PowderRun.Tests.Platform.Numerics;

public sealed class GradientCurveTests
{
    /// <summary>
    /// The colour keys are listed out of time order on purpose; sorted, they run red, green, blue
    /// while alpha falls from 1 to 0. At 0.25 that gives half red, half green and alpha 0.75.
    /// </summary>
    static Gradient rgb() => new(
        new[] { new GradientColorKey(ColorF.blue, 1f), new GradientColorKey(ColorF.red, 0f), new GradientColorKey(ColorF.green, 0.5f) },
        new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });

    [Theory]
    [InlineData(-1f, 1f, 0f, 0f, 1f)]      // before the first key: clamped
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f, 0.75f)]
    [InlineData(0.5f, 0f, 1f, 0f, 0.5f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f, 0.25f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    [InlineData(3f, 0f, 0f, 1f, 0f)]       // after the last key: clamped
    [InlineData(float.NaN, 1f, 0f, 0f, 1f)]
    public void AGradientBlendsItsKeysListedInAnyOrderAndClampsOutside(float t, float r, float g, float b, float a)
    {
        var c = rgb().Evaluate(t);
        Assert.Equal(r, c.r, 4); Assert.Equal(g, c.g, 4); Assert.Equal(b, c.b, 4); Assert.Equal(a, c.a, 4);
    }

    [Fact]
    public void AFixedGradientStepsAndTwoKeysAtOneTimeMakeAHardEdge()
    {
        var g = rgb();
        g.mode = GradientMode.Fixed;
        // Replacing the alpha keeps this comparison to colour alone. In fixed mode the last key at
        // or before the time holds, so 0.49 is still red and 0.5 is already green.
        Assert.Equal(ColorF.red, g.Evaluate(0.49f).withAlpha(1f));
        Assert.Equal(ColorF.green, g.Evaluate(0.5f).withAlpha(1f));
        Assert.Equal(1f, g.Evaluate(0.99f).a);
        // Where two keys share a time, the later-listed one applies from that time on, so order
        // among equal times must survive the sorting.
        var edge = Gradient.of((0f, ColorF.black), (0.5f, ColorF.black), (0.5f, ColorF.white), (1f, ColorF.white));
        Assert.Equal(0f, edge.Evaluate(0.4999f).r, 3);
        Assert.Equal(1f, edge.Evaluate(0.5f).r);
        Assert.Throws<ArgumentException>(() => new Gradient(Array.Empty<GradientColorKey>()));
    }

    [Theory]
    [InlineData(0.5f, 1f)]      // linear: the tangents lie along the line
    [InlineData(0.25f, 0.5f)]
    [InlineData(-4f, 0f)]       // clamped before
    [InlineData(9f, 2f)]        // clamped after
    public void ALinearCurveIsAStraightLineBetweenItsEnds(float t, float v) => Assert.Equal(v, AnimationCurve.Linear(0f, 0f, 1f, 2f).Evaluate(t), 5);

    [Theory]
    [InlineData(WrapMode.Clamp, 1.25f, 1f)]
    [InlineData(WrapMode.Loop, 1.25f, 0.15625f)]      // as at 0.25
    [InlineData(WrapMode.PingPong, 1.25f, 0.84375f)]  // as at 0.75
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.Clamp, -0.5f, 0f)]
    [InlineData(WrapMode.Loop, -0.75f, 0.15625f)]
    [InlineData(WrapMode.PingPong, -0.25f, 0.15625f)]
    public void FlatTangentsGiveTheHermiteSCurveAndTheWrapModesRepeatIt(WrapMode wrap, float t, float v)
    {
        var c = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // Both sides are set because the rows test times before the first key as well as after the
        // last. The curve is 3t² − 2t³, so 0.25 gives 0.1875 − 0.03125 = 0.15625.
        c.preWrapMode = c.postWrapMode = wrap;
        Assert.Equal(v, c.Evaluate(t), 5);
    }

    [Fact]
    public void KeysAreSortedTangentsShapeTheSegmentAndDegenerateCurvesStaySafe()
    {
        // a rising out-tangent lifts the first half above the straight line, and the key values are hit exactly
        var c = new AnimationCurve(new Keyframe(2f, 4f), new Keyframe(0f, 0f, 0f, 8f));
        Assert.Equal(0f, c.Evaluate(0f));
        Assert.Equal(4f, c.Evaluate(2f));
        // At the midpoint the ends contribute half of 4, and the out-tangent adds an eighth of the
        // span 2 times the slope 8, making 4 where a straight line would give 2.
        Assert.Equal(0.5f * 4f + 0.125f * 2f * 8f, c.Evaluate(1f), 4);
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1f, 7f)).Evaluate(-3f));
        // An inner key takes the slope between its neighbours, (0 − 0) / 2 = 0, and the first key
        // takes the slope of its only segment, 1.
        var smooth = AnimationCurve.Smooth((0f, 0f), (1f, 1f), (2f, 0f));
        Assert.Equal(0f, smooth[1].outTangent);
        Assert.Equal(1f, smooth[0].outTangent);
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(float.NaN, 1f)));
    }
}
