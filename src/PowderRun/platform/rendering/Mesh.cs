using System.Runtime.InteropServices;

namespace PowderRun.Platform.Rendering;

/// <summary>
/// Geometry: positions, normals, optional colours and a triangle list, or an interleaved vertex buffer
/// with a declared layout and 16-bit indices (the terrain rows). The GPU copy is made lazily on the first
/// draw and remade after <see cref="markChanged"/>; everything else works without a GPU.
/// </summary>
public sealed class Mesh
{
    public string name = "Mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    /// <summary>Per-vertex colours (gamma space); null means white.</summary>
    public ColorF[]? colors;
    /// <summary>Per-vertex texture coordinates; null means (0, 0).</summary>
    public Vector2[]? uv;
    /// <summary>Triangle list, three indices per triangle, wound clockwise seen from the front.</summary>
    public int[] triangles = Array.Empty<int>();
    public Bounds bounds;

    byte[]? interleavedData;
    ushort[]? interleavedIndices;
    VertexLayout? interleavedLayout;
    int interleavedVertexCount, interleavedByteCount, interleavedIndexCount;
    /// <summary>The interleaved arrays are rented from the shared pools and go back in <see cref="releaseAll"/>.</summary>
    bool interleavedPooled;

    /// <summary>Bumped by <see cref="markChanged"/> and the setters that replace the geometry; the GPU copy follows it.</summary>
    public int version { get; private set; } = 1;

    internal GlMesh? gpu;
    internal int failedVersion;

    /// <summary>True when <see cref="setInterleaved"/> supplied the drawing data.</summary>
    public bool isInterleaved => interleavedData != null;
    public VertexLayout? vertexLayout => interleavedLayout;

    /// <summary>Vertices that will be drawn (of the interleaved buffer when there is one).</summary>
    public int vertexCount => interleavedData != null ? interleavedVertexCount : vertices.Length;

    /// <summary>Indices that will be drawn.</summary>
    public int indexCount => interleavedIndices != null ? interleavedIndexCount : triangles.Length;

    internal ReadOnlySpan<byte> interleavedBytes => interleavedData.AsSpan(0, interleavedByteCount);
    internal ReadOnlySpan<ushort> interleavedIndexSpan => interleavedIndices.AsSpan(0, interleavedIndexCount);

    /// <summary>Call after editing the arrays in place so the next draw uploads them again.</summary>
    public void markChanged() => version++;

    /// <summary>
    /// Face normals for every triangle, written to its three vertices (flat shading needs unshared
    /// vertices; a shared vertex keeps the normal of the last triangle that uses it).
    /// </summary>
    public void RecalculateNormals()
    {
        var v = vertices;
        if (normals.Length != v.Length) normals = new Vector3[v.Length];
        var t = triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            float len = n.Length();
            n = len > 1e-20f ? n / len : Vector3.UnitY;
            normals[a] = n; normals[b] = n; normals[c] = n;
        }
        version++;
    }

    /// <summary>Bounds of the positions (of the interleaved buffer's position attribute when there is one).</summary>
    public void RecalculateBounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int n = 0;
        if (interleavedData != null && interleavedLayout != null && interleavedLayout.positionOffset is int off)
        {
            int stride = interleavedLayout.stride;
            for (int i = 0; i < interleavedVertexCount; i++)
            {
                var p = MemoryMarshal.Read<Vector3>(interleavedData.AsSpan(i * stride + off, 12));
                min = Vector3.Min(min, p); max = Vector3.Max(max, p); n++;
            }
        }
        else
        {
            foreach (var p in vertices) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); n++; }
        }
        bounds = n == 0 ? default : Bounds.fromMinMax(min, max);
    }

    /// <summary>
    /// Sets an interleaved vertex buffer (copied) described by <paramref name="layout"/>, replacing the arrays
    /// above for drawing. One buffer holds at most 65,536 vertices (16-bit indices).
    /// </summary>
    /// <remarks>
    /// With <paramref name="pooled"/> the copies live in arrays rented from the shared array pools, for
    /// meshes made and dropped over and over (the terrain rows): the owner then ends the mesh with
    /// <see cref="releaseAll"/>, which hands them back.
    /// </remarks>
    public void setInterleaved<T>(ReadOnlySpan<T> vertexData, VertexLayout layout, ReadOnlySpan<ushort> indices, bool pooled = false) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(vertexData);
        if (bytes.Length % layout.stride != 0)
            throw new ArgumentException($"vertex data of {bytes.Length} bytes is not a whole number of {layout.stride}-byte vertices");
        int count = bytes.Length / layout.stride;
        if (count > GlMesh.MAX_VERTICES_PER_BUFFER)
            throw new ArgumentException($"{count} vertices do not fit 16-bit indices (at most {GlMesh.MAX_VERTICES_PER_BUFFER})");
        if (indices.Length % 3 != 0) throw new ArgumentException("index count " + indices.Length + " is not a multiple of 3");
        for (int i = 0; i < indices.Length; i++)
            if (indices[i] >= count) throw new ArgumentException($"index {indices[i]} at {i} is outside the {count} vertices");
        returnPooled();
        if (pooled)
        {
            interleavedData = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(bytes.Length, 1));
            interleavedIndices = System.Buffers.ArrayPool<ushort>.Shared.Rent(Math.Max(indices.Length, 1));
            bytes.CopyTo(interleavedData);
            indices.CopyTo(interleavedIndices);
        }
        else
        {
            interleavedData = bytes.ToArray();
            interleavedIndices = indices.ToArray();
        }
        interleavedPooled = pooled;
        interleavedByteCount = bytes.Length;
        interleavedIndexCount = indices.Length;
        interleavedLayout = layout;
        interleavedVertexCount = count;
        version++;
    }

    /// <summary>Frees GPU buffers; the mesh can be uploaded again when drawn.</summary>
    public void release()
    {
        gpu?.free();
        gpu = null;
    }

    /// <summary>Ends the mesh: frees the GPU buffers and hands pooled interleaved data back (the mesh is empty afterwards).</summary>
    public void releaseAll()
    {
        release();
        returnPooled();
        interleavedData = null;
        interleavedIndices = null;
        interleavedLayout = null;
        interleavedVertexCount = interleavedByteCount = interleavedIndexCount = 0;
        version++;
    }

    void returnPooled()
    {
        if (!interleavedPooled) return;
        interleavedPooled = false;
        if (interleavedData != null) System.Buffers.ArrayPool<byte>.Shared.Return(interleavedData);
        if (interleavedIndices != null) System.Buffers.ArrayPool<ushort>.Shared.Return(interleavedIndices);
        interleavedData = null;
        interleavedIndices = null;
    }
}

