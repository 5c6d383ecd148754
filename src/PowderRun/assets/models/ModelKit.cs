namespace PowderRun.Assets.Models;

/// <summary>
/// A small kit for low-poly, flat-shaded meshes: every face gets its own vertices and its face
/// normal, and faces are wound so that (b − a) × (c − a) points out of the solid, as the terrain's
/// triangles are. Shapes are appended to one builder and baked into a <see cref="Mesh"/>.
/// </summary>
public sealed class ModelKit
{
    /// <summary>
    /// Corner (i, j) of a faceted ball of latitude bands: <paramref name="around"/> corners a band,
    /// <paramref name="bands"/> bands from pole to pole, every other band turned half a step.
    /// </summary>
    public static Vector3 bandedSpherePoint(int i, int j, int around, int bands, float r)
    {
        float lat = MathF.PI * j / bands - MathF.PI / 2f, lon = MathF.Tau * i / around + (j % 2) * MathF.PI / around;
        return new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon)) * r;
    }

    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<int> indices = new();

    public int vertexCount => positions.Count;

    /// <summary>One outward-facing triangle.</summary>
    public ModelKit triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-12f) return this; // degenerate faces add nothing visible
        n /= len;
        int i = positions.Count;
        positions.Add(a); positions.Add(b); positions.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        return this;
    }

    /// <summary>A planar quad a-b-c-d (in outward winding order).</summary>
    public ModelKit quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => triangle(a, b, c).triangle(a, c, d);

    /// <summary>Triangle with its winding chosen so the normal points away from <paramref name="inside"/>.</summary>
    public ModelKit faceAway(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        return Vector3.Dot(n, a - inside) >= 0f ? triangle(a, b, c) : triangle(a, c, b);
    }

    /// <summary>An axis-aligned box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public ModelKit box(Vector3 min, Vector3 max)
    {
        var c = (min + max) / 2f;
        Vector3 p(int x, int y, int z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
        void face(Vector3 a, Vector3 b, Vector3 cc, Vector3 d)
        {
            faceAway(a, b, cc, c);
            faceAway(a, cc, d, c);
        }
        face(p(0, 0, 0), p(1, 0, 0), p(1, 1, 0), p(0, 1, 0));
        face(p(0, 0, 1), p(1, 0, 1), p(1, 1, 1), p(0, 1, 1));
        face(p(0, 0, 0), p(0, 1, 0), p(0, 1, 1), p(0, 0, 1));
        face(p(1, 0, 0), p(1, 1, 0), p(1, 1, 1), p(1, 0, 1));
        face(p(0, 0, 0), p(1, 0, 0), p(1, 0, 1), p(0, 0, 1));
        face(p(0, 1, 0), p(1, 1, 0), p(1, 1, 1), p(0, 1, 1));
        return this;
    }

    /// <summary>
    /// A frustum along <paramref name="axis"/> (unit): a ring of <paramref name="sides"/> corners of
    /// radius <paramref name="r0"/> at <paramref name="from"/> and <paramref name="r1"/> at <paramref name="to"/>
    /// (0 gives a cone). <paramref name="twist"/> turns the rings, in radians.
    /// </summary>
    public ModelKit frustum(Vector3 from, Vector3 to, float r0, float r1, int sides, float twist = 0f, bool capBottom = true, bool capTop = true)
    {
        var axis = Vector3.Normalize(to - from);
        var (u, w) = basis(axis);
        var centre = (from + to) / 2f;
        Vector3 ring(Vector3 o, float r, int k)
        {
            float a = twist + k * MathF.Tau / sides;
            return o + (u * MathF.Cos(a) + w * MathF.Sin(a)) * r;
        }
        for (int k = 0; k < sides; k++)
        {
            var a0 = ring(from, r0, k); var a1 = ring(from, r0, k + 1);
            var b0 = ring(to, r1, k); var b1 = ring(to, r1, k + 1);
            if (r1 <= 0f) faceAway(a0, a1, to, centre);
            else if (r0 <= 0f) faceAway(from, b0, b1, centre);
            else { faceAway(a0, a1, b1, centre); faceAway(a0, b1, b0, centre); }
            if (capBottom && r0 > 0f) faceAway(from, a0, a1, to);
            if (capTop && r1 > 0f) faceAway(to, b0, b1, from);
        }
        return this;
    }

    /// <summary>
    /// A lumpy boulder: an octahedron split once and pushed in and out by <paramref name="rng"/>,
    /// stretched by <paramref name="radii"/> and flattened under <paramref name="floorAt"/> (in units of radii along the up axis).
    /// </summary>
    public ModelKit boulder(Vector3 centre, Vector3 radii, Vector3 up, Random rng, float roughness = 0.25f, float floorAt = -0.35f)
    {
        var (u, w) = basis(up);
        Vector3[] dirs = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        int[,] faces = { { 0, 2, 4 }, { 2, 1, 4 }, { 1, 3, 4 }, { 3, 0, 4 }, { 2, 0, 5 }, { 1, 2, 5 }, { 3, 1, 5 }, { 0, 3, 5 } };
        var jitter = new Dictionary<Vector3, float>();
        float bump(Vector3 d)
        {
            var key = new Vector3(MathF.Round(d.X, 4), MathF.Round(d.Y, 4), MathF.Round(d.Z, 4));
            if (!jitter.TryGetValue(key, out float j)) jitter[key] = j = 1f + roughness * (2f * rng.NextSingle() - 1f);
            return j;
        }
        Vector3 place(Vector3 d)
        {
            d = Vector3.Normalize(d) * bump(Vector3.Normalize(d));
            float upAmount = MathF.Max(d.Y, floorAt);
            // model directions: Y is the boulder's own up, mapped onto the requested up axis
            return centre + u * (d.X * radii.X) + up * (upAmount * radii.Y) + w * (d.Z * radii.Z);
        }
        for (int f = 0; f < faces.GetLength(0); f++)
        {
            var a = dirs[faces[f, 0]]; var b = dirs[faces[f, 1]]; var c = dirs[faces[f, 2]];
            var ab = (a + b) / 2f; var bc = (b + c) / 2f; var ca = (c + a) / 2f;
            faceAway(place(a), place(ab), place(ca), centre);
            faceAway(place(ab), place(b), place(bc), centre);
            faceAway(place(ca), place(bc), place(c), centre);
            faceAway(place(ab), place(bc), place(ca), centre);
        }
        return this;
    }

    /// <summary>A flat grid in the x-z plane facing +y, <paramref name="cells"/> squares per side, corners shared.</summary>
    public static Mesh grid(Vector3 origin, float sizeX, float sizeZ, int cellsX, int cellsZ, string name)
    {
        var verts = new Vector3[(cellsX + 1) * (cellsZ + 1)];
        for (int j = 0; j <= cellsZ; j++)
            for (int i = 0; i <= cellsX; i++)
                verts[j * (cellsX + 1) + i] = origin + new Vector3(sizeX * i / cellsX, 0f, sizeZ * j / cellsZ);
        var tris = new List<int>();
        for (int j = 0; j < cellsZ; j++)
            for (int i = 0; i < cellsX; i++)
            {
                int a = j * (cellsX + 1) + i, b = a + 1, c = a + cellsX + 1, d = c + 1;
                // (b − a) × (c − a) must point up: going +z then +x turns upward
                tris.Add(a); tris.Add(c); tris.Add(b);
                tris.Add(b); tris.Add(c); tris.Add(d);
            }
        var normals = new Vector3[verts.Length];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh { name = name, vertices = verts, normals = normals, triangles = tris.ToArray() };
        mesh.bounds = boundsOf(verts);
        return mesh;
    }

    /// <summary>Transforms everything added so far (models are built in convenient axes, then turned).</summary>
    public ModelKit transform(Matrix4x4 m)
    {
        for (int i = 0; i < positions.Count; i++)
        {
            positions[i] = Vector3.Transform(positions[i], m);
            normals[i] = Vector3.Normalize(Vector3.TransformNormal(normals[i], m));
        }
        return this;
    }

    public Mesh bake(string name)
    {
        var verts = positions.ToArray();
        var mesh = new Mesh { name = name, vertices = verts, normals = normals.ToArray(), triangles = indices.ToArray() };
        mesh.bounds = boundsOf(verts);
        return mesh;
    }

    static Bounds boundsOf(Vector3[] verts)
    {
        if (verts.Length == 0) return default;
        var min = verts[0]; var max = verts[0];
        foreach (var v in verts) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return Bounds.fromMinMax(min, max);
    }

    /// <summary>Two unit vectors perpendicular to <paramref name="axis"/> and to each other.</summary>
    static (Vector3 u, Vector3 w) basis(Vector3 axis)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var w = Vector3.Cross(axis, u);
        return (u, w);
    }
}
