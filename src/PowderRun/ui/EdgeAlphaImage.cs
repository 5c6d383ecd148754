/*
 * Builds a mesh of sixteen grid vertices plus an arc of extra ones at each corner, and lets
 * interpolation between opaque inner and clear outer vertices make the fade. A new texture or a
 * resize only marks the graphic dirty; OnPopulateMesh then rebuilds everything from the current
 * size, pivot, edge width and bevel. Triangles refer to vertices by number, so the order of adding
 * them must match the index arithmetic that follows.
 */
namespace PowderRun.UI;

/// <summary>
/// A textured rectangle whose border fades to transparent over <see cref="edgeWidth"/> units, with
/// rounded outer corners of <see cref="bevel"/> segments. The fade is carried by vertex alpha alone.
/// </summary>
public sealed class EdgeAlphaImage : MeshGraphic
{
    public UiTexture? m_Texture;
    /// <summary>
    /// A plain field like the bevel below: a change marks nothing dirty and shows only at the next
    /// rebuild.
    /// </summary>
    public int edgeWidth = 5;
    public int bevel = 4;

    static readonly Color32 OPAQUE = new(255, 255, 255, 255);
    static readonly Color32 CLEAR = new(255, 255, 255, 0);

    public UiTexture? texture
    {
        get => m_Texture;
        set
        {
            if (m_Texture == value) return;
            m_Texture = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    public override UiTexture? mainTexture => m_Texture;

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var rt = rectTransform;
        var size = rt.size;
        float w = size.X, h = size.Y;
        var pivot = rt.pivot;
        bevel = Math.Max(bevel, 2);
        int bevels = bevel;
        float ex = edgeWidth / w, ey = edgeWidth / h;
        // Offset from pivot to centre: with a pivot of 0 and a width of 100 it is 50, so u = 0
        // lands at x = 0.
        var o = new Vector2((0.5f - pivot.X) * w, (0.5f - pivot.Y) * h);

        Span<float> us = stackalloc float[] { 0f, ex, 1f - ex, 1f };
        Span<float> vs = stackalloc float[] { 0f, ey, 1f - ey, 1f };
        void add(float u, float v, Color32 c) => vh.AddVert(new Vector3(o.X + (u - 0.5f) * w, o.Y + (v - 0.5f) * h, 0f), c, new Vector2(u, v));

        // Vertex number is 4 * i + j, column first, so 5, 6, 9 and 10 are the opaque inner ones.
        // No triangle uses corners 0, 3, 12 and 15, but they keep the arcs starting at 16.
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                add(us[i], vs[j], (i is 1 or 2) && (j is 1 or 2) ? OPAQUE : CLEAR);

        // whole-degree steps, as the integer division gives them (22°, 44°, 66° for four segments)
        int step = 90 / bevels;
        for (int k = 1; k < bevels; k++) { var (c, s) = cs(k * step); add(1 - ex + ex * c, 1 - ey + ey * s, CLEAR); }
        for (int k = 1; k < bevels; k++) { var (c, s) = cs(k * step); add(ex - ex * c, 1 - ey + ey * s, CLEAR); }
        for (int k = 1; k < bevels; k++) { var (c, s) = cs(k * step); add(ex - ex * c, ey - ey * s, CLEAR); }
        for (int k = 1; k < bevels; k++) { var (c, s) = cs(k * step); add(1 - ex + ex * c, ey - ey * s, CLEAR); }

        vh.AddTriangle(4, 8, 5); vh.AddTriangle(5, 8, 9);
        vh.AddTriangle(1, 5, 2); vh.AddTriangle(2, 5, 6);
        vh.AddTriangle(5, 9, 6); vh.AddTriangle(6, 9, 10);
        vh.AddTriangle(9, 13, 10); vh.AddTriangle(10, 13, 14);
        vh.AddTriangle(6, 10, 7); vh.AddTriangle(7, 10, 11);

        // Each fan joins its arc to the neighbouring grid vertices around an inner one. An arc
        // adds bevels - 1 vertices, so with four segments they start at 16, 19, 22 and 25.
        for (int k = 0; k < bevels; k++) vh.AddTriangle(k == bevels - 1 ? 11 : 16 + k, k == 0 ? 14 : 15 + k, 10);
        for (int k = 0; k < bevels; k++) vh.AddTriangle(k == 0 ? 2 : bevels + 14 + k, k == bevels - 1 ? 7 : bevels + 15 + k, 6);
        for (int k = 0; k < bevels; k++) vh.AddTriangle(k == bevels - 1 ? 4 : 2 * bevels + 14 + k, k == 0 ? 1 : 2 * bevels + 13 + k, 5);
        for (int k = 0; k < bevels; k++) vh.AddTriangle(k == 0 ? 13 : 3 * bevels + 12 + k, k == bevels - 1 ? 8 : 3 * bevels + 13 + k, 9);
    }

    static (float cos, float sin) cs(int degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return (MathF.Cos(r), MathF.Sin(r));
    }
}