/// <summary>Axis-aligned bounds.</summary>
public struct Bounds
{
    public Vector3 center, size;
    public Bounds(Vector3 center, Vector3 size) { this.center = center; this.size = size; }
    public readonly Vector3 min => center - size / 2f;
    public readonly Vector3 max => center + size / 2f;
    public readonly Vector3 extents => size / 2f;
    public static Bounds fromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2f, max - min);
}

/// <summary>Format of one attribute of an interleaved vertex.</summary>
public enum VertexFormat { Float32, Float16 }

/// <summary>One attribute: shader location (0 position, 2 normal, 3 colour, 6 first texture coordinate), format, component count.</summary>
public readonly record struct VertexAttribute(int location, VertexFormat format, int components)
{
    public int sizeBytes => components * (format == VertexFormat.Float32 ? 4 : 2);
}

/// <summary>The attributes of an interleaved vertex, in memory order, and its stride in bytes.</summary>
public sealed class VertexLayout
{
    public readonly VertexAttribute[] attributes;
    public readonly int stride;

    public VertexLayout(int stride, params VertexAttribute[] attributes)
    {
        int size = 0;
        foreach (var a in attributes)
        {
            if (a.components is < 1 or > 4) throw new ArgumentException("an attribute has 1 to 4 components, not " + a.components);
            if (a.location is < 0 or > 15) throw new ArgumentException("attribute location " + a.location + " is outside 0 … 15");
            size += a.sizeBytes;
        }
        if (size > stride) throw new ArgumentException($"attributes take {size} bytes, more than the stride of {stride}");
        this.stride = stride;
        this.attributes = attributes;
    }

    /// <summary>Byte offset of each attribute within a vertex, in declaration order.</summary>
    public int offsetOf(int index)
    {
        int off = 0;
        for (int i = 0; i < index; i++) off += attributes[i].sizeBytes;
        return off;
    }

    public bool hasLocation(int location)
    {
        foreach (var a in attributes) if (a.location == location) return true;
        return false;
    }

    /// <summary>Offset of a float32 × 3 position at location 0, if the layout has one (bounds need it).</summary>
    public int? positionOffset
    {
        get
        {
            for (int i = 0; i < attributes.Length; i++)
                if (attributes[i] is { location: 0, format: VertexFormat.Float32, components: >= 3 }) return offsetOf(i);
            return null;
        }
    }

    /// <summary>
    /// The terrain row's 40-byte vertex: position float32 × 3 (location 0), normal float32 × 3 (2),
    /// colour float16 × 4 (3), origin xyz + terrain flag float16 × 4 (6).
    /// </summary>
    public static readonly VertexLayout terrainRow = new(40,
        new VertexAttribute(0, VertexFormat.Float32, 3),
        new VertexAttribute(2, VertexFormat.Float32, 3),
        new VertexAttribute(3, VertexFormat.Float16, 4),
        new VertexAttribute(6, VertexFormat.Float16, 4));
}
