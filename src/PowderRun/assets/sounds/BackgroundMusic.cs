namespace PowderRun.Assets;

/// <summary>
/// The calm background loop, synthesised while it plays: soft pads, a round bass, a bell melody and a
/// few high sparkles in D major at 72 beats per minute, over ten eight-bar sections whose chords and
/// melodies vary, so the piece runs about four and a half minutes before it repeats. The notes are laid out once
/// from a fixed seed; rendering a buffer only reads them (no allocation), and two echo lines give the
/// room. The sample clock wraps at the end of the piece, so the loop is seamless: the echoes of the last
/// bar ring on into the first.
/// </summary>
public sealed class BackgroundMusic
{
    public const int SAMPLE_RATE = 44100;
    public const float BPM = 72f;
    public const int BARS_PER_SECTION = 8;

    const int PAD = 0, BELL = 1, BASS = 2, SPARKLE = 3;

    readonly struct Note
    {
        public readonly int start, length;
        public readonly float freq, gain;
        public readonly byte voice;
        public Note(int start, int length, float freq, float gain, byte voice) { this.start = start; this.length = length; this.freq = freq; this.gain = gain; this.voice = voice; }
    }

    readonly Note[] notes;
    /// <summary>Samples in one pass of the piece.</summary>
    public readonly int loopLength;

    struct Voice { public int note; public long start; }
    readonly Voice[] active = new Voice[96];
    int activeCount, nextNote;
    long clock;
    int loopStart; // clock value at which the current pass began

    readonly float[] echoA = new float[(int)(0.334f * SAMPLE_RATE)], echoB = new float[(int)(0.5f * SAMPLE_RATE)];
    int echoPosA, echoPosB;
    float echoLowA, echoLowB;

    const int SINE_SIZE = 4096;
    static readonly float[] sine = makeSine();

    static float[] makeSine()
    {
        var s = new float[SINE_SIZE + 1];
        for (int i = 0; i <= SINE_SIZE; i++) s[i] = MathF.Sin(MathF.Tau * i / SINE_SIZE);
        return s;
    }

    public BackgroundMusic(int seed = 20240)
    {
        notes = compose(seed, out loopLength);
    }

    /// <summary>Seconds before the piece repeats.</summary>
    public float loopSeconds => loopLength / (float)SAMPLE_RATE;

    static MusicStream? shared;

    /// <summary>
    /// The piece as music for an audio source (<see cref="AudioSource.music"/>). One stream serves every
    /// scene, so a scene change resumes the piece where it stopped instead of opening a new device stream.
    /// </summary>
    public static MusicStream stream() => shared ??= new MusicStream("Background music", new BackgroundMusic().render, SAMPLE_RATE);

    // ------------------------------------------------------------------ composition

    // D major, as semitones from D; the chords are degrees of the scale
    static readonly int[] scale = { 0, 2, 4, 5, 7, 9, 11 };
    static readonly int[][] progressions =
    {
        new[] { 0, 5, 3, 4 }, // I vi IV V
        new[] { 5, 3, 0, 4 }, // vi IV I V
        new[] { 3, 0, 4, 5 }, // IV I V vi
        new[] { 1, 4, 0, 3 }, // ii V I IV
        new[] { 0, 2, 3, 4 }, // I iii IV V
        new[] { 5, 1, 4, 0 }, // vi ii V I
    };
    // which progression and how busy the melody is in each section
    static readonly int[] sectionProgression = { 0, 0, 1, 2, 3, 1, 4, 5, 2, 0 };
    static readonly float[] sectionDensity = { 0.2f, 0.35f, 0.45f, 0.3f, 0.5f, 0.4f, 0.55f, 0.3f, 0.45f, 0.15f };

    static float noteFreq(int semitonesFromD4) => 293.66f * MathF.Pow(2f, semitonesFromD4 / 12f);

    /// <summary>Scale degree (any integer, octaves wrap) to semitones from D4.</summary>
    static int degree(int d)
    {
        int oct = (int)Math.Floor(d / 7.0);
        int i = d - oct * 7;
        return scale[i] + 12 * oct;
    }

