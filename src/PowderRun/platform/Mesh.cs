namespace PowderRun.Platform;

/// <summary>
/// Geometry: positions, normals, optional colours and a triangle list, or an interleaved vertex buffer
/// with a declared layout and 16-bit indices (the terrain rows). CONTRACT STUB: bodies are filled in by
/// the rendering layer; the signatures are fixed.
/// </summary>
public sealed class Mesh
{
    public string name = "Mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    /// <summary>Per-vertex colours (gamma space); null means white.</summary>
    public ColorF[]? colors;
    /// <summary>Triangle list, three indices per triangle, wound clockwise seen from the front.</summary>
    public int[] triangles = Array.Empty<int>();
    public Bounds bounds;

    /// <summary>Face normals written to each triangle's vertices (flat shading needs unshared vertices).</summary>
    public void RecalculateNormals() { }
    public void RecalculateBounds() { }

    /// <summary>Sets an interleaved vertex buffer (copied) described by <paramref name="layout"/>, replacing the arrays above for drawing.</summary>
    public void setInterleaved<T>(ReadOnlySpan<T> vertexData, VertexLayout layout, ReadOnlySpan<ushort> indices) where T : unmanaged { }

    /// <summary>Frees GPU buffers; the mesh can be uploaded again when drawn.</summary>
    public void release() { }
}

/// <summary>Axis-aligned bounds.</summary>
public struct Bounds
{
    public Vector3 center, size;
    public Bounds(Vector3 center, Vector3 size) { this.center = center; this.size = size; }
    public readonly Vector3 min => center - size / 2f;
    public readonly Vector3 max => center + size / 2f;
    public static Bounds fromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2f, max - min);
}

/// <summary>Format of one attribute of an interleaved vertex.</summary>
public enum VertexFormat { Float32, Float16 }

/// <summary>One attribute: shader location (0 position, 2 normal, 3 colour, 6 first texture coordinate), format, component count.</summary>
public readonly record struct VertexAttribute(int location, VertexFormat format, int components);

/// <summary>The attributes of an interleaved vertex, in memory order, and its stride in bytes.</summary>
public sealed class VertexLayout
{
    public readonly VertexAttribute[] attributes;
    public readonly int stride;
    public VertexLayout(int stride, params VertexAttribute[] attributes) { this.stride = stride; this.attributes = attributes; }
}
