namespace PowderRun.Platform.Ui;

/// <summary>An 8-bit RGBA colour, as mesh vertices carry it.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;
    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public override string ToString() => $"({r}, {g}, {b}, {a})";
}

/// <summary>A UI mesh vertex: position relative to the pivot (y up), colour, texture coordinates, normal and tangent.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 tangent;
    public Color32 color;
    public Vector2 uv0, uv1, uv2, uv3;
}

/// <summary>The vertex and triangle buffers a <see cref="MeshGraphic"/> fills when its mesh is rebuilt.</summary>
public sealed class VertexHelper
{
    readonly List<UIVertex> vertices = new();
    readonly List<int> indices = new();

    public int currentVertCount => vertices.Count;
    public int currentIndexCount => indices.Count;

    public void Clear() { vertices.Clear(); indices.Clear(); }

    public void AddVert(UIVertex v) => vertices.Add(v);
    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => vertices.Add(new UIVertex { position = position, color = color, uv0 = uv0 });

    public void AddTriangle(int a, int b, int c)
    {
        if ((uint)a >= (uint)vertices.Count || (uint)b >= (uint)vertices.Count || (uint)c >= (uint)vertices.Count)
            throw new ArgumentOutOfRangeException(nameof(a), $"triangle ({a}, {b}, {c}) refers past the {vertices.Count} vertices");
        indices.Add(a); indices.Add(b); indices.Add(c);
    }

    public UIVertex vertex(int i) => vertices[i];
    public int index(int i) => indices[i];
    public void PopulateUIVertex(ref UIVertex v, int i) => v = vertices[i];
}
