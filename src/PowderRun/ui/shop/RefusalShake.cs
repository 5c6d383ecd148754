namespace PowderRun.UI.Shop;

/// <summary>
/// The shop's "no": a purchase the balance does not cover shakes its button sideways (a damped wobble of
/// <see cref="DURATION"/> seconds) while the failure sound plays. The button is put back exactly where it
/// was; a second refusal during the wobble restarts it from that place.
/// </summary>
public sealed class RefusalShake : Component
{
    public const float DURATION = 0.4f;
    /// <summary>Largest sideways swing in UI units, and the wobbles per second.</summary>
    public const float AMPLITUDE = 9f, FREQUENCY = 14f;

    /// <summary>What shakes (scene configuration; by default the object's own rectangle).</summary>
    public RectTransform? target;

    Vector2 home;
    float shakeStartedAt = -1f;

    public bool shaking => shakeStartedAt >= 0f;

    public void play()
    {
        var rt = target ??= GetComponent<RectTransform>();
        if (rt == null) return;
        if (!shaking) home = rt.anchoredPosition;
        shakeStartedAt = Time.unscaledTime;
    }

    public override void Update()
    {
        if (!shaking || target == null) return;
        float t = Time.unscaledTime - shakeStartedAt;
        if (t >= DURATION)
        {
            target.anchoredPosition = home;
            shakeStartedAt = -1f;
            return;
        }
        target.anchoredPosition = new Vector2(home.X + offset(t), home.Y);
    }

    // a panel closed mid-wobble opens with its button in place
    public override void OnDisable()
    {
        if (!shaking || target == null) return;
        target.anchoredPosition = home;
        shakeStartedAt = -1f;
    }

    /// <summary>The sideways offset <paramref name="t"/> seconds into the wobble: a sine that dies away to 0 at the end.</summary>
    public static float offset(float t)
    {
        if (t <= 0f || t >= DURATION) return 0f;
        float fade = 1f - t / DURATION;
        return AMPLITUDE * fade * fade * MathF.Sin(t * FREQUENCY * 2f * MathF.PI);
    }
}
