using System.Runtime.CompilerServices;

namespace PowderRun.Platform.Numerics;

public enum NoiseType { Perlin, PerlinFractal }
public enum FractalType { FBM, Billow, RigidMulti }
public enum NoiseInterp { Linear, Hermite, Quintic }

/// <summary>
/// Seeded 2D gradient noise with fractal Perlin (fBm) sums. Defaults: frequency 0.01, 3 octaves,
/// lacunarity 2, gain 0.5, fBm, quintic interpolation, normalised by the fractal bounding.
/// The settings are plain fields and may change between samples; a changed seed rebuilds the tables
/// on the next sample, everything else costs nothing.
/// </summary>
public sealed class GradientNoise
{
    // 2048 lattice cells before the pattern repeats: at the world's frequency of 0.01 that is about
    // 200 km along the run, far beyond any run, while the tables stay small enough for the cache.
    const int TABLE_SIZE = 2048;
    const int TABLE_MASK = TABLE_SIZE - 1;

    // With unit gradients a 2D Perlin sample peaks at √½ (the cell centre, all gradients aimed at it).
    const float PERLIN_SCALE = 1.41421356f;

    // Each octave reads the lattice shifted by this many cells, so octaves are not copies of each other.
    const int OCTAVE_SHIFT_X = 1031, OCTAVE_SHIFT_Y = 617;

    public int seed;
    public NoiseType noiseType = NoiseType.PerlinFractal;
    public FractalType fractalType = FractalType.FBM;
    public int octaves = 3;
    public float lacunarity = 2f, gain = 0.5f, frequency = 0.01f;
    public NoiseInterp interpolation = NoiseInterp.Quintic;

    // perm is doubled so that perm[perm[x] + y] needs no second mask
    readonly int[] perm = new int[TABLE_SIZE * 2];
    readonly float[] gradX = new float[TABLE_SIZE];
    readonly float[] gradY = new float[TABLE_SIZE];
    int builtSeed;
    int boundedOctaves = -1;
    float boundedGain = float.NaN, bounding = 1f;

    public GradientNoise(int seed)
    {
        this.seed = seed;
        // gradients evenly spaced round the circle; the permutation decides which cell gets which
        for (int i = 0; i < TABLE_SIZE; i++)
        {
            float a = (i + 0.5f) * (MathF.PI * 2f / TABLE_SIZE);
            gradX[i] = MathF.Cos(a);
            gradY[i] = MathF.Sin(a);
        }
        build(seed);
    }

    /// <summary>Noise at (x, y) (inputs are multiplied by <see cref="frequency"/>), within about −1 … 1.</summary>
    public float GetNoise(float x, float y)
    {
        if (seed != builtSeed) build(seed);
        x *= frequency;
        y *= frequency;
        if (noiseType == NoiseType.Perlin) return perlin(x, y, 0);

        int count = octaves < 1 ? 1 : octaves;
        if (count != boundedOctaves || gain != boundedGain) updateBounding(count);

        float sum = 0f, amp = 1f;
        switch (fractalType)
        {
            case FractalType.Billow:
                for (int o = 0; o < count; o++)
                {
                    sum += (MathF.Abs(perlin(x, y, o)) * 2f - 1f) * amp;
                    x *= lacunarity; y *= lacunarity; amp *= gain;
                }
                return sum * bounding;
            case FractalType.RigidMulti:
                for (int o = 0; o < count; o++)
                {
                    sum += (1f - MathF.Abs(perlin(x, y, o))) * amp;
                    x *= lacunarity; y *= lacunarity; amp *= gain;
                }
                // ridges sum to 0 … 1 after the bounding; spread them over −1 … 1 like the other kinds
                return sum * bounding * 2f - 1f;
            default:
                for (int o = 0; o < count; o++)
                {
                    sum += perlin(x, y, o) * amp;
                    x *= lacunarity; y *= lacunarity; amp *= gain;
                }
                return sum * bounding;
        }
    }

    /// <summary>The factor 1 / (1 + gain + gain² + …) that keeps a fractal sum within −1 … 1.</summary>
    public float fractalBounding
    {
        get
        {
            int count = octaves < 1 ? 1 : octaves;
            if (count != boundedOctaves || gain != boundedGain) updateBounding(count);
            return bounding;
        }
    }

    void updateBounding(int count)
    {
        float amp = 1f, total = 0f;
        for (int o = 0; o < count; o++) { total += MathF.Abs(amp); amp *= gain; }
        bounding = total > 0f ? 1f / total : 1f;
        boundedOctaves = count;
        boundedGain = gain;
    }

    float perlin(float x, float y, int octave)
    {
        int x0 = fastFloor(x), y0 = fastFloor(y);
        float fx0 = x - x0, fy0 = y - y0;
        float fx1 = fx0 - 1f, fy1 = fy0 - 1f;

        float u, v;
        switch (interpolation)
        {
            case NoiseInterp.Linear: u = fx0; v = fy0; break;
            case NoiseInterp.Hermite: u = fx0 * fx0 * (3f - 2f * fx0); v = fy0 * fy0 * (3f - 2f * fy0); break;
            default: u = fx0 * fx0 * fx0 * (fx0 * (fx0 * 6f - 15f) + 10f); v = fy0 * fy0 * fy0 * (fy0 * (fy0 * 6f - 15f) + 10f); break;
        }

        int xs = x0 + octave * OCTAVE_SHIFT_X, ys = y0 + octave * OCTAVE_SHIFT_Y;
        int ix0 = xs & TABLE_MASK, ix1 = (xs + 1) & TABLE_MASK;
        int iy0 = ys & TABLE_MASK, iy1 = (ys + 1) & TABLE_MASK;
        int[] p = perm;
        int row0 = p[ix0], row1 = p[ix1];

        float n00 = dot(p[row0 + iy0], fx0, fy0);
        float n10 = dot(p[row1 + iy0], fx1, fy0);
        float n01 = dot(p[row0 + iy1], fx0, fy1);
        float n11 = dot(p[row1 + iy1], fx1, fy1);

        float a = n00 + (n10 - n00) * u;
        float b = n01 + (n11 - n01) * u;
        return (a + (b - a) * v) * PERLIN_SCALE;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    float dot(int g, float dx, float dy) => gradX[g] * dx + gradY[g] * dy;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int fastFloor(float f)
    {
        int i = (int)f;
        return f < i ? i - 1 : i;
    }

    /// <summary>Shuffles the permutation from the seed (SplitMix64 stream, Fisher–Yates).</summary>
    void build(int s)
    {
        ulong state = (ulong)(uint)s * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        for (int i = 0; i < TABLE_SIZE; i++) perm[i] = i;
        for (int i = TABLE_SIZE - 1; i > 0; i--)
        {
            state += 0x9E3779B97F4A7C15UL;
            ulong z = state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            int j = (int)(z % (ulong)(i + 1));
            (perm[i], perm[j]) = (perm[j], perm[i]);
        }
        Array.Copy(perm, 0, perm, TABLE_SIZE, TABLE_SIZE);
        builtSeed = s;
    }
}
