namespace PowderRun.Player;

/// <summary>
/// The size gauge's moment when the ball becomes big enough to break rocks: the gauge swells and its
/// fill brightens towards white, and both settle back within <see cref="DURATION"/> seconds.
/// </summary>
public sealed class GaugeFlash : Component
{
    public const float DURATION = 0.5f, SWELL = 0.25f, BRIGHTEN = 0.7f;

    // scene configuration
    public RectTransform? gauge;
    public Image? fill;
    /// <summary>True when the player asked for fewer flashes: the gauge then only swells, without brightening.</summary>
    public Func<bool> reducedFlashes = static () => false;

    float age = -1f;
    ColorF baseColour, shownColour;

    /// <summary>True while the flash shows.</summary>
    public bool flashing => age >= 0f;

    public void flash() => age = 0f;

    /// <summary>The flash's strength at <paramref name="t"/> seconds in: up and down again, 0 outside its time.</summary>
    public static float strength(float t) => t < 0f || t >= DURATION ? 0f : MathF.Sin(MathF.PI * t / DURATION);

    // after the ball has coloured the gauge for the frame
    public override void LateUpdate()
    {
        if (age < 0f) return;
        age += Time.deltaTime;
        float k = strength(age);
        if (gauge != null) gauge.feedbackScale = 1f + SWELL * k;
        if (fill != null)
        {
            // the ball recolours the gauge each frame; when it has not yet, the colour shown is this flash's own
            if (!fill.color.Equals(shownColour)) baseColour = fill.color;
            shownColour = age >= DURATION || reducedFlashes() ? baseColour : ColorF.Lerp(baseColour, ColorF.white, BRIGHTEN * k);
            fill.color = shownColour;
        }
        if (age >= DURATION) age = -1f;
    }
}
