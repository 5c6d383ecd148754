using PowderRun.UI.Comfort;

namespace PowderRun.UI.Settings;

/// <summary>
/// The comfort switches (camera shake, reduced flashes, the colour-blind-safe gauge, larger text): stored
/// like the other switches, and each drives the option it names as soon as it is applied.
/// </summary>
public sealed class ComfortSettings
{
    public const string CAMERA_SHAKE_KEY = "cameraShake", REDUCED_FLASHES_KEY = "reducedFlashes",
        SAFE_GAUGE_KEY = "safeGauge", LARGE_TEXT_KEY = "largeText";

    /// <summary>How much larger texts are drawn with larger text on (where they have room).</summary>
    public const float LARGE_TEXT_SCALE = 1.2f;

    public readonly BoolSetting cameraShake = new(CAMERA_SHAKE_KEY, true);
    public readonly BoolSetting reducedFlashes = new(REDUCED_FLASHES_KEY, false);
    public readonly BoolSetting safeGauge = new(SAFE_GAUGE_KEY, false);
    public readonly BoolSetting largeText = new(LARGE_TEXT_KEY, false);

    readonly BoolSetting[] all;

    public ComfortSettings()
    {
        all = new[] { cameraShake, reducedFlashes, safeGauge, largeText };
        cameraShake.drives = static on => ComfortOptions.cameraShake = on;
        reducedFlashes.drives = static on => ComfortOptions.reducedFlashes = on;
        safeGauge.drives = static on => ComfortOptions.safeGauge = on;
        largeText.drives = static on => Text.sizeScale = on ? LARGE_TEXT_SCALE : 1f;
    }

    /// <summary>Stores the defaults of missing keys; with live controls also loads the stored values into them.</summary>
    public void read(bool controlsHold)
    {
        foreach (var s in all)
        {
            s.storeDefaultIfMissing();
            if (controlsHold) s.load();
        }
    }

    public void apply(bool fromControls)
    {
        foreach (var s in all) s.apply(fromControls);
    }

    public void write()
    {
        foreach (var s in all) s.save();
    }
}