    static Note[] compose(int seed, out int length)
    {
        var rng = new Random(seed);
        var list = new List<Note>(4096);
        int beat = (int)(SAMPLE_RATE * 60f / BPM);
        int bar = beat * 4;
        int sections = sectionProgression.Length;
        length = sections * BARS_PER_SECTION * bar;
        int lastMelody = 4;
        for (int s = 0; s < sections; s++)
        {
            var prog = progressions[sectionProgression[s]];
            float density = sectionDensity[s];
            for (int b = 0; b < BARS_PER_SECTION; b++)
            {
                int start = (s * BARS_PER_SECTION + b) * bar;
                int chord = prog[(b / 2) % prog.Length];
                bool chordStart = b % 2 == 0;
                if (chordStart)
                {
                    // pad: root, third and fifth an octave below the melody, held for two bars
                    for (int k = 0; k < 3; k++)
                        list.Add(new Note(start, bar * 2, noteFreq(degree(chord + 2 * k) - 12), 0.055f, PAD));
                    list.Add(new Note(start, bar * 2, noteFreq(degree(chord + 4) - 24) * 2f, 0.02f, PAD));
                }
                // bass: the root on the first beat, the fifth on the third (whole notes in the quiet sections)
                int root = degree(chord) - 24;
                if (density < 0.25f) list.Add(new Note(start, bar, noteFreq(root), 0.16f, BASS));
                else
                {
                    list.Add(new Note(start, beat * 2, noteFreq(root), 0.16f, BASS));
                    list.Add(new Note(start + beat * 2, beat * 2, noteFreq(degree(chord + 4) - 24), 0.12f, BASS));
                }
                // melody on eighth notes, walking near the last note and leaning on chord tones
                for (int e = 0; e < 8; e++)
                {
                    double p = rng.NextDouble();
                    bool strong = e % 2 == 0;
                    if (p > density * (strong ? 1.4f : 0.7f)) continue;
                    int step = rng.Next(-2, 3);
                    int target = lastMelody + step;
                    if (strong && rng.NextDouble() < 0.6)
                    {
                        // snap to the nearest chord tone
                        int best = target, bestDist = int.MaxValue;
                        for (int k = -1; k <= 5; k++)
                        {
                            int ct = chord + 2 * (k % 3) + 7 * (k / 3);
                            int d = Math.Abs(ct - target);
                            if (d < bestDist) { bestDist = d; best = ct; }
                        }
                        target = best;
                    }
                    target = Math.Clamp(target, 0, 11);
                    lastMelody = target;
                    float gain = strong ? 0.11f : 0.075f;
                    list.Add(new Note(start + e * beat / 2, beat, noteFreq(degree(target)), gain, BELL));
                }
                if (rng.NextDouble() < 0.18)
                    list.Add(new Note(start + rng.Next(0, 8) * beat / 2, beat, noteFreq(degree(chord + 2 * rng.Next(0, 3)) + 24), 0.03f, SPARKLE));
            }
        }
        list.Sort(static (a, b) => a.start.CompareTo(b.start));
        return list.ToArray();
    }

    // ------------------------------------------------------------------ rendering

    /// <summary>Seconds a voice sounds after its note ends.</summary>
    static float releaseOf(byte voice) => voice switch { PAD => 2.5f, BELL => 2.6f, BASS => 0.6f, _ => 2f };

    static float table(float phase)
    {
        phase -= MathF.Floor(phase);
        float x = phase * SINE_SIZE;
        int i = (int)x;
        float f = x - i;
        return sine[i] + (sine[i + 1] - sine[i]) * f;
    }

    /// <summary>Fills <paramref name="buffer"/> with the next samples of the piece (mono, −1 … 1).</summary>
    public void render(Span<float> buffer)
    {
        for (int n = 0; n < buffer.Length; n++)
        {
            // wrap the piece: notes still sounding keep their own start, new notes begin again from the first
            if (clock - loopStart >= loopLength)
            {
                loopStart += loopLength;
                nextNote = 0;
            }
            int pos = (int)(clock - loopStart);
            while (nextNote < notes.Length && notes[nextNote].start <= pos)
            {
                if (activeCount < active.Length) active[activeCount++] = new Voice { note = nextNote, start = loopStart + notes[nextNote].start };
                nextNote++;
            }
            float dry = 0f;
            for (int v = activeCount - 1; v >= 0; v--)
            {
                ref var voice = ref active[v];
                var note = notes[voice.note];
                float t = (clock - voice.start) / (float)SAMPLE_RATE;
                float len = note.length / (float)SAMPLE_RATE;
                float rel = releaseOf(note.voice);
                if (t >= len + rel)
                {
                    active[v] = active[--activeCount];
                    continue;
                }
                dry += sampleOf(note, t, len) * note.gain;
            }
            // two echo lines with dull feedback make the room
            float a = echoA[echoPosA], b = echoB[echoPosB];
            echoLowA += 0.35f * (a - echoLowA);
            echoLowB += 0.3f * (b - echoLowB);
            echoA[echoPosA] = dry + echoLowB * 0.3f;
            echoB[echoPosB] = dry + echoLowA * 0.32f;
            if (++echoPosA == echoA.Length) echoPosA = 0;
            if (++echoPosB == echoB.Length) echoPosB = 0;
            float mix = dry + 0.22f * (echoLowA + echoLowB);
            // a gentle limiter keeps chords that stack up from ever clipping
            buffer[n] = mix / (1f + MathF.Abs(mix) * 0.6f);
            clock++;
        }
    }

    static float sampleOf(in Note n, float t, float len)
    {
        float f = n.freq;
        switch (n.voice)
        {
            case PAD:
            {
                float env = MathF.Min(t / 1.4f, 1f) * (t > len ? MathF.Exp(-(t - len) * 2.2f) : 1f);
                // slow swell and a slightly detuned second partial make it breathe
                float w = table(f * t) + 0.35f * table(2.003f * f * t) + 0.12f * table(3f * f * t + 0.25f);
                return w * env * (0.85f + 0.15f * table(0.23f * t));
            }
            case BELL:
            {
                float env = MathF.Min(t * 250f, 1f) * MathF.Exp(-t * 2.4f);
                float mod = 1.1f * MathF.Exp(-t * 4f) * table(2f * f * t);
                return table(f * t + mod * 0.16f) * env;
            }
            case BASS:
            {
                float env = MathF.Min(t * 60f, 1f) * (0.7f + 0.3f * MathF.Exp(-t * 3f)) * (t > len ? MathF.Exp(-(t - len) * 8f) : 1f);
                return (table(f * t) + 0.18f * table(2f * f * t)) * env;
            }
            default:
            {
                float env = MathF.Min(t * 400f, 1f) * MathF.Exp(-t * 1.8f);
                return (table(f * t) + 0.3f * table(4.01f * f * t) * MathF.Exp(-t * 6f)) * env;
            }
        }
    }
}
