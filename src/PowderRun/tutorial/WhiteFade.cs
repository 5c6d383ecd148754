using PowderRun.UI;
using PowderRun.UI.Comfort;

namespace PowderRun.Tutorial;

/// <summary>
/// A white full-screen cover that fades in and, when its object is going to be destroyed, fades out
/// again just before. Used as the tutorial's closing white and as the flash that hides a respawn.
/// A cover whose <see cref="SelfDestroy"/> was told to keep it stays white.
/// </summary>
public sealed class WhiteFade : Component
{
    public Image? image;
    /// <summary>Seconds from transparent to <see cref="maxAlpha"/>.</summary>
    public float fadeIn = 0.5f;
    /// <summary>Seconds of fading out that end at the object's destruction.</summary>
    public float fadeOut = 1f;
    public float maxAlpha = 1f;

    float born;
    SelfDestroy? lifetime;

    public override void Awake()
    {
        born = Time.time;
        lifetime = GetComponent<SelfDestroy>();
        apply();
    }

    public override void Update() => apply();

    /// <summary>The cover's opacity at its age.</summary>
    public float alphaAt(float age)
    {
        float a = fadeIn > 0f ? Mathf.Clamp01(age / fadeIn) : 1f;
        if (lifetime != null && lifetime.time != float.MaxValue && fadeOut > 0f)
            a = MathF.Min(a, Mathf.Clamp01((lifetime.time - age) / fadeOut));
        return a * maxAlpha;
    }

    void apply()
    {
        if (image != null) image.color = ComfortOptions.cover(alphaAt(Time.time - born));
    }
}
