/*
 * Uploads a mesh's vertices and indices to OpenGL, draws them and frees them again. ensure is the
 * way in: it returns the copy kept on the mesh while the versions match, and otherwise releases it
 * and uploads anew, from interleaved bytes or from separate arrays. Both routes end in makePart,
 * which creates the buffers of one part and adds to the byte count. The static live list and
 * liveBytes track what is uploaded, so ensure, free and freeAll have to keep them in step.
 */
using System.Runtime.InteropServices;
using Rlgl = Raylib_cs.Rlgl;

namespace PowderRun.Platform;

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
        /// <summary>
        /// Field order and sizes must match arrayLayout: 12 + 12 + 8 + 8 bytes make its stride of
        /// 40, with the fields at offsets 0, 12, 24 and 32.
        /// </summary>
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
    /// <summary>
    /// The mesh's version at upload; ensure compares it with the current one to spot a stale copy.
    /// </summary>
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
        // Comes before the empty check, so a mesh that has lost its geometry gives up its old copy
        // too.
        m.release();
        // An empty mesh gets no GPU copy, so callers must expect null.
        if (m.indexCount == 0 || m.vertexCount == 0) return null;
        var g = new GlMesh(m) { version = m.version };
        if (m.isInterleaved) g.uploadInterleaved(m);
        else g.uploadArrays(m);
        m.gpu = g;
        // Registered only after the upload, which fills in g.bytes; an upload that throws on a bad
        // index leaves no entry here.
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
        // Always true on this path, because arrayVertex fills missing colours with white.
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
            // Drops an incomplete last triangle: 8 indices become 6.
            var ib = new ushort[tris.Length - tris.Length % 3];
            for (int i = 0; i < ib.Length; i++) ib[i] = (ushort)tris[i];
            parts = new[] { makePart(MemoryMarshal.AsBytes(vb.AsSpan()), arrayLayout, ib) };
            return;
        }
        // Large meshes: cut the triangle list into runs whose vertices fit one 16-bit buffer each.
        var list = new List<Part>();
        // Maps a mesh vertex to its index in the current run, or -1 when the run does not hold it
        // yet.
        var map = new int[n];
        Array.Fill(map, -1);
        var localVerts = new List<ArrayVertex>(MAX_VERTICES_PER_BUFFER);
        var localIdx = new List<ushort>();
        var used = new List<int>();
        void flush()
        {
            if (localIdx.Count == 0) return;
            list.Add(makePart(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(localVerts)), arrayLayout, CollectionsMarshal.AsSpan(localIdx)));
            // Resets only the entries this run touched, which avoids refilling the whole map for
            // each part.
            foreach (var u in used) map[u] = -1;
            used.Clear(); localVerts.Clear(); localIdx.Clear();
        }
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (map[tris[t + k]] < 0) fresh++;
            // A triangle must lie within one part. With 65,534 vertices held, two new ones still
            // fit, but three would make 65,537, so the run is flushed first and the triangle opens
            // the next.
            if (localVerts.Count + fresh > MAX_VERTICES_PER_BUFFER) flush();
            for (int k = 0; k < 3; k++)
            {
                int gi = tris[t + k];
                // Looked up again after a possible flush, so a vertex shared by two parts is
                // copied into both. Vertices that no triangle uses are never uploaded.
                if (map[gi] < 0) { map[gi] = localVerts.Count; used.Add(gi); localVerts.Add(arrayVertex(m, gi)); }
                localIdx.Add((ushort)map[gi]);
            }
        }
        // Uploads the last, partly filled run.
        flush();
        parts = list.ToArray();
    }

    /// <summary>
    /// Missing or short arrays fall back per vertex: white, an upward normal and zero uv.
    /// </summary>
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

    /// <summary>
    /// The vertex array must be bound before the buffers are loaded, since it records the attribute
    /// setup. Offsets are summed in the order of the layout's attributes, which therefore has to be
    /// their order in memory, whatever their locations.
    /// </summary>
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
        // Without a ready GPU no GL call is made and the live list keeps its entry; freeAll clears
        // the list and the total itself.
        if (!Renderer.gpuReady) { parts = Array.Empty<Part>(); return; }
        foreach (var p in parts)
        {
            Rlgl.UnloadVertexArray(p.vao);
            Rlgl.UnloadVertexBuffer(p.vbo);
            Rlgl.UnloadVertexBuffer(p.ebo);
        }
        parts = Array.Empty<Part>();
        int i = live.IndexOf(this);
        // Moves the last entry into the gap instead of shifting the rest, so the list's order is
        // not stable.
        if (i >= 0) { live[i] = live[^1]; live.RemoveAt(live.Count - 1); }
        liveBytes -= bytes;
        // Zeroed so that a second call subtracts nothing.
        bytes = 0;
    }

    /// <summary>Frees every mesh's buffers (scene change: what is still drawn uploads itself again).</summary>
    public static void freeAll()
    {
        // Walks backwards because a release may remove its entry from the list.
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
            // The null pointer means offset 0 in the element buffer bound with the vertex array.
            // Shader and matrices are the caller's to set.
            Rlgl.DrawVertexArrayElements(0, p.indexCount, null);
        }
        Rlgl.DisableVertexArray();
    }
}
