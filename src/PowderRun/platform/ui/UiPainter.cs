using Raylib_cs;

namespace PowderRun.Platform.Ui;

/// <summary>
/// Draws the canvases of the active scene through Raylib's 2D batch, after the 3D picture. Each
/// graphic draws in its own rectangle's space (top-left origin, y down) under a matrix that carries
/// the element's anchors, turn and scale and the canvas's flip to window pixels; scroll views clip
/// with the scissor.
/// </summary>
internal static partial class UiPainter
{
    static readonly List<Canvas> roots = new();
    static readonly List<UiRect> scissors = new();
    static int matrixDepth;

    /// <summary>Root canvases of the active scene in drawing order (sorting order, then scene order).</summary>
    internal static List<Canvas> collectRoots()
    {
        roots.Clear();
        SceneManager.activeScene.findAll(roots);
        for (int i = roots.Count - 1; i >= 0; i--) if (!roots[i].isRoot) roots.RemoveAt(i);
        // insertion sort: stable and allocation-free
        for (int i = 1; i < roots.Count; i++)
        {
            var c = roots[i];
            int j = i - 1;
            while (j >= 0 && roots[j].sortingOrder > c.sortingOrder) { roots[j + 1] = roots[j]; j--; }
            roots[j + 1] = c;
        }
        return roots;
    }

    /// <summary>The index of the lowest root canvas that can be seen: the topmost one covering the screen, else 0.</summary>
    internal static int firstVisible(List<Canvas> sortedRoots)
    {
        for (int i = sortedRoots.Count - 1; i >= 0; i--) if (covers(sortedRoots[i])) return i;
        return 0;
    }

    static bool covers(Canvas c) => c.coversScreen && c.enabled && c.sceneObject.activeInHierarchy;

    /// <summary>True while one of <paramref name="sortedRoots"/> covers the whole screen, so the 3D world need not be drawn.</summary>
    internal static bool screenCovered(List<Canvas> sortedRoots) => sortedRoots.Count > 0 && covers(sortedRoots[firstVisible(sortedRoots)]);

    public static void drawAll() => drawAll(collectRoots());

    /// <summary>Draws <paramref name="list"/> (from <see cref="collectRoots"/>, this frame) from the lowest canvas that can be seen up, and the focus ring over it.</summary>
    internal static void drawAll(List<Canvas> list)
    {
        drawCanvases(list, UiLayer.All);
        drawFocusRing();
    }

    /// <summary>The focus ring over everything drawn (it breathes, so it is never part of the kept screen).</summary>
    internal static void drawFocusRing()
    {
        if (!Raylib.IsWindowReady()) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try { FocusRing.paint(); Rlgl.DrawRenderBatchActive(); }
        finally { Rlgl.EnableBackfaceCulling(); }
    }

    /// <summary>Draws the graphics of <paramref name="layer"/> of the canvases in <paramref name="list"/>, from the lowest one that can be seen up.</summary>
    internal static void drawCanvases(List<Canvas> list, UiLayer layer)
    {
        if (!Raylib.IsWindowReady()) return;
        if (list.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            for (int i = firstVisible(list); i < list.Count; i++)
            {
                var c = list[i];
                drawNode(c.sceneObject, c.canvasToScreen(), 1f, layer);
            }
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            if (scissors.Count > 0) { scissors.Clear(); Raylib.EndScissorMode(); }
            while (matrixDepth > 0) popMatrix();
            Rlgl.EnableBackfaceCulling();
        }
    }

