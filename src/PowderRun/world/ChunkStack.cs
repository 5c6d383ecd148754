using System.Runtime.InteropServices;
using PowderRun.Props;

namespace PowderRun.World;

/// <summary>
/// One row of six chunks across the slope. It owns everything drawn and collided with in the row:
/// biomes append terrain triangles to its buffers and spawn props into it; <see cref="render"/> folds
/// the static props in and turns the whole row into one mesh and one collider object per surface tag.
/// </summary>
public sealed class ChunkStack
{
    /// <summary>The 40-byte render vertex; also the layout handed to the graphics layer.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 2)]
    public struct Vertex
    {
        public Vector3 position;
        public Vector3 normal;
        public Half r, g, b, a;
        public Half xOrigin, yOrigin, zOrigin;
        /// <summary>1 for geometry that rises in triangle by triangle, 0 for props that grow from their origin.</summary>
        public Half isTerrain;
    }

    public static readonly VertexLayout vertexLayout = new(40,
        new VertexAttribute(0, VertexFormat.Float32, 3),
        new VertexAttribute(2, VertexFormat.Float32, 3),
        new VertexAttribute(3, VertexFormat.Float16, 4),
        new VertexAttribute(6, VertexFormat.Float16, 4));

    public const int MAX_VERTICES = ushort.MaxValue + 1;

    public readonly int y;
    public readonly Slope slope;
    public readonly List<Prop> chunkProps = new(64);
    public readonly List<SceneObject> chunkObjects = new(16);
    public readonly List<Vertex> buffer = takeVertices();
    public readonly List<ushort> triangleBuffer = takeIndices();
    public readonly Dictionary<string, MeshColliderBuffer> colliders = new(4);

    // A row's buffers outlive it: a released row hands them back, emptied, and the next row takes them,
    // so crossing a row allocates no new vertex, index or collider storage once the view is filled.
    // Rows are built and released on the main thread only.
    static readonly Stack<List<Vertex>> freeVertices = new();
    static readonly Stack<List<ushort>> freeIndices = new();
    static readonly Dictionary<string, Stack<MeshColliderBuffer>> freeColliders = new();

    static List<Vertex> takeVertices() => freeVertices.TryPop(out var l) ? l : new List<Vertex>(4096);
    static List<ushort> takeIndices() => freeIndices.TryPop(out var l) ? l : new List<ushort>(4096);
    public SceneObject? renderObject;

    public ChunkStack(int y, Slope slope)
    {
        this.y = y;
        this.slope = slope;
    }

    public MeshColliderBuffer getCollider(string tag)
    {
        if (!colliders.TryGetValue(tag, out var c))
        {
            c = freeColliders.TryGetValue(tag, out var free) && free.TryPop(out var reused) ? reused : new MeshColliderBuffer(tag);
            colliders.Add(tag, c);
        }
        return c;
    }

    public void addProp(Prop prop) => chunkProps.Add(prop);

    // Scratch space for the few meshes whose vertices are displaced or re-centred before merging;
    // shared because rows are built one at a time on the main thread.
    static Vector3[] scratchPositions = new Vector3[256], scratchNormals = new Vector3[256], scratchCentres = new Vector3[256];

