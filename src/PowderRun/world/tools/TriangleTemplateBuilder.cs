namespace PowderRun.World.Tools;

/// <summary>
/// Builds the terrain's periodic triangle template: Poisson-disc points thrown into the unit square
/// with wrap-around, their eight shifted copies, the shortest non-crossing edges, and the triangles
/// whose centre lies in the square, wound clockwise. <see cref="run"/> reports each step, so the
/// same construction can be written to a file headless or watched in a scene.
/// </summary>
public sealed class TriangleTemplateBuilder
{
    public enum StepKind { PointAccepted, EdgeTaken, TriangleListed }
    public readonly record struct Step(StepKind kind, int a, int b, int c);
    public readonly record struct Edge(int a, int b, float dist);

    /// <summary>The nine images of a point used by the spacing test (identity included).</summary>
    static readonly int[] copyDx = { -1, 0, 1, -1, 0, 1, -1, 0, 1 };
    static readonly int[] copyDy = { 1, 1, 1, 0, 0, 0, -1, -1, -1 };

    public int chunkCoverSize = 3;
    /// <summary>Minimum spacing in square units: 5 world units over the 72-unit square.</summary>
    public float dist = 5f / (3 * 24);
    public int failThres = 10000;
    /// <summary>
    /// Longest candidate edge, in multiples of <see cref="dist"/>. In a jammed point set no gap can
    /// hold a longer edge of the triangulation; the cap keeps the edge list small (checked by <see cref="verify"/>).
    /// </summary>
    public float maxEdgeFactor = 4f;

    public readonly List<Vector2> arr = new();
    public readonly List<(int a, int b, int c)> triangles = new();
    public int baseCount { get; private set; }
    List<int>[] links = Array.Empty<List<int>>();

    public IReadOnlyList<int> neighboursOf(int i) => links[i];

    /// <summary>The draws of the construction: the world stream when the builder runs in a scene, a private
    /// stream of its own when the shipped template is built, so that building it moves no game stream.</summary>
    public RandomStream random = Rand.world;

    /// <summary>Runs the construction, yielding after every accepted point, taken edge and listed triangle.</summary>
    public IEnumerable<Step> run()
    {
        arr.Clear();
        triangles.Clear();
        int fail = 0;
        float dist2 = dist * dist;
        while (fail < failThres)
        {
            var c = new Vector2(random.Range(0f, 1f), random.Range(0f, 1f));
            if (c.X >= 1f || c.Y >= 1f) { fail++; continue; } // the square is half open
            bool ok = true;
            for (int i = 0; i < arr.Count && ok; i++)
                for (int k = 0; k < 9; k++)
                {
                    var p = arr[i] + new Vector2(copyDx[k], copyDy[k]);
                    if (Vector2.DistanceSquared(c, p) < dist2) { ok = false; break; }
                }
            if (!ok) { fail++; continue; }
            arr.Add(c);
            fail = 0;
            yield return new Step(StepKind.PointAccepted, arr.Count - 1, 0, 0);
        }

        int v = arr.Count;
        baseCount = v;
        for (int k = 1; k <= 8; k++)
            for (int i = 0; i < v; i++)
                arr.Add(arr[i] + new Vector2(TriangleChunkMeshParser.dx_[k - 1], TriangleChunkMeshParser.dy_[k - 1]));

        links = new List<int>[arr.Count];
        for (int i = 0; i < links.Length; i++) links[i] = new List<int>(8);

        var grid = new PointGrid(arr, dist);
        var edges = candidateEdges(grid, maxEdgeFactor * dist);
        var taken = new EdgeGrid(dist);
        foreach (var e in edges)
        {
            if (taken.crossesAny(arr, e.a, e.b)) continue;
            taken.add(arr, e.a, e.b);
            links[e.a].Add(e.b);
            links[e.b].Add(e.a);
            yield return new Step(StepKind.EdgeTaken, e.a, e.b, 0);
        }

        var listed = new HashSet<(int, int, int)>();
        for (int i = 0; i < v; i++)
        {
            var ni = links[i];
            for (int x = 0; x < ni.Count; x++)
                for (int y = x + 1; y < ni.Count; y++)
                {
                    int j = ni[x], a = ni[y];
                    if (!links[j].Contains(a)) continue;
                    var centre = (arr[i] + arr[j] + arr[a]) / 3f;
                    if (!(centre.X > 0f && centre.X < 1f && centre.Y > 0f && centre.Y < 1f)) continue;
                    if (grid.anyInside(arr, i, j, a)) continue;
                    var sorted = sort3(i, j, a);
                    if (!listed.Add(sorted)) continue;
                    var (p, q, r) = sorted;
                    var t = cross(arr[q] - arr[p], arr[r] - arr[p]) < 0f ? (p, q, r) : (r, q, p);
                    triangles.Add(t);
                    yield return new Step(StepKind.TriangleListed, t.Item1, t.Item2, t.Item3);
                }
        }
    }

