using System.Runtime.InteropServices;
using Rlgl = Raylib_cs.Rlgl;

namespace PowderRun.Platform.Rendering;

/// <summary>
/// The GPU copy of a <see cref="Mesh"/>: one vertex array per part of at most 65,536 vertices (rlgl draws
/// with 16-bit indices), each with one vertex buffer and one index buffer uploaded in a single call.
/// </summary>
internal sealed unsafe class GlMesh
{
    public const int MAX_VERTICES_PER_BUFFER = 65536;
    const int GL_HALF_FLOAT = 0x140B;

    internal struct Part { public uint vao, vbo, ebo; public int indexCount; }

    /// <summary>The vertex the arrays path uploads: position, normal, linear colour (half × 4), uv.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    internal struct ArrayVertex
    {
        public Vector3 position, normal;
        public Half r, g, b, a;
        public Vector2 uv;
    }

    static readonly VertexLayout arrayLayout = new(40,
        new VertexAttribute(0, VertexFormat.Float32, 3),
        new VertexAttribute(2, VertexFormat.Float32, 3),
        new VertexAttribute(3, VertexFormat.Float16, 4),
        new VertexAttribute(1, VertexFormat.Float32, 2));

    /// <summary>Every mesh that holds GPU buffers, so that a scene change can free them all.</summary>
    static readonly List<GlMesh> live = new();
    static int liveBytes;

    public Part[] parts = Array.Empty<Part>();
    public int version;
    public bool hasColor;
    public readonly Mesh owner;
    int bytes;

    GlMesh(Mesh owner) => this.owner = owner;

    public static int liveCount => live.Count;
    public static int liveBufferBytes => liveBytes;

    /// <summary>The mesh's GPU copy, uploading it first when missing or out of date.</summary>
    public static GlMesh? ensure(Mesh m)
    {
        if (m.gpu != null && m.gpu.version == m.version) return m.gpu;
        m.release();
        if (m.indexCount == 0 || m.vertexCount == 0 || m.failedVersion == m.version) return null;
        var g = new GlMesh(m) { version = m.version };
        try
        {
            if (m.isInterleaved) g.uploadInterleaved(m);
            else g.uploadArrays(m);
        }
        catch (InvalidOperationException e)
        {
            // a broken mesh must not take the frame down; it stays undrawn until it changes
            Log.Line("Mesh not drawn: " + e.Message);
            m.failedVersion = m.version;
            return null;
        }
        m.gpu = g;
        live.Add(g);
        liveBytes += g.bytes;
        return g;
    }

    void uploadInterleaved(Mesh m)
    {
        var layout = m.vertexLayout!;
        hasColor = layout.hasLocation(3);
        parts = new[] { makePart(m.interleavedBytes, layout, m.interleavedIndexSpan) };
    }

    void uploadArrays(Mesh m)
    {
        hasColor = true;
        var verts = m.vertices;
        var tris = m.triangles;
        int n = verts.Length;
        for (int i = 0; i < tris.Length; i++)
            if ((uint)tris[i] >= (uint)n) throw new InvalidOperationException($"mesh '{m.name}': triangle index {tris[i]} at {i} is outside its {n} vertices");
        if (n <= MAX_VERTICES_PER_BUFFER)
        {
            var vb = new ArrayVertex[n];
            for (int i = 0; i < n; i++) vb[i] = arrayVertex(m, i);
            var ib = new ushort[tris.Length - tris.Length % 3];
            for (int i = 0; i < ib.Length; i++) ib[i] = (ushort)tris[i];
            parts = new[] { makePart(MemoryMarshal.AsBytes(vb.AsSpan()), arrayLayout, ib) };
            return;
        }
        // Large meshes: cut the triangle list into runs whose vertices fit one 16-bit buffer each.
        var list = new List<Part>();
        foreach (var (ids, local) in split(tris, n, MAX_VERTICES_PER_BUFFER))
        {
            var vb = new ArrayVertex[ids.Length];
            for (int i = 0; i < ids.Length; i++) vb[i] = arrayVertex(m, ids[i]);
            list.Add(makePart(MemoryMarshal.AsBytes(vb.AsSpan()), arrayLayout, local));
        }
        parts = list.ToArray();
    }

