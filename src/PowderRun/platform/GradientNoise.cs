namespace PowderRun.Platform;

public enum NoiseType { Perlin, PerlinFractal }
public enum FractalType { FBM, Billow, RigidMulti }
public enum NoiseInterp { Linear, Hermite, Quintic }

/// <summary>
/// Seeded 2D gradient noise with fractal Perlin (fBm) sums. Defaults: frequency 0.01, 3 octaves,
/// lacunarity 2, gain 0.5, fBm, quintic interpolation, normalised by the fractal bounding.
/// CONTRACT STUB: the noise itself is filled in by the services layer.
/// </summary>
public sealed class GradientNoise
{
    public int seed;
    public NoiseType noiseType = NoiseType.PerlinFractal;
    public FractalType fractalType = FractalType.FBM;
    public int octaves = 3;
    public float lacunarity = 2f, gain = 0.5f, frequency = 0.01f;
    public NoiseInterp interpolation = NoiseInterp.Quintic;

    public GradientNoise(int seed) => this.seed = seed;

    /// <summary>Noise at (x, y) (inputs are multiplied by <see cref="frequency"/>), within about −1 … 1.</summary>
    public float GetNoise(float x, float y) => 0f;
}
