using Raylib_cs;

namespace PowderRun.Platform.Ui;

/// <summary>
/// Base of graphics that build their own mesh. The mesh is rebuilt only when marked dirty
/// (<see cref="SetVerticesDirty"/>) or when the rectangle's size changed
/// (<see cref="OnRectTransformDimensionsChange"/>); vertex colours are drawn multiplied by the
/// groups' opacity only, not by <see cref="Graphic.color"/>, unless the builder writes it in.
/// </summary>
public abstract class MeshGraphic : Graphic
{
    readonly VertexHelper mesh = new();
    bool verticesDirty = true;
    Vector2 lastSize = new(float.NaN, float.NaN);

    /// <summary>How many times the mesh was built (tests watch rebuilds).</summary>
    public int meshBuildCount { get; private set; }

    /// <summary>The texture drawn; by default none (plain white).</summary>
    public virtual UiTexture? mainTexture => null;

    public void SetVerticesDirty() => verticesDirty = true;
    public void SetMaterialDirty() { }

    /// <summary>Called when the element's size changed; the base marks the mesh dirty.</summary>
    protected virtual void OnRectTransformDimensionsChange() => SetVerticesDirty();

    /// <summary>Fills <paramref name="vh"/> with this graphic's mesh.</summary>
    protected abstract void OnPopulateMesh(VertexHelper vh);

    /// <summary>Brings the mesh up to date and returns it (drawing and tests).</summary>
    public VertexHelper buildMesh()
    {
        var s = rectTransform.size;
        if (s != lastSize)
        {
            bool first = float.IsNaN(lastSize.X);
            lastSize = s;
            if (!first) OnRectTransformDimensionsChange();
        }
        if (verticesDirty)
        {
            verticesDirty = false;
            mesh.Clear();
            OnPopulateMesh(mesh);
            meshBuildCount++;
            measureMesh();
        }
        return mesh;
    }

    Vector2 meshMin, meshMax;

    void measureMesh()
    {
        meshMin = new Vector2(float.MaxValue); meshMax = new Vector2(float.MinValue);
        for (int i = 0; i < mesh.currentVertCount; i++)
        {
            var v = mesh.vertex(i).position;
            meshMin = Vector2.Min(meshMin, new Vector2(v.X, v.Y));
            meshMax = Vector2.Max(meshMax, new Vector2(v.X, v.Y));
        }
    }

    internal override UiRect screenExtent(in UiPaint p)
    {
        if (mesh.currentVertCount == 0 || p.alpha <= 0.002f) return default;
        return UiPainter.screenBounds(inflate(new UiRect(meshMin.X, meshMin.Y, meshMax.X - meshMin.X, meshMax.Y - meshMin.Y), 2f), p.localToScreen);
    }

    internal override bool stamp(ref ulong h)
    {
        // the mesh is brought up to date here, so a rebuild it needs shows in this frame's fingerprint
        buildMesh();
        var tex = mainTexture;
        h = Fingerprint.mix(Fingerprint.mix(stampBase(h), meshBuildCount), tex);
        if (tex == null) return true;
        if (tex.contentVersion is not int version) return false;
        h = Fingerprint.mix(Fingerprint.mix(Fingerprint.mix(h, tex.glId), tex.bottomUp), version);
        return true;
    }

    internal override void paint(in UiPaint p)
    {
        var vh = buildMesh();
        if (vh.currentIndexCount == 0 || p.alpha <= 0.002f) return;
        UiPainter.pushMatrix(p.localToScreen);
        try
        {
            var tex = mainTexture;
            uint id = tex != null && tex.glId != 0 ? tex.glId : Rlgl.GetTextureIdDefault();
            bool flip = tex?.bottomUp ?? false;
            // after Begin: a change of draw mode opens a new batch entry with the default texture
            Rlgl.Begin((int)DrawMode.Triangles);
            Rlgl.SetTexture(id);
            for (int i = 0; i < vh.currentIndexCount; i++)
            {
                var v = vh.vertex(vh.index(i));
                Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, (byte)(v.color.a * p.alpha));
                // texture rows run top-down in GL images loaded from files; v runs up
                Rlgl.TexCoord2f(v.uv0.X, flip ? v.uv0.Y : 1f - v.uv0.Y);
                Rlgl.Vertex2f(v.position.X, v.position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        finally { UiPainter.popMatrix(); }
    }
}
