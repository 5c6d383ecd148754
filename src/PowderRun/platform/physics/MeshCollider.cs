using Jitter2.Collision.Shapes;

namespace PowderRun.Platform.Physics;

/// <summary>
/// A triangle-mesh collider (terrain rows, scenery) from <see cref="Mesh.vertices"/> and
/// <see cref="Mesh.triangles"/>, placed by the object's transform. Triangles collide and are hit by
/// rays on the side their (b − a) × (c − a) normal points to. Degenerate triangles are skipped.
/// A mesh that is changed after it was assigned is picked up by assigning it again.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? _mesh;

    public Mesh? mesh { get => _mesh; set { _mesh = value; shapeChanged(); } }
    /// <summary>Same as <see cref="mesh"/>.</summary>
    public Mesh? sharedMesh { get => mesh; set => mesh = value; }

    internal override void buildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var m = _mesh;
        if (m == null || m.triangles.Length < 3) return;
        var verts = m.vertices;
        var tris = m.triangles;
        if (tris.Length % 3 != 0 || !indicesInRange(tris, verts.Length))
        {
            Log.Line("MeshCollider on '" + name + "': mesh '" + m.name + "' has " + tris.Length + " indices, not whole triangles within its " + verts.Length + " vertices; it does not collide");
            return;
        }
        ReadOnlySpan<Vector3> placed = verts;
        if (offset != Vector3.Zero || rotation != Quaternion.Identity || scale != Vector3.One)
        {
            var buf = new Vector3[verts.Length];
            for (int i = 0; i < verts.Length; i++) buf[i] = offset + Vector3.Transform(verts[i] * scale, rotation);
            placed = buf;
        }
        var tm = TriangleMesh.Create(placed, tris, ignoreDegenerated: true);
        int n = tm.Indices.Length;
        if (into.Capacity < into.Count + n) into.Capacity = into.Count + n;
        for (int i = 0; i < n; i++) into.Add(new ColliderTriangleShape(this, tm, i));
    }

    static bool indicesInRange(int[] tris, int count)
    {
        for (int i = 0; i < tris.Length; i++)
            if ((uint)tris[i] >= (uint)count) return false;
        return true;
    }
}
