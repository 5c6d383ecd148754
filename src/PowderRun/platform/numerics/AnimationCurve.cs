namespace PowderRun.Platform.Numerics;

/// <summary>What a curve does before its first key and after its last.</summary>
public enum WrapMode
{
    /// <summary>The end key's value holds.</summary>
    Clamp,
    /// <summary>The curve repeats from its start.</summary>
    Loop,
    /// <summary>The curve runs back and forth.</summary>
    PingPong,
}

/// <summary>A point of a curve: its value at a time, with the slopes (value per unit time) arriving and leaving.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>
/// A scalar curve through keyframes, as scenes configure tuning values over time or phase. Between two
/// keys it follows the cubic Hermite spline of their values and tangents; outside the keys the wrap
/// modes decide. A curve without keys reads 0. <see cref="Evaluate"/> allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] _keys;

    public WrapMode preWrapMode = WrapMode.Clamp;
    public WrapMode postWrapMode = WrapMode.Clamp;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = Array.Empty<Keyframe>();
        this.keys = keys;
    }

    /// <summary>A copy of the keys, sorted by time. Setting sorts them (equal times keep their order).</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            foreach (var k in value)
                if (!float.IsFinite(k.time) || !float.IsFinite(k.value)) throw new ArgumentException("a curve key needs a finite time and value, not " + k);
            _keys = value.OrderBy(static k => k.time).ToArray();
        }
    }

    public int length => _keys.Length;
    public Keyframe this[int index] => _keys[index];

    /// <summary>One value everywhere.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>A straight line between two points (tangents along it).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-curve between two points (flat tangents at both ends).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>
    /// Keys at the given points with tangents that make the curve smooth through them (each inner key's
    /// tangent is the slope between its neighbours; the ends take the slope of their one segment).
    /// </summary>
    public static AnimationCurve Smooth(params (float time, float value)[] points)
    {
        var k = new Keyframe[points.Length];
        var p = points.OrderBy(static q => q.time).ToArray();
        for (int i = 0; i < p.Length; i++)
        {
            int a = Math.Max(i - 1, 0), b = Math.Min(i + 1, p.Length - 1);
            float dt = p[b].time - p[a].time;
            float slope = dt > 0f ? (p[b].value - p[a].value) / dt : 0f;
            k[i] = new Keyframe(p[i].time, p[i].value, slope, slope);
        }
        return new AnimationCurve(k);
    }

    public void AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(_keys) { key };
        keys = list.ToArray();
    }

    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1 || float.IsNaN(time)) return k[0].value;
        float start = k[0].time, end = k[^1].time, span = end - start;
        if (time < start) time = wrap(time, start, span, preWrapMode);
        else if (time > end) time = wrap(time, start, span, postWrapMode);
        if (time <= start) return k[0].value;
        if (time >= end) return k[^1].value;
        int i = 1;
        while (k[i].time < time) i++;
        var k0 = k[i - 1];
        var k1 = k[i];
        float dt = k1.time - k0.time;
        if (dt <= 0f) return k1.value;
        float u = (time - k0.time) / dt;
        if (!float.IsFinite(k0.outTangent) || !float.IsFinite(k1.inTangent)) return k0.value; // a stepped key
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f, h10 = u3 - 2f * u2 + u, h01 = -2f * u3 + 3f * u2, h11 = u3 - u2;
        return h00 * k0.value + h10 * dt * k0.outTangent + h01 * k1.value + h11 * dt * k1.inTangent;
    }

    static float wrap(float time, float start, float span, WrapMode mode)
    {
        if (span <= 0f) return start;
        return mode switch
        {
            WrapMode.Loop => start + Mathf.Repeat(time - start, span),
            WrapMode.PingPong => start + Mathf.PingPong(time - start, span),
            _ => time,
        };
    }
}