    /// <summary>
    /// Appends <paramref name="mesh"/>, placed by <paramref name="obj"/>'s world transform, to the row's
    /// render buffers. The mesh itself is left unchanged.
    /// </summary>
    public void put(Transform obj, Mesh mesh, ColorF color, bool terrainAnimation, bool addNoise, bool noAlphaFade)
    {
        int baseIndex = buffer.Count;
        var src = mesh.vertices;
        var tris = mesh.triangles;
        int n = src.Length;
        if (baseIndex + n > MAX_VERTICES)
            throw new InvalidOperationException("row " + y + " would exceed " + MAX_VERTICES + " vertices (16-bit indices)");

        ReadOnlySpan<Vector3> positions = src;
        ReadOnlySpan<Vector3> normals = mesh.normals.Length == n ? mesh.normals : null;
        if (addNoise)
        {
            ensureScratch(n);
            var p = obj.position;
            var s = obj.localScale;
            var noise = WorldManager.noise;
            for (int i = 0; i < n; i++)
            {
                var v = src[i];
                v.Y += noise.GetNoise(10f * (p.X + s.X * v.X), 10f * (p.Z + s.Z * v.Z)) * 4f;
                scratchPositions[i] = v;
            }
            // Faces of the displaced surface; a shared vertex keeps the last face's normal.
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                var a = scratchPositions[tris[t]];
                var nn = Vector3.Cross(scratchPositions[tris[t + 1]] - a, scratchPositions[tris[t + 2]] - a);
                scratchNormals[tris[t]] = nn; scratchNormals[tris[t + 1]] = nn; scratchNormals[tris[t + 2]] = nn;
            }
            positions = scratchPositions.AsSpan(0, n);
            normals = scratchNormals.AsSpan(0, n);
        }
        if (terrainAnimation)
        {
            ensureScratch(n);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                var c = (positions[tris[t]] + positions[tris[t + 1]] + positions[tris[t + 2]]) / 3f;
                scratchCentres[tris[t]] = c; scratchCentres[tris[t + 1]] = c; scratchCentres[tris[t + 2]] = c;
            }
        }

        var lin = color.linear;
        Half hr = (Half)lin.r, hg = (Half)lin.g, hb = (Half)lin.b;
        Half ha = terrainAnimation || noAlphaFade ? Half.One : Half.Zero;
        Half flag = terrainAnimation ? Half.One : Half.Zero;
        var m = obj.localToWorldMatrix;
        var rot = obj.rotation;
        var origin = obj.position;
        Half ox = (Half)origin.X, oy = (Half)origin.Y, oz = (Half)origin.Z;

        CollectionsMarshal.SetCount(buffer, baseIndex + n);
        var dst = CollectionsMarshal.AsSpan(buffer).Slice(baseIndex, n);
        for (int i = 0; i < n; i++)
        {
            ref var v = ref dst[i];
            v.position = Vector3.Transform(positions[i], m);
            var nrm = normals.IsEmpty ? Vector3.UnitY : Vector3.Transform(normals[i], rot);
            float len = nrm.Length();
            v.normal = len > 1e-12f ? nrm / len : Vector3.UnitY;
            v.r = hr; v.g = hg; v.b = hb; v.a = ha;
            if (terrainAnimation)
            {
                var c = Vector3.Transform(scratchCentres[i], m);
                v.xOrigin = (Half)c.X; v.yOrigin = (Half)c.Y; v.zOrigin = (Half)c.Z;
            }
            else
            {
                v.xOrigin = ox; v.yOrigin = oy; v.zOrigin = oz;
            }
            v.isTerrain = flag;
        }

        int t0 = triangleBuffer.Count;
        CollectionsMarshal.SetCount(triangleBuffer, t0 + tris.Length);
        var idx = CollectionsMarshal.AsSpan(triangleBuffer).Slice(t0, tris.Length);
        for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)(tris[i] + baseIndex);
    }

    static void ensureScratch(int n)
    {
        if (scratchPositions.Length >= n) return;
        int size = Math.Max(n, scratchPositions.Length * 2);
        scratchPositions = new Vector3[size];
        scratchNormals = new Vector3[size];
        scratchCentres = new Vector3[size];
    }

    /// <summary>Merges the static props, then builds the row's drawable and one collider object per tag.</summary>
    public void render()
    {
        for (int i = 0; i < chunkProps.Count; i++)
            if (chunkProps[i].isStatic) chunkProps[i].putMeshBuffer(this);
        foreach (var c in colliders.Values) chunkObjects.Add(c.createMeshCollider());

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var verts = CollectionsMarshal.AsSpan(buffer);
        for (int i = 0; i < verts.Length; i++)
        {
            min = Vector3.Min(min, verts[i].position);
            max = Vector3.Max(max, verts[i].position);
        }
        var mesh = new Mesh { name = "Terrain Render " + y };
        mesh.setInterleaved<Vertex>(verts, vertexLayout, CollectionsMarshal.AsSpan(triangleBuffer), pooled: true);
        mesh.bounds = new Bounds((min + max) / 2f, max - min);

        renderObject = new SceneObject("Terrain Render " + y);
        var r = renderObject.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = ResourceManager.instance.MAT_general;
    }

    /// <summary>Destroys the row's objects, sends its props back to their pools and hands its buffers on to the next row.</summary>
    public void clear()
    {
        for (int i = 0; i < chunkObjects.Count; i++)
        {
            // the collider meshes' pooled copies go back with them
            chunkObjects[i].GetComponent<MeshCollider>()?.mesh?.releaseAll();
            SceneObject.Destroy(chunkObjects[i]);
        }
        for (int i = 0; i < chunkProps.Count; i++) chunkProps[i].clean();
        if (renderObject != null)
        {
            renderObject.GetComponent<MeshRenderer>()?.mesh?.releaseAll();
            SceneObject.Destroy(renderObject);
        }
        if (released) return;
        released = true;
        buffer.Clear();
        triangleBuffer.Clear();
        freeVertices.Push(buffer);
        freeIndices.Push(triangleBuffer);
        foreach (var c in colliders.Values)
        {
            c.vertexBuffer.Clear();
            c.triangleBuffer.Clear();
            if (!freeColliders.TryGetValue(c.tag, out var free)) freeColliders.Add(c.tag, free = new Stack<MeshColliderBuffer>());
            free.Push(c);
        }
        colliders.Clear();
    }

    bool released;
}
