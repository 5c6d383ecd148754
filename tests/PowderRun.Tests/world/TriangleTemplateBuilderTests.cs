/*
 * Tests the construction of the periodic triangle template, from the edge-crossing predicate to a
 * complete build. The build test seeds the shared random generator, then checks the result's
 * validity, triangle count, point spacing and file round trip. The component test runs the same
 * kind of construction over many frames and compares its finished meshes with its point list.
 */
using PowderRun.World;
using PowderRun.World.Tools;

namespace PowderRun.Tests.World;

public class TriangleTemplateBuilderTests : EngineTest
{
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 1f, 1f, 0f, true)]         // an X
    [InlineData(0f, 0f, 1f, 1f, 1f, 1f, 2f, 0f, false)]        // shared end point
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 1f, 1f, false)]        // parallel
    [InlineData(0f, 0f, 2f, 0f, 1f, 0f, 3f, 0f, false)]        // collinear overlap
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 1f, 0f, false)]    // touching in the middle
    public void EdgesCrossOnlyInsideBoth(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, bool crosses)
    {
        Assert.Equal(crosses, TriangleTemplateBuilder.properlyCross(new(ax, ay), new(bx, by), new(cx, cy), new(dx, dy)));
    }

    [Fact]
    public void ACoarseBuildIsAValidPeriodicTemplateWithSpacingAcrossTheEdges()
    {
        Rand.InitState(11);
        var b = new TriangleTemplateBuilder { dist = 0.12f };
        var t = b.build();
        Assert.Empty(TriangleTemplateBuilder.verify(t));
        // a torus triangulation has twice as many triangles as points
        Assert.Equal(2 * t.vertices.Length, t.triangles.Length);
        for (int i = 0; i < t.vertices.Length; i++)
            for (int j = i + 1; j < t.vertices.Length; j++)
                Assert.True(PoissonPointSetGenerator.wrapDistance(t.vertices[i], t.vertices[j]) >= 0.12f - 1e-6f);
        // its file round-trips
        var back = TriangleTemplate.read(t.toBytes(), "built");
        Assert.Equal(t.vertices, back.vertices);
        Assert.Equal(t.triangles, back.triangles);
    }

    [Fact]
    public void TheSceneComponentShowsTheConstructionStepByStep()
    {
        var o = new SceneObject("builder");
        var c = o.AddComponent<PoissonDiscTriangle>();
        c.dist = 0.2f;
        c.mat = new Material(Shader.Find("Lit"));
        frames(3);
        Assert.True(c.arr.Count > 0 && c.arr.Count < 40);   // still throwing points, one a frame
        frames(3000);
        Assert.True(c.done);
        Assert.Equal(9, c.gos.Count);
        Assert.All(c.gos, g => Assert.Equal("Tris Mesh", g.name));
        int triangles = c.gos[0].GetComponent<MeshRenderer>()!.mesh!.vertices.Length / 3;
        // The finished list holds nine copies of each point, one per tile, so a ninth of it is V.
        // Each triangle has three vertices of its own in the mesh, which is why the line above
        // divides by 3.
        Assert.Equal(2 * (c.arr.Count / 9), triangles);
    }
}