    /// <summary>
    /// Cuts a triangle list over <paramref name="vertexCount"/> vertices into parts of at most
    /// <paramref name="maxVertices"/> vertices each: per part, the mesh vertices it uses (in first-use order)
    /// and its triangles as indices into that list. Triangles keep their order and are never split.
    /// </summary>
    internal static List<(int[] vertexIds, ushort[] indices)> split(int[] tris, int vertexCount, int maxVertices)
    {
        if (maxVertices < 3 || maxVertices > MAX_VERTICES_PER_BUFFER) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var result = new List<(int[], ushort[])>();
        var map = new int[vertexCount];
        Array.Fill(map, -1);
        var ids = new List<int>();
        var idx = new List<ushort>();
        void flush()
        {
            if (idx.Count == 0) return;
            result.Add((ids.ToArray(), idx.ToArray()));
            foreach (var u in ids) map[u] = -1;
            ids.Clear(); idx.Clear();
        }
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            int fresh = (map[a] < 0 ? 1 : 0) + (map[b] < 0 && b != a ? 1 : 0) + (map[c] < 0 && c != a && c != b ? 1 : 0);
            if (ids.Count + fresh > maxVertices) flush();
            for (int k = 0; k < 3; k++)
            {
                int gi = tris[t + k];
                if (map[gi] < 0) { map[gi] = ids.Count; ids.Add(gi); }
                idx.Add((ushort)map[gi]);
            }
        }
        flush();
        return result;
    }

    static ArrayVertex arrayVertex(Mesh m, int i)
    {
        var c = m.colors != null && i < m.colors.Length ? m.colors[i].linear : ColorF.white;
        return new ArrayVertex
        {
            position = m.vertices[i],
            normal = i < m.normals.Length ? m.normals[i] : Vector3.UnitY,
            r = (Half)c.r, g = (Half)c.g, b = (Half)c.b, a = (Half)c.a,
            uv = m.uv != null && i < m.uv.Length ? m.uv[i] : Vector2.Zero,
        };
    }

    Part makePart(ReadOnlySpan<byte> vertexBytes, VertexLayout layout, ReadOnlySpan<ushort> indices)
    {
        var p = new Part { indexCount = indices.Length };
        p.vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(p.vao);
        fixed (byte* vp = vertexBytes) p.vbo = Rlgl.LoadVertexBuffer(vp, vertexBytes.Length, false);
        int off = 0;
        foreach (var a in layout.attributes)
        {
            int type = a.format == VertexFormat.Float32 ? Rlgl.FLOAT : GL_HALF_FLOAT;
            Rlgl.SetVertexAttribute((uint)a.location, a.components, type, false, layout.stride, off);
            Rlgl.EnableVertexAttribute((uint)a.location);
            off += a.sizeBytes;
        }
        // the element buffer binds to the vertex array only while that array is bound
        fixed (ushort* ip = indices) p.ebo = Rlgl.LoadVertexBufferElement(ip, indices.Length * 2, false);
        Rlgl.DisableVertexArray();
        bytes += vertexBytes.Length + indices.Length * 2;
        return p;
    }

    public void free()
    {
        if (!Renderer.gpuReady) { parts = Array.Empty<Part>(); return; }
        foreach (var p in parts)
        {
            Rlgl.UnloadVertexArray(p.vao);
            Rlgl.UnloadVertexBuffer(p.vbo);
            Rlgl.UnloadVertexBuffer(p.ebo);
        }
        parts = Array.Empty<Part>();
        int i = live.IndexOf(this);
        if (i >= 0) { live[i] = live[^1]; live.RemoveAt(live.Count - 1); }
        liveBytes -= bytes;
        bytes = 0;
    }

    /// <summary>Frees every mesh's buffers (scene change: what is still drawn uploads itself again).</summary>
    public static void freeAll()
    {
        for (int i = live.Count - 1; i >= 0; i--) live[i].owner.release();
        live.Clear();
        liveBytes = 0;
    }

    public void draw()
    {
        for (int i = 0; i < parts.Length; i++)
        {
            ref var p = ref parts[i];
            Rlgl.EnableVertexArray(p.vao);
            Rlgl.DrawVertexArrayElements(0, p.indexCount, null);
        }
        Rlgl.DisableVertexArray();
    }
}
