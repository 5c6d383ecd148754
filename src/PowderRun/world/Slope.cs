namespace PowderRun.World;

/// <summary>
/// One row's base height profile along z: a straight gradient plus a little profile noise, anchored
/// so that the segment starts exactly at the height the previous one ended.
/// </summary>
public sealed class Slope
{
    /// <summary>Profile noise shared by every segment of the process; runs do not re-seed it.</summary>
    public static readonly GradientNoise noise;
    public static bool noiseInit { get; private set; }

    public readonly int position;
    readonly float start;
    readonly float slope;
    public readonly float noiseAmount;
    public readonly float[] heightCache = new float[Chunk.SIZE + 1];

    static Slope()
    {
        noise = new GradientNoise(Rand.Range(0, int.MaxValue));
    }

    /// <summary>Gives the shared profile noise a known seed, so that tests see the same mountain whatever ran before.</summary>
    internal static void reseedForTests(int seed) => noise.seed = seed;

    public Slope(int position, float start, float slope, float noiseAmount)
    {
        if (!noiseInit)
        {
            noise.noiseType = NoiseType.PerlinFractal;
            noise.octaves = 1;
            noise.frequency = 0.01f;
            noise.interpolation = NoiseInterp.Quintic;
            noiseInit = true;
            Log.Debug("Slope Noise Init");
        }
        this.position = position;
        this.slope = slope;
        this.noiseAmount = noiseAmount;
        // Subtracting the noise at the first corner makes heightCache[0] equal the requested start,
        // which is what keeps the chain of segments continuous.
        float s = start - N(0.5f * position) * noiseAmount;
        this.start = s;
        for (int i = 0; i <= Chunk.SIZE; i++)
            heightCache[i] = s + Chunk.SCALE * i * slope + N(0.5f * (position + Chunk.SCALE * i)) * noiseAmount;
    }

    static float N(float u) => noise.GetNoise(u, 0f);

    /// <summary>Height at <paramref name="at"/> cells (0 … 6) from the segment start; clamped outside.</summary>
    public float getHeight(float at)
    {
        float a = at < 0f ? 0f : at > Chunk.SIZE ? Chunk.SIZE : at;
        if (float.IsNaN(a)) a = 0f;
        int k = (int)MathF.Floor(a);
        if (k >= Chunk.SIZE) return heightCache[Chunk.SIZE];
        return heightCache[k] + (heightCache[k + 1] - heightCache[k]) * (a - k);
    }

    public float getStartHeight() => getHeight(0f);
    public float getEndHeight() => getHeight(Chunk.SIZE);
}
