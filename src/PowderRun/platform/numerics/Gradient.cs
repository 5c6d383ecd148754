namespace PowderRun.Platform.Numerics;

public enum GradientMode
{
    /// <summary>Linear blend between the neighbouring keys.</summary>
    Blend,
    /// <summary>Each key's value holds until the next key's time (steps).</summary>
    Fixed,
}

/// <summary>A colour key: an RGB colour at a time in 0 … 1 (its alpha is ignored; alpha has keys of its own).</summary>
public readonly record struct GradientColorKey(ColorF color, float time);

/// <summary>An alpha key: an opacity at a time in 0 … 1.</summary>
public readonly record struct GradientAlphaKey(float alpha, float time);

/// <summary>
/// A colour ramp over 0 … 1 with separate colour and alpha keys, as scenes configure them. Before the
/// first key and after the last the end values hold; keys are kept sorted by time, so scenes may list
/// them in any order. <see cref="Evaluate"/> allocates nothing.
/// </summary>
public sealed class Gradient
{
    GradientColorKey[] _colorKeys = { new(ColorF.white, 0f), new(ColorF.white, 1f) };
    GradientAlphaKey[] _alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public GradientMode mode = GradientMode.Blend;

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[]? alphaKeys = null, GradientMode mode = GradientMode.Blend)
    {
        SetKeys(colorKeys, alphaKeys ?? new[] { new GradientAlphaKey(1f, 0f) });
        this.mode = mode;
    }

    /// <summary>A blend through opaque colours at the given times: <c>Gradient.of((0f, a), (0.5f, b), (1f, c))</c>.</summary>
    public static Gradient of(params (float time, ColorF color)[] keys)
    {
        var c = new GradientColorKey[keys.Length];
        for (int i = 0; i < keys.Length; i++) c[i] = new GradientColorKey(keys[i].color, keys[i].time);
        return new Gradient(c);
    }

    /// <summary>A copy of the colour keys, sorted by time.</summary>
    public GradientColorKey[] colorKeys => (GradientColorKey[])_colorKeys.Clone();
    public GradientAlphaKey[] alphaKeys => (GradientAlphaKey[])_alphaKeys.Clone();

    /// <summary>Replaces the keys. Each list needs at least one key; times outside 0 … 1 are clamped into it.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ArgumentNullException.ThrowIfNull(colorKeys);
        ArgumentNullException.ThrowIfNull(alphaKeys);
        if (colorKeys.Length == 0) throw new ArgumentException("a gradient needs at least one colour key", nameof(colorKeys));
        if (alphaKeys.Length == 0) throw new ArgumentException("a gradient needs at least one alpha key", nameof(alphaKeys));
        var c = new GradientColorKey[colorKeys.Length];
        for (int i = 0; i < c.Length; i++) c[i] = colorKeys[i] with { time = clampTime(colorKeys[i].time) };
        var a = new GradientAlphaKey[alphaKeys.Length];
        for (int i = 0; i < a.Length; i++) a[i] = alphaKeys[i] with { time = clampTime(alphaKeys[i].time) };
        // stable sorts: keys at the same time keep their listed order, so a hard edge can be written as two keys
        _colorKeys = c.OrderBy(static k => k.time).ToArray();
        _alphaKeys = a.OrderBy(static k => k.time).ToArray();
    }

    static float clampTime(float t)
    {
        if (float.IsNaN(t)) throw new ArgumentException("a gradient key has no time (NaN)");
        return Mathf.Clamp01(t);
    }

    /// <summary>The colour at <paramref name="time"/> (clamped to 0 … 1; NaN reads as 0).</summary>
    public ColorF Evaluate(float time)
    {
        float t = float.IsNaN(time) ? 0f : Mathf.Clamp01(time);
        var keys = _colorKeys;
        ColorF rgb;
        int i = upper(keys, t);
        if (i == 0) rgb = keys[0].color;
        else if (i == keys.Length) rgb = keys[^1].color;
        else if (mode == GradientMode.Fixed) rgb = keys[i - 1].color;
        else
        {
            var k0 = keys[i - 1]; var k1 = keys[i];
            float span = k1.time - k0.time;
            float f = span > 0f ? (t - k0.time) / span : 1f;
            rgb = new ColorF(k0.color.r + (k1.color.r - k0.color.r) * f, k0.color.g + (k1.color.g - k0.color.g) * f, k0.color.b + (k1.color.b - k0.color.b) * f);
        }
        rgb.a = alphaAt(t);
        return rgb;
    }

    float alphaAt(float t)
    {
        var keys = _alphaKeys;
        int i = 0;
        while (i < keys.Length && keys[i].time <= t) i++;
        if (i == 0) return keys[0].alpha;
        if (i == keys.Length) return keys[^1].alpha;
        if (mode == GradientMode.Fixed) return keys[i - 1].alpha;
        var k0 = keys[i - 1]; var k1 = keys[i];
        float span = k1.time - k0.time;
        return span > 0f ? k0.alpha + (k1.alpha - k0.alpha) * (t - k0.time) / span : k1.alpha;
    }

    /// <summary>Index of the first key later than <paramref name="t"/> (keys.Length when none).</summary>
    static int upper(GradientColorKey[] keys, float t)
    {
        int i = 0;
        while (i < keys.Length && keys[i].time <= t) i++;
        return i;
    }
}
