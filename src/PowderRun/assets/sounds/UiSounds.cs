/*
 * Builds short mono-style sample arrays from sine sums and decaying envelopes, then wraps each one
 * in an AudioClip at the shared sample rate. The sample methods hold no state between calls and
 * use fixed constants, so repeated calls give the same samples. Each recipe ends with the fade
 * helper, which must come last because it is what brings both end samples to zero.
 */
namespace PowderRun.Assets;

/// <summary>
/// The interface sounds, synthesised at start-up: a soft wooden click, a bright rising chime for a
/// purchase and a low falling buzz for a refusal. Every clip starts and ends at silence so that it
/// never pops.
/// </summary>
public static class UiSounds
{
    public const int SAMPLE_RATE = 44100;

    public static AudioClip click() => AudioClip.fromPcm("click", clickSamples(), SAMPLE_RATE);
    public static AudioClip success() => AudioClip.fromPcm("success", successSamples(), SAMPLE_RATE);
    public static AudioClip failure() => AudioClip.fromPcm("failure", failureSamples(), SAMPLE_RATE);

    public static float[] clickSamples()
    {
        int n = (int)(0.06f * SAMPLE_RATE);
        var s = new float[n];
        // Fixed non-zero seed: the xorshift steps below would stay at zero for ever if started
        // from zero.
        uint noise = 0x9E3779B9u;
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            float white = (noise / (float)uint.MaxValue) * 2f - 1f;
            // One-pole low-pass: each step moves 35% of the way to the new noise value, which
            // dulls the hiss.
            lp += 0.35f * (white - lp);
            float body = MathF.Sin(MathF.Tau * 1750f * t) * 0.6f + MathF.Sin(MathF.Tau * 3100f * t) * 0.25f;
            float env = MathF.Exp(-t * 95f);
            s[i] = (body + lp * 0.5f) * env * 0.55f;
        }
        return fade(s, 0.002f, 0.01f);
    }

    public static float[] successSamples()
    {
        // C6, E6, G6 then a held C7: a short major arpeggio with bell partials
        float[] notes = { 1046.5f, 1318.5f, 1568f, 2093f };
        float[] starts = { 0f, 0.07f, 0.14f, 0.21f };
        int n = (int)(0.75f * SAMPLE_RATE);
        var s = new float[n];
        for (int k = 0; k < notes.Length; k++)
        {
            int i0 = (int)(starts[k] * SAMPLE_RATE);
            float decay = k == notes.Length - 1 ? 5f : 9f;
            // Each note rings on to the end of the buffer, so later notes add to the tails of
            // earlier ones.
            for (int i = i0; i < n; i++)
            {
                float t = (i - i0) / (float)SAMPLE_RATE;
                // The second factor is a 2.5 ms linear attack, so a note entering mid-buffer
                // starts from zero.
                float env = MathF.Exp(-t * decay) * MathF.Min(1f, t * 400f);
                float f = notes[k];
                s[i] += (MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * 2.76f * f * t) * MathF.Exp(-t * 20f)) * env * 0.22f;
            }
        }
        // Overlapping notes have no fixed peak, so the sum is scaled to 0.8 before fading.
        return fade(normalise(s, 0.8f), 0.003f, 0.05f);
    }

    public static float[] failureSamples()
    {
        int n = (int)(0.38f * SAMPLE_RATE);
        var s = new float[n];
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            // two short buzzes falling from 240 Hz to 160 Hz
            float f = t < 0.16f ? 240f - 60f * t / 0.16f : 200f - 40f * (t - 0.16f) / 0.22f;
            // Phase is accumulated because computing it as frequency times time would distort the
            // sweep and jump where the frequency changes.
            phase += MathF.Tau * f / SAMPLE_RATE;
            float tone = MathF.Sin(phase) + 0.35f * MathF.Sin(2f * phase) + 0.2f * MathF.Sin(3f * phase);
            // The mute covers the frequency jump at 0.16 s (180 to 200 Hz) and the stretch up to
            // 0.18 s where the second envelope exceeds 1.
            float gap = t is > 0.14f and < 0.18f ? 0f : 1f;
            float env = t < 0.16f ? MathF.Exp(-(t) * 6f) : MathF.Exp(-(t - 0.18f) * 7f);
            s[i] = tone * env * gap * 0.4f;
        }
        // soften the edges of the gap
        return fade(smooth(s, 24), 0.004f, 0.04f);
    }

    /// <summary>
    /// Trailing moving average kept as a running sum; it needs a separate output because the
    /// unsmoothed input is read again when it leaves the window.
    /// </summary>
    static float[] smooth(float[] s, int width)
    {
        var o = new float[s.Length];
        float acc = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            acc += s[i];
            if (i >= width) acc -= s[i - width];
            // Until the window fills, divides by the samples seen so far: the third output
            // averages three.
            o[i] = acc / Math.Min(i + 1, width);
        }
        return o;
    }

    static float[] normalise(float[] s, float peak)
    {
        float m = 0f;
        foreach (var v in s) m = MathF.Max(m, MathF.Abs(v));
        // An all-zero or empty buffer has no peak to divide by.
        if (m <= 0f) return s;
        float k = peak / m;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    /// <summary>
    /// Scales in place with linear ramps; index 0 of each ramp multiplies by zero.
    /// </summary>
    static float[] fade(float[] s, float inSeconds, float outSeconds)
    {
        // At least one sample per ramp, which avoids dividing by zero and still silences the end
        // sample.
        int a = Math.Max(1, (int)(inSeconds * SAMPLE_RATE)), b = Math.Max(1, (int)(outSeconds * SAMPLE_RATE));
        for (int i = 0; i < a && i < s.Length; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b && i < s.Length; i++) s[s.Length - 1 - i] *= i / (float)b;
        return s;
    }
}