    /// <summary>Runs the whole construction at once and returns the template.</summary>
    public TriangleTemplate build()
    {
        foreach (var _ in run()) { }
        return new TriangleTemplate(chunkCoverSize, arr.GetRange(0, baseCount).ToArray(), triangles.ToArray());
    }

    /// <summary>
    /// Checks a template as the world needs it: triangles in every cell, centres in the unit square,
    /// clockwise winding, and an exact cover of the square (the areas add up to 1). Returns the faults.
    /// </summary>
    public static List<string> verify(TriangleTemplate t)
    {
        var faults = new List<string>();
        int n = t.coverSize;
        var perCell = new int[n, n];
        double area = 0;
        for (int k = 0; k < t.triangles.Length; k++)
        {
            var (a, b, c) = t.triangles[k];
            var pa = TriangleChunkMeshParser.position(t.vertices, a);
            var pb = TriangleChunkMeshParser.position(t.vertices, b);
            var pc = TriangleChunkMeshParser.position(t.vertices, c);
            var m = (pa + pb + pc) / 3f;
            if (!(m.X >= 0f && m.X < 1f && m.Y >= 0f && m.Y < 1f)) { faults.Add("triangle " + k + " has its centre outside the square"); continue; }
            perCell[(int)(m.X * n), (int)(m.Y * n)]++;
            float z = cross(pb - pa, pc - pa);
            if (z >= 0f) faults.Add("triangle " + k + " is not wound clockwise");
            area += -z / 2.0;
        }
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                if (perCell[i, j] == 0) faults.Add("cell (" + i + ", " + j + ") has no triangles");
        if (Math.Abs(area - 1.0) > 1e-3) faults.Add("the triangles cover " + area.ToString("0.#####") + " of the square instead of all of it");
        return faults;
    }

    /// <summary>The seed the shipped template is built with.</summary>
    public const int DEFAULT_SEED = 3;

