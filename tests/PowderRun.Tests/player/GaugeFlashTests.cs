/*
 * Runs one gauge flash over 40 frames and records the peak scale and the peak red of the fill. A
 * flash must leave both exactly as it found them, and with reduced flashes only the scale may
 * change.
 */
using PowderRun.Player;

namespace PowderRun.Tests.Player;

/// <summary>The size gauge's flash at rock size: a swell and a brightening that both settle back.</summary>
public sealed class GaugeFlashTests : EngineTest
{
    static readonly ColorF GAUGE = new(0.2f, 0.4f, 0.9f, 1f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // fewer flashes asked for: it only swells
    public void TheGaugeSwellsBrightensAndSettlesBack(bool reduced)
    {
        GaugeFlash flash = null!;
        RectTransform gauge = null!;
        Image fill = null!;
        scene.buildScope(() =>
        {
            var o = new SceneObject("Gauge");
            gauge = o.AddComponent<RectTransform>();
            fill = o.AddComponent<Image>();
            fill.color = GAUGE;
            flash = o.AddComponent<GaugeFlash>();
            flash.gauge = gauge;
            flash.fill = fill;
            // The choice is handed over as a delegate, so the flash asks for it instead of holding
            // a copied value.
            flash.reducedFlashes = () => reduced;
        });
        frames(1);
        flash.flash();
        float widest = 1f, brightest = 0f;
        for (int i = 0; i < 40; i++)
        {
            frames(1);
            widest = MathF.Max(widest, gauge.feedbackScale);
            brightest = MathF.Max(brightest, fill.color.r);
        }
        // Sampling once a frame can miss the exact peak, so 90 % of the swell is enough.
        Assert.InRange(widest, 1f + GaugeFlash.SWELL * 0.9f, 1f + GaugeFlash.SWELL + 1e-4f);
        // Red starts at 0.2: reduced, it must stay there; otherwise it has to pass 0.6.
        if (reduced) Assert.Equal(GAUGE.r, brightest, 4);
        else Assert.True(brightest > 0.6f, "brightest red " + brightest);
        // back as it was
        Assert.False(flash.flashing);
        Assert.Equal(1f, gauge.feedbackScale);
        Assert.Equal(GAUGE, fill.color);
    }
}
