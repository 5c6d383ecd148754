namespace PowderRun.World;

/// <summary>
/// One row's base height profile along z: a straight gradient plus a little profile noise, anchored
/// so that the segment starts exactly at the height the previous one ended.
/// </summary>
public sealed class Slope
{
    /// <summary>
    /// Profile noise shared by every segment; <see cref="seedNoise"/> gives it each world's seed when
    /// the world starts (<see cref="WorldManager.init(int)"/>), so the profile depends on that seed alone.
    /// </summary>
    public static readonly GradientNoise noise = new(0)
    {
        noiseType = NoiseType.PerlinFractal,
        octaves = 1,
        frequency = 0.01f,
        interpolation = NoiseInterp.Quintic,
    };
    public static bool noiseInit { get; private set; }

    public readonly int position;
    readonly float start;
    readonly float slope;
    public readonly float noiseAmount;
    public readonly float[] heightCache = new float[Chunk.SIZE + 1];

    /// <summary>Seeds the profile noise (the world does it at every start; tests that build segments alone may too).</summary>
    public static void seedNoise(int seed)
    {
        noise.seed = seed;
        if (noiseInit) return;
        noiseInit = true;
        Log.Debug("Slope Noise Init");
    }

    public Slope(int position, float start, float slope, float noiseAmount)
    {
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
