namespace PowderRun.Platform.Ui;

/// <summary>An 8-bit RGBA colour, as mesh vertices carry it.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;
    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    /// <summary>A float colour rounded to 8 bits a channel (clamped to 0–1 first).</summary>
    public static Color32 from(ColorF c) => new(channel(c.r), channel(c.g), channel(c.b), channel(c.a));
    static byte channel(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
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

    /// <summary>A flat four-cornered shape of one colour, its corners given in order around it, as two triangles.</summary>
    public void addQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color32 color)
    {
        int i = vertices.Count;
        AddVert(new Vector3(a, 0f), color, Vector2.Zero);
        AddVert(new Vector3(b, 0f), color, Vector2.Zero);
        AddVert(new Vector3(c, 0f), color, Vector2.Zero);
        AddVert(new Vector3(d, 0f), color, Vector2.Zero);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>An upright rectangle of one colour from its lower-left corner; nothing when it is empty.</summary>
    public void addRect(float x, float y, float w, float h, Color32 color)
    {
        if (w <= 0f || h <= 0f) return;
        addQuad(new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y), color);
    }

    public UIVertex vertex(int i) => vertices[i];
    public int index(int i) => indices[i];
    public void PopulateUIVertex(ref UIVertex v, int i) => v = vertices[i];
}
