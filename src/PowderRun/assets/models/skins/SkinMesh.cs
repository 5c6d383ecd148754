namespace PowderRun.Assets.Models.Skins;

/// <summary>
/// Builds the flat-shaded, per-face coloured meshes of the ball skins: a lumpy geodesic sphere whose
/// faces take their colour from a pattern over the sphere, and small chunks for the broken balls.
/// Faces are wound so that (b − a) × (c − a) points outwards.
/// </summary>
public sealed class SkinMesh
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<ColorF> colors = new();

    /// <summary>The colour of the surface in a direction from the centre (unit vector).</summary>
    public delegate ColorF Pattern(Vector3 direction);

    public SkinMesh face(Vector3 a, Vector3 b, Vector3 c, ColorF color, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-12f) return this;
        n /= len;
        if (Vector3.Dot(n, a - inside) < 0f) { (b, c) = (c, b); n = -n; }
        positions.Add(a); positions.Add(b); positions.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        colors.Add(color); colors.Add(color); colors.Add(color);
        return this;
    }

    public Mesh bake(string name)
    {
        var verts = positions.ToArray();
        var tris = new int[verts.Length];
        for (int i = 0; i < tris.Length; i++) tris[i] = i;
        var mesh = new Mesh { name = name, vertices = verts, normals = normals.ToArray(), colors = colors.ToArray(), triangles = tris };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The unit icosahedron split <paramref name="subdivisions"/> times: its triangles as unit directions.</summary>
    public static List<(Vector3 a, Vector3 b, Vector3 c)> geodesic(int subdivisions)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new[]
        {
            new Vector3(-1, t, 0), new Vector3(1, t, 0), new Vector3(-1, -t, 0), new Vector3(1, -t, 0),
            new Vector3(0, -1, t), new Vector3(0, 1, t), new Vector3(0, -1, -t), new Vector3(0, 1, -t),
            new Vector3(t, 0, -1), new Vector3(t, 0, 1), new Vector3(-t, 0, -1), new Vector3(-t, 0, 1),
        };
        int[] f =
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        var tris = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < f.Length; i += 3) tris.Add((Vector3.Normalize(v[f[i]]), Vector3.Normalize(v[f[i + 1]]), Vector3.Normalize(v[f[i + 2]])));
        for (int s = 0; s < subdivisions; s++)
        {
            var next = new List<(Vector3, Vector3, Vector3)>(tris.Count * 4);
            foreach (var (a, b, c) in tris)
            {
                var ab = Vector3.Normalize(a + b); var bc = Vector3.Normalize(b + c); var ca = Vector3.Normalize(c + a);
                next.Add((a, ab, ca)); next.Add((ab, b, bc)); next.Add((ca, bc, c)); next.Add((ab, bc, ca));
            }
            tris = next;
        }
        return tris;
    }

    /// <summary>A small repeatable hash of a direction, 0 … 1 (the same corner always gets the same bump).</summary>
    public static float hash(Vector3 d, int seed)
    {
        int x = (int)MathF.Round(d.X * 1000f), y = (int)MathF.Round(d.Y * 1000f), z = (int)MathF.Round(d.Z * 1000f);
        uint h = (uint)(x * 73856093 ^ y * 19349663 ^ z * 83492791 ^ seed * 2654435761u);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>
    /// A ball of <paramref name="radius"/> (0.5 fills the ball's collider): a geodesic sphere pushed in and
    /// out by <paramref name="lumpiness"/>, each face coloured by <paramref name="pattern"/> at its centre.
    /// </summary>
    public static Mesh ball(string name, Pattern pattern, float lumpiness, int subdivisions = 2, float radius = 0.5f, int seed = 1)
    {
        var kit = new SkinMesh();
        Vector3 place(Vector3 d) => d * radius * (1f + lumpiness * (2f * hash(d, seed) - 1f));
        foreach (var (a, b, c) in geodesic(subdivisions))
        {
            var centre = Vector3.Normalize(a + b + c);
            kit.face(place(a), place(b), place(c), pattern(centre), Vector3.Zero);
        }
        return kit.bake(name);
    }

    /// <summary>
    /// A chunk of a broken ball: a lumpy little octahedron around its own centre, coloured by the
    /// pattern in the direction <paramref name="from"/> it came from (its outer faces keep the surface colour,
    /// the faces turned inwards the <paramref name="core"/> colour).
    /// </summary>
    public static Mesh chunk(string name, Pattern pattern, Vector3 from, ColorF core, float size, int seed)
    {
        var kit = new SkinMesh();
        var dirs = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        int[] faces = { 0, 2, 4, 2, 1, 4, 1, 3, 4, 3, 0, 4, 2, 0, 5, 1, 2, 5, 3, 1, 5, 0, 3, 5 };
        var corner = new Vector3[6];
        for (int i = 0; i < 6; i++) corner[i] = dirs[i] * size * (0.7f + 0.6f * hash(dirs[i] + from, seed));
        var outward = Vector3.Normalize(from);
        var surface = pattern(outward);
        for (int i = 0; i < faces.Length; i += 3)
        {
            var a = corner[faces[i]]; var b = corner[faces[i + 1]]; var c = corner[faces[i + 2]];
            var n = Vector3.Normalize(a + b + c);
            kit.face(a, b, c, Vector3.Dot(n, outward) > 0.1f ? surface : core, Vector3.Zero);
        }
        return kit.bake(name);
    }

    /// <summary>A unit cube centred on the origin, one colour.</summary>
    public static Mesh cube(string name, ColorF color)
    {
        var kit = new SkinMesh();
        Vector3 p(int x, int y, int z) => new(x - 0.5f, y - 0.5f, z - 0.5f);
        void quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) { kit.face(a, b, c, color, Vector3.Zero); kit.face(a, c, d, color, Vector3.Zero); }
        quad(p(0, 0, 0), p(1, 0, 0), p(1, 1, 0), p(0, 1, 0));
        quad(p(0, 0, 1), p(1, 0, 1), p(1, 1, 1), p(0, 1, 1));
        quad(p(0, 0, 0), p(0, 1, 0), p(0, 1, 1), p(0, 0, 1));
        quad(p(1, 0, 0), p(1, 1, 0), p(1, 1, 1), p(1, 0, 1));
        quad(p(0, 0, 0), p(1, 0, 0), p(1, 0, 1), p(0, 0, 1));
        quad(p(0, 1, 0), p(1, 1, 0), p(1, 1, 1), p(0, 1, 1));
        return kit.bake(name);
    }
}
