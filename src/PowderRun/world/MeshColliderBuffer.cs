namespace PowderRun.World;

/// <summary>The collision triangles of one surface tag in one row, merged into one collider object.</summary>
public sealed class MeshColliderBuffer
{
    public const int TERRAIN_LAYER = 10;

    public readonly string tag;
    public readonly List<Vector3> vertexBuffer = new(1024);
    public readonly List<ushort> triangleBuffer = new(1024);

    public MeshColliderBuffer(string tag) => this.tag = tag;

    /// <summary>Builds the collision object: named after the tag, on the terrain layer, tagged for the ball's ground test.</summary>
    public SceneObject createMeshCollider()
    {
        if (vertexBuffer.Count > ushort.MaxValue + 1)
            throw new InvalidOperationException("collider '" + tag + "' has " + vertexBuffer.Count + " vertices; 16-bit indices hold 65,536");
        var mesh = new Mesh { name = "Mesh Collider " + tag, vertices = vertexBuffer.ToArray() };
        var tris = new int[triangleBuffer.Count];
        for (int i = 0; i < tris.Length; i++) tris[i] = triangleBuffer[i];
        mesh.triangles = tris;
        mesh.setInterleaved<Vector3>(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertexBuffer), positionLayout,
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triangleBuffer), pooled: true);
        mesh.RecalculateBounds();
        var obj = new SceneObject("Mesh Collider " + tag) { layer = TERRAIN_LAYER, tag = tag };
        obj.AddComponent<MeshCollider>().mesh = mesh;
        return obj;
    }

    static readonly VertexLayout positionLayout = new(12, new VertexAttribute(0, VertexFormat.Float32, 3));
}