    /// <summary>Builds with a fixed seed and writes the template file. Throws when the result fails <see cref="verify"/>.</summary>
    public static TriangleTemplate writeFile(string path, int seed = DEFAULT_SEED)
    {
        var t = new TriangleTemplateBuilder { random = new RandomStream(seed) }.build();
        var faults = verify(t);
        if (faults.Count > 0) throw new InvalidOperationException("the built template is unusable: " + string.Join("; ", faults));
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, t.toBytes());
        File.Move(tmp, path, overwrite: true);
        return t;
    }

    /// <summary>The shipped template's bytes, built afresh with its seed.</summary>
    public static byte[] shippedBytes() => new TriangleTemplateBuilder { random = new RandomStream(DEFAULT_SEED) }.build().toBytes();

    static float cross(Vector2 u, Vector2 w) => u.X * w.Y - u.Y * w.X;

    static (int, int, int) sort3(int a, int b, int c)
    {
        if (a > b) (a, b) = (b, a);
        if (b > c) (b, c) = (c, b);
        if (a > b) (a, b) = (b, a);
        return (a, b, c);
    }

    /// <summary>Every pair of points no farther apart than <paramref name="maxLength"/>, shortest first.</summary>
    static List<Edge> candidateEdges(PointGrid grid, float maxLength)
    {
        var edges = new List<Edge>();
        var near = new List<int>();
        var pts = grid.points;
        for (int i = 0; i < pts.Count; i++)
        {
            near.Clear();
            grid.query(pts[i], maxLength, near);
            foreach (int j in near)
                if (j > i) edges.Add(new Edge(i, j, Vector2.Distance(pts[i], pts[j])));
        }
        // Ties broken by index so the result never depends on the sort's stability.
        edges.Sort(static (x, y) => x.dist != y.dist ? x.dist.CompareTo(y.dist) : x.a != y.a ? x.a.CompareTo(y.a) : x.b.CompareTo(y.b));
        return edges;
    }

    /// <summary>Proper crossing: the segments meet at a point inside both; shared ends and parallel segments do not cross.</summary>
    public static bool properlyCross(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4)
    {
        float o1 = cross(p2 - p1, p3 - p1), o2 = cross(p2 - p1, p4 - p1);
        float o3 = cross(p4 - p3, p1 - p3), o4 = cross(p4 - p3, p2 - p3);
        return o1 * o2 < 0f && o3 * o4 < 0f;
    }

    /// <summary>Whether q lies strictly inside triangle (a, b, c) of either winding.</summary>
    public static bool inside(Vector2 q, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = cross(b - a, q - a), d2 = cross(c - b, q - b), d3 = cross(a - c, q - c);
        return (d1 > 0f && d2 > 0f && d3 > 0f) || (d1 < 0f && d2 < 0f && d3 < 0f);
    }

    /// <summary>Uniform bucket grid over the extended square [−1, 2]².</summary>
    sealed class PointGrid
    {
        public readonly List<Vector2> points;
        readonly float cell;
        readonly int size;
        readonly List<int>[] buckets;

        public PointGrid(List<Vector2> points, float cell)
        {
            this.points = points;
            this.cell = cell;
            size = (int)MathF.Ceiling(3f / cell) + 1;
            buckets = new List<int>[size * size];
            for (int i = 0; i < buckets.Length; i++) buckets[i] = new List<int>();
            for (int i = 0; i < points.Count; i++) buckets[index(points[i])].Add(i);
        }

        int coord(float v) => Math.Clamp((int)((v + 1f) / cell), 0, size - 1);
        int index(Vector2 p) => coord(p.Y) * size + coord(p.X);

        public void query(Vector2 p, float radius, List<int> into)
        {
            int x0 = coord(p.X - radius), x1 = coord(p.X + radius), y0 = coord(p.Y - radius), y1 = coord(p.Y + radius);
            float r2 = radius * radius;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    foreach (int j in buckets[y * size + x])
                        if (Vector2.DistanceSquared(points[j], p) <= r2) into.Add(j);
        }

        public bool anyInside(List<Vector2> pts, int i, int j, int a)
        {
            var pa = pts[i]; var pb = pts[j]; var pc = pts[a];
            var min = Vector2.Min(pa, Vector2.Min(pb, pc));
            var max = Vector2.Max(pa, Vector2.Max(pb, pc));
            for (int y = coord(min.Y); y <= coord(max.Y); y++)
                for (int x = coord(min.X); x <= coord(max.X); x++)
                    foreach (int q in buckets[y * size + x])
                        if (q != i && q != j && q != a && inside(pts[q], pa, pb, pc)) return true;
            return false;
        }
    }

    /// <summary>Taken edges bucketed by the cells their bounding boxes touch.</summary>
    sealed class EdgeGrid
    {
        readonly float cell;
        readonly int size;
        readonly List<(int a, int b)>[] buckets;

        public EdgeGrid(float cell)
        {
            this.cell = cell;
            size = (int)MathF.Ceiling(3f / cell) + 1;
            buckets = new List<(int, int)>[size * size];
            for (int i = 0; i < buckets.Length; i++) buckets[i] = new List<(int, int)>();
        }

        int coord(float v) => Math.Clamp((int)((v + 1f) / cell), 0, size - 1);

        public void add(List<Vector2> pts, int a, int b)
        {
            var min = Vector2.Min(pts[a], pts[b]); var max = Vector2.Max(pts[a], pts[b]);
            for (int y = coord(min.Y); y <= coord(max.Y); y++)
                for (int x = coord(min.X); x <= coord(max.X); x++) buckets[y * size + x].Add((a, b));
        }

        public bool crossesAny(List<Vector2> pts, int a, int b)
        {
            var min = Vector2.Min(pts[a], pts[b]); var max = Vector2.Max(pts[a], pts[b]);
            for (int y = coord(min.Y); y <= coord(max.Y); y++)
                for (int x = coord(min.X); x <= coord(max.X); x++)
                    foreach (var (c, d) in buckets[y * size + x])
                    {
                        if (c == a || c == b || d == a || d == b) continue;
                        if (properlyCross(pts[a], pts[b], pts[c], pts[d])) return true;
                    }
            return false;
        }
    }
}
