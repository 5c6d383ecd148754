namespace PowderRun.Assets;

/// <summary>
/// The run's sounds, synthesised at start-up: eight star pickups that climb a major pentatonic scale
/// as a combo builds (a bell tone with a glassy overtone), and the crunch of the ball breaking (a
/// thump under a burst of filtered noise). Every clip starts and ends at silence so it never pops.
/// </summary>
public static class GameSounds
{
    public const int SAMPLE_RATE = 44100;
    public const int COMBO_STEPS = 8;

    // C6 D6 E6 G6 A6 C7 D7 E7: each step of a combo a little higher and never out of tune with the last
    static readonly float[] comboNotes = { 1046.5f, 1174.7f, 1318.5f, 1568.0f, 1760.0f, 2093.0f, 2349.3f, 2637.0f };

    public static AudioClip combo(int step) => AudioClip.fromPcm("star" + (step + 1), comboSamples(step), SAMPLE_RATE);
    public static AudioClip crash() => AudioClip.fromPcm("crash", crashSamples(), SAMPLE_RATE);

    /// <summary>The pitch of a combo step, Hz.</summary>
    public static float comboPitch(int step) => comboNotes[Math.Clamp(step, 0, COMBO_STEPS - 1)];

    public static float[] comboSamples(int step)
    {
        float f = comboPitch(step);
        int n = (int)(0.32f * SAMPLE_RATE);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            float env = MathF.Exp(-t * 11f) * MathF.Min(1f, t * 600f);
            float tone = MathF.Sin(MathF.Tau * f * t)
                + 0.35f * MathF.Sin(MathF.Tau * 2f * f * t) * MathF.Exp(-t * 18f)
                + 0.18f * MathF.Sin(MathF.Tau * 3.01f * f * t) * MathF.Exp(-t * 30f);
            // a quick upward chirp at the attack gives the pickup its sparkle
            float chirp = MathF.Sin(MathF.Tau * (f * 1.5f + 4000f * t) * t) * MathF.Exp(-t * 60f) * 0.25f;
            s[i] = (tone + chirp) * env * 0.3f;
        }
        return fade(normalise(s, 0.7f), 0.002f, 0.04f);
    }

    public static float[] crashSamples()
    {
        int n = (int)(0.7f * SAMPLE_RATE);
        var s = new float[n];
        uint noise = 0x2545F491u;
        float lp = 0f, lp2 = 0f, phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            float white = noise / (float)uint.MaxValue * 2f - 1f;
            // snow crunch: noise darkening as it dies away
            float cutoff = 0.5f * MathF.Exp(-t * 4f) + 0.05f;
            lp += cutoff * (white - lp);
            lp2 += cutoff * (lp - lp2);
            float crunch = lp2 * MathF.Exp(-t * 6f) * (1f + 0.6f * MathF.Sin(MathF.Tau * 23f * t));
            // the thump: a sine falling from 140 to 45 Hz
            float f = 45f + 95f * MathF.Exp(-t * 14f);
            phase += MathF.Tau * f / SAMPLE_RATE;
            float thump = MathF.Sin(phase) * MathF.Exp(-t * 9f);
            s[i] = crunch * 1.6f + thump * 0.9f;
        }
        return fade(normalise(s, 0.85f), 0.001f, 0.08f);
    }

    public static AudioClip smashRock() => AudioClip.fromPcm("smash_rock", smashRockSamples(), SAMPLE_RATE);
    public static AudioClip smashTree() => AudioClip.fromPcm("smash_tree", smashTreeSamples(), SAMPLE_RATE);
    public static AudioClip landing() => AudioClip.fromPcm("landing", landingSamples(), SAMPLE_RATE);
    public static AudioClip gaugePing() => AudioClip.fromPcm("gauge_ping", gaugePingSamples(), SAMPLE_RATE);
    public static AudioClip newBest() => AudioClip.fromPcm("new_best", newBestSamples(), SAMPLE_RATE);
    /// <summary>The roll over snow: a low, seamless loop whose volume and pitch follow the speed.</summary>
    public static AudioClip rolling() => AudioClip.fromPcm("rolling", rollingSamples(), SAMPLE_RATE);
    /// <summary>The wind past the ears: a seamless, airy loop that swells near top speed.</summary>
    public static AudioClip wind() => AudioClip.fromPcm("wind", windSamples(), SAMPLE_RATE);

    /// <summary>Stone breaking: a hard crack, then rubble (short bright clicks) falling and dying away.</summary>
    public static float[] smashRockSamples()
    {
        int n = (int)(0.8f * SAMPLE_RATE);
        var s = new float[n];
        uint noise = 0x9E3779B9u;
        float hp = 0f, last = 0f, phase = 0f, click = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            float white = nextNoise(ref noise);
            // the crack: bright noise (high-passed) with a very fast decay
            hp = 0.85f * (hp + white - last); last = white;
            float crack = hp * MathF.Exp(-t * 28f);
            // rubble: sparse clicks whose rate and loudness fall off
            if (nextNoise(ref noise) > 1f - 0.0025f * MathF.Exp(-t * 3f) * 2f) click = 1f;
            click *= 0.985f;
            float rubble = click * white * MathF.Exp(-t * 4f);
            // a dull knock under it
            phase += MathF.Tau * (90f + 60f * MathF.Exp(-t * 25f)) / SAMPLE_RATE;
            float knock = MathF.Sin(phase) * MathF.Exp(-t * 16f);
            s[i] = crack * 1.4f + rubble * 0.8f + knock * 0.7f;
        }
        return fade(normalise(s, 0.85f), 0.0005f, 0.06f);
    }

    /// <summary>Wood giving way: a snap (a falling tone in a burst of mid noise) and the creak of the trunk.</summary>
    public static float[] smashTreeSamples()
    {
        int n = (int)(0.75f * SAMPLE_RATE);
        var s = new float[n];
        uint noise = 0x85EBCA6Bu;
        float bp = 0f, bp2 = 0f, phase = 0f, creak = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            float white = nextNoise(ref noise);
            bp += 0.3f * (white - bp); bp2 += 0.3f * (bp - bp2);
            float snap = (bp - bp2) * 3f * MathF.Exp(-t * 22f);
            phase += MathF.Tau * (620f * MathF.Exp(-t * 9f) + 120f) / SAMPLE_RATE;
            float tone = MathF.Sin(phase) * MathF.Exp(-t * 14f);
            // the creak: a buzzing low pulse train, late and quiet
            creak += (170f + 40f * MathF.Sin(t * 9f)) / SAMPLE_RATE;
            float pulse = (creak % 1f) < 0.2f ? 1f : -0.25f;
            float creaking = pulse * MathF.Max(0f, t - 0.08f) * MathF.Exp(-t * 6f) * 1.6f;
            s[i] = snap * 1.2f + tone * 0.5f + creaking * 0.35f;
        }
        return fade(normalise(s, 0.8f), 0.0005f, 0.08f);
    }

    /// <summary>Landing in snow: a soft, low thud under a short hush.</summary>
    public static float[] landingSamples()
    {
        int n = (int)(0.35f * SAMPLE_RATE);
        var s = new float[n];
        uint noise = 0xC2B2AE35u;
        float lp = 0f, phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            lp += 0.12f * (nextNoise(ref noise) - lp);
            phase += MathF.Tau * (55f + 70f * MathF.Exp(-t * 20f)) / SAMPLE_RATE;
            s[i] = lp * 2.2f * MathF.Exp(-t * 14f) + MathF.Sin(phase) * MathF.Exp(-t * 12f);
        }
        return fade(normalise(s, 0.6f), 0.002f, 0.05f);
    }

    /// <summary>The size gauge reaching rock-breaking size: two quick rising tones, a fifth apart.</summary>
    public static float[] gaugePingSamples()
    {
        int n = (int)(0.4f * SAMPLE_RATE);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            float a = MathF.Sin(MathF.Tau * 784f * t) * MathF.Exp(-t * 12f);
            float t2 = t - 0.09f;
            float b = t2 > 0f ? MathF.Sin(MathF.Tau * 1175f * t2) * MathF.Exp(-t2 * 9f) * MathF.Min(1f, t2 * 400f) : 0f;
            s[i] = (a + b) * 0.5f * MathF.Min(1f, t * 400f);
        }
        return fade(normalise(s, 0.6f), 0.002f, 0.05f);
    }

    /// <summary>A new best: a rising major arpeggio ending on a held, shimmering chord.</summary>
    public static float[] newBestSamples()
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        int n = (int)(1.3f * SAMPLE_RATE);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            float v = 0f;
            for (int k = 0; k < notes.Length; k++)
            {
                float tk = t - k * 0.11f;
                if (tk <= 0f) continue;
                float decay = k == notes.Length - 1 ? 2.2f : 4.5f;
                float env = MathF.Exp(-tk * decay) * MathF.Min(1f, tk * 300f);
                float f = notes[k];
                v += env * (MathF.Sin(MathF.Tau * f * tk) + 0.3f * MathF.Sin(MathF.Tau * 2f * f * tk) * MathF.Exp(-tk * 6f)
                    + 0.15f * MathF.Sin(MathF.Tau * 1.003f * f * tk + MathF.Sin(MathF.Tau * 6f * tk)));
            }
            s[i] = v;
        }
        return fade(normalise(s, 0.7f), 0.002f, 0.15f);
    }

    public static float[] rollingSamples() => loop(1.6f, 0x27D4EB2Fu, static (float white, ref float a, ref float b, float t) =>
    {
        // brown-ish rumble with a slow crunch ripple
        a += 0.02f * (white - a);
        b += 0.15f * (white - b);
        return a * 6f + (b - a) * 0.6f * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 7f * t));
    }, 0.55f);

    public static float[] windSamples() => loop(2.4f, 0x165667B1u, static (float white, ref float a, ref float b, float t) =>
    {
        // band-passed noise whose band sways slowly, as gusts do
        float k = 0.08f + 0.05f * MathF.Sin(MathF.Tau * t / 2.4f);
        a += k * (white - a);
        b += k * (a - b);
        return (a - b) * 4f;
    }, 0.5f);

    delegate float LoopVoice(float white, ref float a, ref float b, float t);

    /// <summary>A seamless loop of <paramref name="seconds"/>: its last 0.2 s are cross-faded into its start.</summary>
    static float[] loop(float seconds, uint seed, LoopVoice voice, float peak)
    {
        int n = (int)(seconds * SAMPLE_RATE), blend = (int)(0.2f * SAMPLE_RATE);
        var raw = new float[n + blend];
        uint noise = seed;
        float a = 0f, b = 0f;
        // let the filters settle before the loop starts
        for (int i = 0; i < SAMPLE_RATE / 4; i++) voice(nextNoise(ref noise), ref a, ref b, 0f);
        for (int i = 0; i < raw.Length; i++) raw[i] = voice(nextNoise(ref noise), ref a, ref b, (i % n) / (float)SAMPLE_RATE);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            if (i < blend)
            {
                float w = i / (float)blend;
                s[i] = raw[i] * w + raw[n + i] * (1f - w);
            }
            else s[i] = raw[i];
        }
        return normalise(s, peak);
    }

    static float nextNoise(ref uint x)
    {
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return x / (float)uint.MaxValue * 2f - 1f;
    }

    static float[] normalise(float[] s, float peak)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f) for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        return s;
    }

    static float[] fade(float[] s, float inSeconds, float outSeconds)
    {
        int a = Math.Max(1, (int)(inSeconds * SAMPLE_RATE)), b = Math.Max(1, (int)(outSeconds * SAMPLE_RATE));
        for (int i = 0; i < a && i < s.Length; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b && i < s.Length; i++) s[s.Length - 1 - i] *= i / (float)b;
        return s;
    }
}
