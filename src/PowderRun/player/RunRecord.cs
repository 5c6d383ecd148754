namespace PowderRun.Player;

/// <summary>
/// One run as a replay: the world's seed and the settings that steer the ball (sensitivity, skill
/// levels), the steering read in each running physics step, the pauses and the revive by step, the
/// ball's place every <see cref="SAMPLE_EVERY"/> steps (for checking a re-run and for the ghost) and
/// how the run ended. The seed and the inputs alone give the run; the rest is there to check and show it.
/// </summary>
public sealed class RunRecord
{
    /// <summary>The ball is sampled every this many physics steps (and once at the start).</summary>
    public const int SAMPLE_EVERY = 2;

    public int seed;
    public float sensitivity;
    /// <summary>Skill levels in the order of the skill manager's list.</summary>
    public byte[] skillLevels = Array.Empty<byte>();
    public long recordedUnixSeconds;

    /// <summary>Steering of each running step, −127 … 127 for −1 … 1.</summary>
    public readonly List<sbyte> steering = new();
    public readonly List<(int step, RunEvent kind)> events = new();
    /// <summary>Sample k is the ball after k × <see cref="SAMPLE_EVERY"/> steps.</summary>
    public readonly List<RunSample> samples = new();
    public RunResult result;
    /// <summary>The run has ended at least once (a record without an end cannot be checked).</summary>
    public bool finished;
    /// <summary>Steps the run lasted, its last death included.</summary>
    public int steps => result.deathStep;

    public float seconds => steps * Time.FIXED_STEP;

    /// <summary>The steering value a recorded code stands for.</summary>
    public static float steerValue(sbyte code) => code / 127f;

    /// <summary>The code for a steering value (what the run then uses, so a replay steers the same).</summary>
    public static sbyte steerCode(float axis)
    {
        if (!float.IsFinite(axis)) return 0;
        return (sbyte)Math.Clamp(MathF.Round(axis * 127f), -127f, 127f);
    }

    /// <summary>The ball at step <paramref name="step"/>, between the samples around it; false outside the record.</summary>
    public bool sampleAt(float step, out RunSample sample)
    {
        sample = default;
        if (samples.Count == 0 || step < 0f) return false;
        float k = step / SAMPLE_EVERY;
        int i = (int)k;
        if (i >= samples.Count - 1)
        {
            if (i > samples.Count - 1) return false;
            sample = samples[^1];
            return true;
        }
        float t = k - i;
        var a = samples[i];
        var b = samples[i + 1];
        sample = new RunSample(Vector3.Lerp(a.position, b.position, t), a.size + (b.size - a.size) * t);
        return true;
    }
}
