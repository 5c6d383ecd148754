/*
 * Checks the mesh of EdgeAlphaImage, a rectangle with an opaque centre, edges that fade to clear
 * and rounded corners. make places one on a fresh canvas, and the tests call buildMesh directly to
 * read vertices, indices and the build count. The vertices begin with a 4 × 4 grid, numbered 0 to
 * 15 row by row from the lower left, and the arc points of the corners follow.
 */
using PowderRun.UI;

namespace PowderRun.Tests.UI;

public sealed class EdgeAlphaImageTests : EngineTest
{
    EdgeAlphaImage make(float w, float h, int bevel = 4, Vector2? pivot = null)
    {
        var c = UiFactory.canvas("C");
        var rt = UiFactory.rect("E", c);
        rt.place(new Vector2(0.5f, 0.5f), new Vector2(w, h), Vector2.Zero);
        // Without a given pivot the rectangle keeps the one it has; the tests that read positions
        // pass the lower left.
        if (pivot is Vector2 p) rt.pivot = p;
        var e = rt.sceneObject.AddComponent<EdgeAlphaImage>();
        e.bevel = bevel;
        return e;
    }

    /// <summary>
    /// Bevel 4 gives 16 grid vertices and 3 arc points in each of 4 corners, 28 in all, and 10 + 4
    /// × 4 = 26 triangles. Bevel 1 is raised to 2 and so shares its numbers.
    /// </summary>
    [Theory]
    [InlineData(4, 28, 26)]
    [InlineData(2, 20, 18)]
    [InlineData(1, 20, 18)]
    [InlineData(6, 36, 34)]
    public void TheMeshHasFourVerticesPerBevelPlusTwelve(int bevel, int vertices, int triangles)
    {
        var e = make(100, 50, bevel);
        var vh = e.buildMesh();
        Assert.Equal(vertices, vh.currentVertCount);
        Assert.Equal(triangles * 3, vh.currentIndexCount);
        Assert.Equal(Math.Max(bevel, 2), e.bevel);
        // the rounded outer corners belong to no triangle
        var used = Enumerable.Range(0, vh.currentIndexCount).Select(vh.index).ToHashSet();
        Assert.DoesNotContain(0, used); Assert.DoesNotContain(3, used); Assert.DoesNotContain(12, used); Assert.DoesNotContain(15, used);
        Assert.Equal(vertices - 4, used.Count);
    }

    [Fact]
    public void TheOpaqueCentreIsInsetByTheEdgeWidthAndTheBorderIsClear()
    {
        var e = make(100, 50, pivot: new Vector2(0, 0));
        var vh = e.buildMesh();
        // The edge is 5 units wide on both axes: 5 / 100 = 0.05 across and 5 / 50 = 0.1 up.
        Assert.Equal(new Vector2(0.05f, 0.1f), vh.vertex(5).uv0);
        Assert.Equal(new Vector2(0.95f, 0.9f), vh.vertex(10).uv0);
        for (int i = 0; i < vh.currentVertCount; i++)
            Assert.Equal(i is 5 or 6 or 9 or 10 ? 255 : 0, vh.vertex(i).color.a);
        // positions are relative to the pivot: the lower-left pivot puts the grid at 0 … 100 × 0 … 50
        Assert.Equal(new Vector3(0, 0, 0), vh.vertex(0).position);
        Assert.Equal(new Vector3(100, 50, 0), vh.vertex(15).position);
        // bevel 1 is built as 2: one arc point per corner, at 45°
        var two = make(100, 50, 1, new Vector2(0, 0)).buildMesh();
        // Vertex 16 is the first after the grid and lies on the upper right corner's arc, at about
        // (0.985, 0.971).
        var arc = two.vertex(16).uv0;
        Assert.Equal(1 - 0.05f + 0.05f * MathF.Cos(MathF.PI / 4), arc.X, 4);
        Assert.Equal(1 - 0.1f + 0.1f * MathF.Sin(MathF.PI / 4), arc.Y, 4);
    }

    sealed class FakeTexture : UiTexture
    {
        public override uint glId => 7;
        public override int width => 4;
        public override int height => 4;
    }

    [Fact]
    public void TheMeshIsRebuiltOnlyForANewTextureOrANewSize()
    {
        var e = make(100, 50);
        e.buildMesh();
        Assert.Equal(1, e.meshBuildCount);
        var tex = new FakeTexture();
        e.texture = tex;
        e.buildMesh();
        Assert.Equal(2, e.meshBuildCount);
        // Assigning the same instance again must not cost a rebuild; the wider size further down
        // must.
        e.texture = tex;
        e.buildMesh();
        Assert.Equal(2, e.meshBuildCount);
        Assert.Same(tex, e.mainTexture);
        e.rectTransform.sizeDelta = new Vector2(120, 50);
        e.buildMesh();
        Assert.Equal(3, e.meshBuildCount);
    }
}
