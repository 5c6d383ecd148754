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
