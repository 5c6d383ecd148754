namespace PowderRun.UI;

/// <summary>
/// The frame-rate readout: sums each frame's whole frames-per-second and shows their mean, replaced at
/// most every 2 s so that it stays readable.
/// </summary>
public sealed class FPSCounter : Component
{
    public const float INTERVAL = 2f;

    public float avg;
    public int count;
    public float lastUpdated;
    public Text? display_Text;

    // wall-clock seconds: the readout must keep counting while the game's clock is paused
    static float now => Time.unscaledTime;

    public override void Start() => lastUpdated = now;

    public override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (dt > 0f)
        {
            // a hair over the rate, so that an exact 1/60 s frame counts as 60 and not as 59.99…
            avg += (int)(1f / dt + 1e-3f);
            count++;
        }
        if (now - lastUpdated > INTERVAL && count > 0)
        {
            if (display_Text != null) display_Text.text = (int)(avg / count) + " FPS\n";
            avg = 0f;
            count = 0;
            lastUpdated = now;
        }
    }
}
