namespace PowderRun.UI.Comfort;

/// <summary>
/// The player's comfort choices, read where they take effect: the camera shake, the full-screen flashes
/// and the size gauge's colours. The settings set them (and the text size, which the UI toolkit holds);
/// they start as the game looks without any choice made.
/// </summary>
public static class ComfortOptions
{
    /// <summary>Whether hits shake the camera.</summary>
    public static bool cameraShake = true;
    /// <summary>Whether the white cover that hides a respawn or a new world becomes a soft, dim fade.</summary>
    public static bool reducedFlashes;
    /// <summary>Whether the size gauge uses colours told apart with any colour vision, with marks at the breaking sizes.</summary>
    public static bool safeGauge;

    /// <summary>The dim blue-grey the cover fades to when flashes are reduced (about a fifth of white's brightness).</summary>
    public static readonly ColorF SOFT_COVER = new(0.18f, 0.23f, 0.30f, 1f);

    /// <summary>The cover's colour at <paramref name="alpha"/> of its ramp: white as given, or the dim colour eased in and out.</summary>
    public static ColorF cover(float alpha)
    {
        float a = Mathf.Clamp01(alpha);
        if (!reducedFlashes) return new ColorF(1f, 1f, 1f, a);
        // smoothstep: no sudden start or end to the change in brightness
        return SOFT_COVER with { a = a * a * (3f - 2f * a) };
    }

    /// <summary>The gauge's fill for a ball too small to break anything, big enough for rocks, and for trees.</summary>
    public enum GaugeLevel { Small, Rock, Tree }

    // white, blue, orange: as the game has always shown them
    static readonly ColorF smallColour = new(1f, 1f, 1f, 0.7f), rockColour = new(0.15f, 0.346f, 1f, 0.7f), treeColour = new(1f, 0.375f, 0.149f, 0.7f);
    // from a palette chosen to stay apart under every common colour-vision deficiency (Okabe and Ito):
    // light grey, sky blue and a deep vermillion, also ordered by brightness so they part in grey too
    static readonly ColorF safeSmall = new(0.93f, 0.93f, 0.93f, 0.85f), safeRock = new(0.337f, 0.706f, 0.914f, 0.95f), safeTree = new(0.78f, 0.33f, 0f, 0.95f);

    /// <summary>The gauge's fill at <paramref name="level"/> in the chosen palette.</summary>
    public static ColorF gauge(GaugeLevel level) => safeGauge ? safeColour(level) : level switch
    {
        GaugeLevel.Tree => treeColour,
        GaugeLevel.Rock => rockColour,
        _ => smallColour,
    };

    /// <summary>The colour-blind-safe palette's fill at <paramref name="level"/>.</summary>
    public static ColorF safeColour(GaugeLevel level) => level switch
    {
        GaugeLevel.Tree => safeTree,
        GaugeLevel.Rock => safeRock,
        _ => safeSmall,
    };

    /// <summary>Back to the choices of a fresh install (tests and a fresh scene's settings start here).</summary>
    public static void reset()
    {
        cameraShake = true;
        reducedFlashes = false;
        safeGauge = false;
    }
}
