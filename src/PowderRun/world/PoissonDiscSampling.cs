using System.Globalization;

namespace PowderRun.World;

/// <summary>
/// Evenly spread but irregular placements: fourteen fixed periodic point sets, one per minimum
/// spacing from 9 to 22 units, each tiling a 3 × 3 block of chunks. A random shift of the tiling,
/// drawn at every world start, makes each world look different.
/// </summary>
public sealed class PoissonDiscSampling : Component
{
    public const int MIN_DIFF = 9;
    public const int MAX_DIFF = 22;
    #pragma warning disable IDE1006 // the point sets' field keeps the name the game gives it
    public const string precaled = PoissonPointSets.DATA;
    #pragma warning restore IDE1006

    static PoissonDiscSampling? _instance;
    public static bool hasInstance => _instance != null;
    public static PoissonDiscSampling instance => _instance ?? throw new InvalidOperationException("PoissonDiscSampling.instance: no PoissonDiscSampling in this scene");

    public List<Vector2>[] arr = Array.Empty<List<Vector2>>();
    public int chunkCoverSize = 3;
    public float xOffset, yOffset;

    readonly List<Vector2> result = new(16);

    public override void Awake()
    {
        arr = parse(precaled);
        Log.Debug(arr.Length == MAX_DIFF - MIN_DIFF + 1 ? "Precalc Poisson Pass" : "Precalc Poisson Fail");
        _instance = this;
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Reads point sets: groups separated by "|", numbers by ",", taken in (x, y) pairs.</summary>
    public static List<Vector2>[] parse(string text)
    {
        var groups = text.Split('|');
        var sets = new List<Vector2>[groups.Length];
        for (int g = 0; g < groups.Length; g++)
        {
            var numbers = groups[g].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var set = new List<Vector2>(numbers.Length / 2);
            for (int i = 0; i + 1 < numbers.Length; i += 2)
                set.Add(new Vector2(parseNumber(numbers[i], g), parseNumber(numbers[i + 1], g)));
            sets[g] = set;
        }
        return sets;
    }

    static float parseNumber(string s, int group)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
            throw new FormatException("point set " + group + ": '" + s + "' is not a number");
        return v;
    }

    /// <summary>A new shift of the tiling, from the world stream (each world start draws one).</summary>
    public void setRandomOffset()
    {
        xOffset = Rand.world.Range(0f, 0.9999f);
        yOffset = Rand.world.Range(0f, 0.9999f);
    }

    /// <summary>Spacing in units for a ball of this size: bigger balls get wider gaps.</summary>
    public static int calcDiff(float ballSize)
        => Math.Clamp((int)(ballSize / 1.5f) + MIN_DIFF, MIN_DIFF, MAX_DIFF);

    /// <summary>
    /// The placements inside <paramref name="chunk"/>, as fractions of the chunk. The returned list is
    /// reused by the next call.
    /// </summary>
    public List<Vector2> getSampledPosition(Chunk chunk, float ballSize)
    {
        int d = calcDiff(ballSize);
        Log.Debug("DIFF : ", d);
        var set = arr[d - MIN_DIFF];
        int cx = mod(chunk.x, chunkCoverSize), cy = mod(chunk.y, chunkCoverSize);
        float n = chunkCoverSize;
        float x0 = cx / n, x1 = (cx + 1) / n, y0 = cy / n, y1 = (cy + 1) / n;
        result.Clear();
        for (int i = 0; i < set.Count; i++)
        {
            float a = frac(xOffset + set[i].X), b = frac(yOffset + set[i].Y);
            if (a >= x0 && a < x1 && b >= y0 && b < y1)
                result.Add(new Vector2((a - x0) * n, (b - y0) * n));
        }
        return result;
    }

    static int mod(int v, int m) => ((v % m) + m) % m;
    static float frac(float v) => v - MathF.Floor(v);
}