    static void drawNode(SceneObject o, Matrix3x2 parentToScreen, float alpha, UiLayer layer)
    {
        if (!o.activeInHierarchy) return;
        var rt = o.GetComponent<RectTransform>();
        if (rt == null) return;
        var comps = o.components;
        RectMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.enabled) alpha *= g.alpha;
            else if (comps[i] is RectMask m && m.enabled) mask = m;
        }
        if (alpha <= 0.001f) return;
        var toScreen = rt.localToParent() * parentToScreen;
        var r = rt.rect;
        var topLeft = new Matrix3x2(1, 0, 0, -1, r.xMin, r.yMax) * toScreen;
        var paint = new UiPaint(topLeft, toScreen, r, alpha);
        if (layer == UiLayer.All || (layer == UiLayer.Live) == rt.drawnLive)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.enabled && !gr.isDestroyed) gr.paint(paint);
        if (mask != null) pushScissor(screenBounds(r, toScreen));
        var ch = o.transform.children;
        for (int i = 0; i < ch.Count; i++) drawNode(ch[i].sceneObject, toScreen, alpha, layer);
        if (mask != null) popScissor();
    }

    internal static UiRect screenBounds(UiRect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(r.min, m); var b = Vector2.Transform(r.max, m);
        var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), m); var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    static void pushScissor(UiRect r)
    {
        if (scissors.Count > 0)
        {
            var p = scissors[^1];
            float x0 = MathF.Max(p.xMin, r.xMin), y0 = MathF.Max(p.yMin, r.yMin);
            float x1 = MathF.Min(p.xMax, r.xMax), y1 = MathF.Min(p.yMax, r.yMax);
            r = new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        scissors.Add(r);
        applyScissor(r);
    }

    static void popScissor()
    {
        scissors.RemoveAt(scissors.Count - 1);
        if (scissors.Count == 0) Raylib.EndScissorMode();
        else applyScissor(scissors[^1]);
    }

    static void applyScissor(UiRect r)
        => Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));

    // --- drawing helpers for graphics ---

    public static void pushMatrix(Matrix3x2 m)
    {
        Rlgl.PushMatrix();
        matrixDepth++;
        // rlgl wants column-major data, the transpose of System.Numerics' row-vector layout
        var m4 = new Matrix4x4(m.M11, m.M12, 0, 0, m.M21, m.M22, 0, 0, 0, 0, 1, 0, m.M31, m.M32, 0, 1);
        Rlgl.MultMatrixf(Matrix4x4.Transpose(m4));
    }

    public static void popMatrix()
    {
        if (matrixDepth == 0) return;
        matrixDepth--;
        Rlgl.PopMatrix();
    }

    public static Color toRaylib(ColorF c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public static int segmentsFor(float radius) => Math.Clamp((int)(radius * 0.6f) + 4, 4, 16);

    public static void triangle(Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static void ellipse(float x, float y, float rx, float ry, Color col)
    {
        int n = Math.Clamp((int)(MathF.Max(rx, ry) * 1.2f) + 12, 16, 64);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x, y);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x + MathF.Cos(a0) * rx, y + MathF.Sin(a0) * ry);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x + MathF.Cos(a1) * rx, y + MathF.Sin(a1) * ry);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A rounded rectangle whose colour runs from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static void roundedGradient(float x, float y, float w, float h, float radius, Color top, Color bottom)
    {
        radius = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        int seg = segmentsFor(radius);
        var cx = x + w * 0.5f; var cy = y + h * 0.5f;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        Vector2 prev = default;
        bool first = true;
        // corners in order: top-right, bottom-right, bottom-left, top-left (angles in y-down space)
        for (int corner = 0; corner < 4; corner++)
        {
            float ccx = corner is 0 or 1 ? x + w - radius : x + radius;
            float ccy = corner is 1 or 2 ? y + h - radius : y + radius;
            float start = corner switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
            for (int s = 0; s <= seg; s++)
            {
                float a = (start + 90f * s / seg) * MathF.PI / 180f;
                var p = new Vector2(ccx + MathF.Cos(a) * radius, ccy + MathF.Sin(a) * radius);
                if (!first) fanVertex(cx, cy, prev, p, y, h, top, bottom);
                prev = p; first = false;
            }
        }
        fanVertex(cx, cy, prev, new Vector2(x + w - radius, y), y, h, top, bottom);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void fanVertex(float cx, float cy, Vector2 a, Vector2 b, float y, float h, Color top, Color bottom)
    {
        vtx(cx, cy, y, h, top, bottom); vtx(a.X, a.Y, y, h, top, bottom); vtx(b.X, b.Y, y, h, top, bottom);
    }

    static void vtx(float px, float py, float y, float h, Color top, Color bottom)
    {
        float t = h <= 0 ? 0 : Math.Clamp((py - y) / h, 0f, 1f);
        Rlgl.Color4ub((byte)(top.R + (bottom.R - top.R) * t), (byte)(top.G + (bottom.G - top.G) * t),
            (byte)(top.B + (bottom.B - top.B) * t), (byte)(top.A + (bottom.A - top.A) * t));
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(px, py);
    }
}
