/*
 * Tests the terrain template and the static lookups that the mesh parser serves from it: triangles
 * and vertices per chunk, and positions for extended indices. Tests that query the lookups call
 * load first, because the parser answers from whichever template was loaded last. Others feed cut
 * or hand-made templates to load and expect an exception naming the file or the triangle. One test
 * also adds up a whole row's vertices to show that 16-bit indices suffice.
 */
using PowderRun.Assets;
using PowderRun.Scenes;
using PowderRun.World;
using PowderRun.World.Tools;

namespace PowderRun.Tests.World;

public class TriangleChunkMeshParserTests : EngineTest
{
    static readonly byte[] shipped = File.ReadAllBytes(WorldSetup.templatePath);

    static Vector2 P(TriangleTemplate t, int idx) => TriangleChunkMeshParser.position(t.vertices, idx);

    [Fact]
    public void TheShippedTemplateCoversEveryCellWithClockwiseTriangles()
    {
        var t = TriangleTemplate.read(shipped, "shipped");
        Assert.Equal(3, t.coverSize);
        Assert.Empty(TriangleTemplateBuilder.verify(t));
        foreach (var (a, b, c) in t.triangles)
        {
            // The centre must lie in the half-open unit square. A triangle may reach over the
            // edge, but of its periodic copies just one has its centre inside, so tiling neither
            // doubles nor drops it.
            var m = (P(t, a) + P(t, b) + P(t, c)) / 3f;
            Assert.True(m.X >= 0f && m.X < 1f && m.Y >= 0f && m.Y < 1f);
            var u = P(t, b) - P(t, a); var w = P(t, c) - P(t, a);
            // The z part of the cross product of two edges is negative when a, b, c run clockwise
            // with y pointing up.
            Assert.True(u.X * w.Y - u.Y * w.X < 0f);
        }
        TriangleChunkMeshParser.load(shipped, "shipped");
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++) Assert.NotEmpty(TriangleChunkMeshParser.GetTriangles(i, j));
    }

    [Fact]
    public void AFullRowWithItsPropsFitsSixteenBitIndices()
    {
        TriangleChunkMeshParser.load(shipped, "shipped");
        int terrain = 0;
        // Six chunks span a row, and with cover size 3 they pass through each template column
        // twice. Three vertices are counted per triangle, as if none were shared.
        for (int cx = -3; cx < 3; cx++) terrain += 3 * TriangleChunkMeshParser.GetTriangles(cx, 0).Count;

        // the most trees one chunk can get, over a sweep of tiling offsets of the densest set
        var set = PoissonDiscSampling.parse(PoissonDiscSampling.precaled)[0];
        int mostPerChunk = 0;
        for (int ox = 0; ox < 20; ox++)
            for (int oy = 0; oy < 20; oy++)
                for (int cx = 0; cx < 3; cx++)
                    for (int cy = 0; cy < 3; cy++)
                    {
                        int n = set.Count(p =>
                        {
                            // The remainder wraps shifted points back onto the unit square: x =
                            // 0.9 with ox = 4 gives 1.1, which becomes 0.1 and falls in column 0
                            // of 3.
                            float a = (p.X + ox / 20f) % 1f, b = (p.Y + oy / 20f) % 1f;
                            return (int)(a * 3) == cx && (int)(b * 3) == cy;
                        });
                        mostPerChunk = Math.Max(mostPerChunk, n);
                    }
        var assets = WorldAssets.instance;
        int tree = verticesOf(assets.spruceTree);
        int rock = assets.bigRocks.Max(verticesOf);
        int fences = 2 * (4 * verticesOf(assets.fencePost) + 3 * verticesOf(assets.fenceRail));
        // This is an upper bound: all six chunks are charged with the fullest cell's trees and the
        // largest rock, though a real row would mix them.
        int row = terrain + 6 * (mostPerChunk * tree + rock) + fences;
        // A ushort index reaches 65535, so 65536 vertices would be the most it could address; the
        // test stays below that.
        Assert.True(row < 65536, $"a row could need {row} vertices");
    }

    static int verticesOf(ObjectTemplate t)
    {
        // Counting needs a live instance. Passing true includes inactive children, so hidden parts
        // count towards the bound as well.
        var o = t.Instantiate();
        return o.GetComponentsInChildren<MeshRenderer>(true).Sum(r => r.mesh!.vertices.Length);
    }

    [Fact]
    public void ChunksATemplateApartGetTheSameTrianglesAndLocalPositions()
    {
        TriangleChunkMeshParser.load(shipped, "shipped");
        // Chunk coordinates wrap by cover size 3 with a result that is never negative: -3 maps to
        // 0 and -1 to 2, where C#'s own remainder would give -1. Assert.Same also shows that the
        // list is shared and not rebuilt.
        Assert.Same(TriangleChunkMeshParser.GetTriangles(-3, 5), TriangleChunkMeshParser.GetTriangles(0, 5));
        Assert.Same(TriangleChunkMeshParser.GetTriangles(3, -1), TriangleChunkMeshParser.GetTriangles(0, 2));
        foreach (int v in TriangleChunkMeshParser.GetUseVertex(-3, 5))
        {
            Assert.Equal(TriangleChunkMeshParser.GetVertexPosition(v, 0, 5), TriangleChunkMeshParser.GetVertexPosition(v, -3, 5));
            Assert.Equal(TriangleChunkMeshParser.GetVertexPosition(v, 0, 5), TriangleChunkMeshParser.GetVertexPosition(v, 3, 5));
        }
        // each cell lists a vertex once however many of its triangles share it
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var use = TriangleChunkMeshParser.GetUseVertex(i, j);
                Assert.Equal(use.Count, use.Distinct().Count());
                var fromTriangles = TriangleChunkMeshParser.GetTriangles(i, j).SelectMany(t => new[] { t.a, t.b, t.c }).Distinct().OrderBy(x => x);
                Assert.Equal(fromTriangles, use.OrderBy(x => x));
            }
    }

    /// <summary>
    /// With three vertices and nine placements (the vertex itself and eight neighbour shifts),
    /// valid indices run from 0 to 26.
    /// </summary>
    static TriangleTemplate tiny((int, int, int)[] triangles) => new(1,
        new[] { new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.2f), new Vector2(0.5f, 0.8f) }, triangles);

    [Theory]
    // index k·V + i: vertex i shifted by the k-th neighbour offset
    [InlineData(0, 0.1f, 0.1f)]
    [InlineData(3 + 1, 1.9f, 0.2f)]      // k = 1: +1 in x
    [InlineData(6 + 2, -0.5f, 0.8f)]     // k = 2: −1 in x
    [InlineData(9 + 0, 0.1f, 1.1f)]      // k = 3: +1 in y
    [InlineData(21 + 1, -0.1f, -0.8f)]   // k = 7: −1, −1
    [InlineData(24 + 2, -0.5f, 1.8f)]    // k = 8: −1, +1
    public void ExtendedIndicesNameShiftedCopies(int idx, float x, float y)
    {
        var verts = new[] { new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.2f), new Vector2(0.5f, 0.8f) };
        var p = TriangleChunkMeshParser.position(verts, idx);
        Assert.Equal(x, p.X, 5);
        Assert.Equal(y, p.Y, 5);
    }

    [Fact]
    public void ATruncatedTemplateFailsWithAClearMessage()
    {
        // Lengths 0 and 3 end before even one four-byte number is complete, while the last case
        // lacks a single byte, so the end of the data must be checked too.
        foreach (int length in new[] { 0, 3, 10, shipped.Length / 2, shipped.Length - 1 })
        {
            var e = Assert.Throws<InvalidDataException>(() => TriangleChunkMeshParser.load(shipped[..length], "terrain.bin"));
            Assert.Contains("terrain.bin", e.Message);
        }
    }

    [Fact]
    public void ATemplateWithATriangleOutsideTheSquareOrABadIndexIsRefused()
    {
        // (2, 1 + 3, 0 + 3) has its centre beyond x = 1
        var outside = tiny(new[] { (0, 2, 1), (3 + 2, 3 + 1, 3 + 0) }).toBytes();
        Assert.Contains("triangle 1", Assert.Throws<InvalidDataException>(() => TriangleChunkMeshParser.load(outside, "t")).Message);
        // 27 is 9 · 3, the first index past the last shifted copy.
        var badIndex = tiny(new[] { (0, 2, 27) }).toBytes();
        Assert.Contains("triangle 0", Assert.Throws<InvalidDataException>(() => TriangleChunkMeshParser.load(badIndex, "t")).Message);
    }

    [Fact]
    public void TheSceneComponentReportsAMissingTemplate()
    {
        var o = new SceneObject("parser");
        // Outside a build scope the component starts within AddComponent, before a caller could
        // assign its bytes, so the exception comes out of that call.
        Assert.Throws<InvalidOperationException>(() => o.AddComponent<TriangleChunkMeshParser>());
    }
}
