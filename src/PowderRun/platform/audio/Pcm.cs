namespace PowderRun.Platform.Audio;

/// <summary>Sample-format helpers for the synthesised sounds.</summary>
public static class Pcm
{
    /// <summary>One sample in −1 … 1 as signed 16-bit; louder values clip, NaN becomes silence.</summary>
    public static short toInt16(float s)
    {
        if (!(s > -1f)) return s <= -1f ? (short)-32767 : (short)0; // the second case is NaN
        if (s >= 1f) return 32767;
        return (short)MathF.Round(s * 32767f);
    }

    /// <summary>Converts <paramref name="source"/> into <paramref name="target"/> (the same length).</summary>
    public static void toInt16(ReadOnlySpan<float> source, Span<short> target)
    {
        if (target.Length < source.Length) throw new ArgumentException("target shorter than source", nameof(target));
        for (int i = 0; i < source.Length; i++) target[i] = toInt16(source[i]);
    }

    /// <summary>Clamps samples into −1 … 1 in place and silences NaN, so one bad value cannot blow up the mix.</summary>
    public static void sanitize(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            samples[i] = s > -1f ? (s < 1f ? s : 1f) : (s <= -1f ? -1f : 0f);
        }
    }
}
