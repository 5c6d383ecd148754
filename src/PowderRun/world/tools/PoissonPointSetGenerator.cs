using System.Globalization;
using System.Text;

namespace PowderRun.World.Tools;

/// <summary>
/// Makes the fourteen periodic point sets the placement uses (spacing 9 … 22 units over a 72-unit
/// tile) and writes them as the C# constant the game compiles in. Run once; the output is fixed data.
/// </summary>
public static class PoissonPointSetGenerator
{
    public static readonly int[] COUNTS = { 41, 36, 27, 26, 21, 17, 16, 15, 13, 11, 10, 9, 8, 8 };
    public const float TILE = 72f;

    // The sets open with these points, so that placements keep their familiar look.
    static readonly Vector2[] firstOfSet0 = { new(0.7385406f, 0.5832877f), new(0.3432104f, 0.9966998f), new(0.5037857f, 0.8127549f), new(0.03285456f, 0.6180214f) };
    static readonly Vector2[] firstOfSet13 = { new(0.5606776f, 0.6413993f), new(0.009775281f, 0.5604624f), new(0.6235619f, 0.1576829f) };

    /// <summary>Distance on the unit torus (wrap-around in both directions).</summary>
    public static float wrapDistance(Vector2 a, Vector2 b)
    {
        float dx = MathF.Abs(a.X - b.X), dy = MathF.Abs(a.Y - b.Y);
        dx = MathF.Min(dx, 1f - dx);
        dy = MathF.Min(dy, 1f - dy);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>Smallest wrap-around distance between two points of a set.</summary>
    public static float minSpacing(IReadOnlyList<Vector2> set)
    {
        float best = float.MaxValue;
        for (int i = 0; i < set.Count; i++)
            for (int j = i + 1; j < set.Count; j++) best = MathF.Min(best, wrapDistance(set[i], set[j]));
        return best;
    }

    /// <summary>All fourteen sets, deterministic for a given seed.</summary>
    public static List<Vector2>[] generate(int seed = 20240)
    {
        var sets = new List<Vector2>[COUNTS.Length];
        for (int k = 0; k < COUNTS.Length; k++)
        {
            var fixedPoints = k == 0 ? firstOfSet0 : k == COUNTS.Length - 1 ? firstOfSet13 : Array.Empty<Vector2>();
            sets[k] = generateSet(COUNTS[k], (9 + k) / TILE, fixedPoints, new Random(seed + k));
        }
        return sets;
    }

    /// <summary>
    /// Best-candidate sampling on the torus (each new point is the candidate farthest from the set),
    /// then a gentle relaxation that pushes crowded points apart until the spacing holds everywhere.
    /// </summary>
    static List<Vector2> generateSet(int count, float spacing, Vector2[] fixedPoints, Random rng)
    {
        // A little slack over the spacing survives printing the numbers with seven digits.
        float needed = spacing * 1.0005f;
        float target = spacing * 1.03f;
        for (int attempt = 0; attempt < 200; attempt++)
        {
            var set = new List<Vector2>(fixedPoints);
            while (set.Count < count)
            {
                Vector2 best = default;
                float bestDist = -1f;
                for (int c = 0; c < 200; c++)
                {
                    var p = new Vector2(rng.NextSingle(), rng.NextSingle());
                    float d = float.MaxValue;
                    for (int i = 0; i < set.Count; i++) d = MathF.Min(d, wrapDistance(p, set[i]));
                    if (d > bestDist) { bestDist = d; best = p; }
                }
                set.Add(best);
            }
            var push = new Vector2[count];
            for (int iter = 0; iter < 4000 && minSpacing(set) < needed; iter++)
            {
                Array.Clear(push);
                for (int i = 0; i < count; i++)
                    for (int j = i + 1; j < count; j++)
                    {
                        var delta = wrapDelta(set[j], set[i]);
                        float d = delta.Length();
                        if (d >= target || d < 1e-9f) continue;
                        var step = delta / d * (target - d) * 0.25f;
                        push[i] -= step;
                        push[j] += step;
                    }
                for (int i = fixedPoints.Length; i < count; i++)
                {
                    var p = set[i] + push[i];
                    set[i] = new Vector2(p.X - MathF.Floor(p.X), p.Y - MathF.Floor(p.Y));
                }
            }
            if (minSpacing(set) >= needed) return set;
        }
        throw new InvalidOperationException("could not place " + count + " points " + spacing * TILE + " units apart");
    }

    /// <summary>The shortest vector from b to a on the torus.</summary>
    static Vector2 wrapDelta(Vector2 a, Vector2 b)
    {
        var d = a - b;
        d.X -= MathF.Round(d.X);
        d.Y -= MathF.Round(d.Y);
        return d;
    }

    /// <summary>The text form: groups by "|", numbers by ",", (x, y) pairs, invariant decimal points.</summary>
    public static string format(List<Vector2>[] sets)
    {
        var sb = new StringBuilder();
        for (int k = 0; k < sets.Length; k++)
        {
            if (k > 0) sb.Append('|');
            for (int i = 0; i < sets[k].Count; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append(sets[k][i].X.ToString("R", CultureInfo.InvariantCulture)).Append(',');
                sb.Append(sets[k][i].Y.ToString("R", CultureInfo.InvariantCulture));
            }
        }
        return sb.ToString();
    }

    /// <summary>The C# source of the constant, one group per line.</summary>
    public static string toCSharp(List<Vector2>[] sets)
    {
        var groups = format(sets).Split('|');
        var sb = new StringBuilder();
        sb.AppendLine("namespace PowderRun.World;");
        sb.AppendLine();
        sb.AppendLine("/// <summary>");
        sb.AppendLine("/// The fourteen periodic placement point sets (spacing 9 … 22 units on a 72-unit tile), made by");
        sb.AppendLine("/// `dotnet run --project tools/PowderRun.Tools -- point-sets`. Generated: do not edit by hand.");
        sb.AppendLine("/// </summary>");
        sb.AppendLine("public static class PoissonPointSets");
        sb.AppendLine("{");
        sb.AppendLine("    public const string DATA =");
        for (int k = 0; k < groups.Length; k++)
        {
            string sep = k < groups.Length - 1 ? "|" : "";
            string end = k < groups.Length - 1 ? " +" : ";";
            sb.Append("        \"").Append(groups[k]).Append(sep).Append('"').AppendLine(end);
        }
        sb.AppendLine("}");
        return sb.ToString();
    }

    /// <summary>Generates the sets and writes the C# file to <paramref name="path"/>.</summary>
    public static void writeSource(string path, int seed = 20240)
    {
        var sets = generate(seed);
        File.WriteAllText(path, toCSharp(sets));
    }
}
