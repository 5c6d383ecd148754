namespace PowderRun.World;

/// <summary>
/// The terrain's triangle template: a periodic triangulation of N × N chunks read from the template
/// file and sorted into its cells, so that a biome can ask which template vertices and triangles a
/// chunk uses and where they lie in it.
/// </summary>
public sealed class TriangleChunkMeshParser : Component
{
    /// <summary>Neighbour offsets of the extended index space, for k = 1 … 8.</summary>
    public static readonly int[] dx_ = { 1, -1, 0, 0, 1, 1, -1, -1 };
    public static readonly int[] dy_ = { 0, 0, 1, -1, -1, 1, -1, 1 };

    static TriangleChunkMeshParser? _instance;
    public static TriangleChunkMeshParser instance => _instance ?? throw new InvalidOperationException("TriangleChunkMeshParser.instance: no template parser in this scene");

    public static int chunkCoverSize { get; private set; }
    public static Vector2[] vertices { get; private set; } = Array.Empty<Vector2>();
    public static List<(int a, int b, int c)>[,] split { get; private set; } = new List<(int, int, int)>[0, 0];
    public static List<int>[,] unique { get; private set; } = new List<int>[0, 0];

    /// <summary>Scene configuration: the template file's bytes.</summary>
    public byte[]? terrainBinaryFile;
    /// <summary>Where the bytes came from, for error messages.</summary>
    public string terrainFileName = "terrain template";
    /// <summary>Scene configuration: builds the template afresh when the file is unusable (the template is
    /// derived data, so a damaged file costs a moment of building, not the game).</summary>
    public Func<byte[]>? rebuildTemplate;

    public override void Awake()
    {
        _instance = this;
        if (terrainBinaryFile == null) throw new InvalidOperationException("TriangleChunkMeshParser: no terrain template file was given");
        try { load(terrainBinaryFile, terrainFileName); }
        catch (InvalidDataException e)
        {
            if (rebuildTemplate == null) throw;
            Log.Warn("Terrain template unusable (" + e.Message + "); building one for this session");
            load(rebuilt ??= rebuildTemplate(), "built terrain template");
        }
    }

    static byte[]? rebuilt;


    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Reads a template and makes it the current one. Bad data raises an error naming the file and the fault.</summary>
    public static void load(byte[] data, string fileName)
    {
        var t = TriangleTemplate.read(data, fileName);
        int n = t.coverSize, v = t.vertices.Length;
        var newSplit = new List<(int, int, int)>[n, n];
        var newUnique = new List<int>[n, n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++) { newSplit[i, j] = new(); newUnique[i, j] = new(); }
        for (int k = 0; k < t.triangles.Length; k++)
        {
            var (a, b, c) = t.triangles[k];
            var m = (position(t.vertices, a) + position(t.vertices, b) + position(t.vertices, c)) / 3f;
            int ci = (int)(m.X * n), cj = (int)(m.Y * n);
            if (m.X < 0f || m.Y < 0f || ci >= n || cj >= n)
                throw new InvalidDataException(fileName + ": triangle " + k + " has its centre " + m + " outside the unit square");
            newSplit[ci, cj].Add((a, b, c));
            newUnique[ci, cj].Add(a); newUnique[ci, cj].Add(b); newUnique[ci, cj].Add(c);
        }
        var seen = new HashSet<int>();
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                var list = newUnique[i, j];
                seen.Clear();
                int w = 0;
                for (int r = 0; r < list.Count; r++) if (seen.Add(list[r])) list[w++] = list[r];
                list.RemoveRange(w, list.Count - w);
            }
        chunkCoverSize = n;
        vertices = t.vertices;
        split = newSplit;
        unique = newUnique;
    }

    public static List<(int a, int b, int c)> GetTriangles(int cx, int cy) => split[mod(cx), mod(cy)];
    public static List<int> GetUseVertex(int cx, int cy) => unique[mod(cx), mod(cy)];

    /// <summary>Extended vertex <paramref name="idx"/> in the coordinates of chunk (cx, cy), as fractions of the chunk.</summary>
    public static Vector2 GetVertexPosition(int idx, int cx, int cy)
        => position(vertices, idx) * chunkCoverSize - new Vector2(mod(cx), mod(cy));

    /// <summary>Position of extended index idx = k·V + i: vertex i shifted by neighbour offset k.</summary>
    public static Vector2 position(Vector2[] verts, int idx)
    {
        int v = verts.Length;
        int k = idx / v;
        var p = verts[idx % v];
        return k == 0 ? p : p + new Vector2(dx_[k - 1], dy_[k - 1]);
    }

    static int mod(int c) => ((c % chunkCoverSize) + chunkCoverSize) % chunkCoverSize;
}
