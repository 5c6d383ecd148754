/*
 * Checks mesh data held in ordinary memory against values worked out by hand. A Mesh is filled
 * either from separate position and index arrays or from one interleaved block, and its normals,
 * bounds, counts and version are then read back. The row layout is compared with the struct that
 * fills it, since both must describe the same bytes. The splitting test passes a triangle list to
 * GlMesh.split and joins the parts again to show that nothing was lost or reordered. Near supplies
 * a tolerance where rounding is expected.
 */
using System.Runtime.InteropServices;
using PowderRun.Scenes;
using PowderRun.Dev;

namespace PowderRun.Tests.Platform.Rendering;

/// <summary>Mesh geometry on the CPU: normals, bounds, the interleaved row layout, 16-bit splitting.</summary>
public sealed class RenderMeshTests
{
    [Fact]
    public void RecalculateNormalsGivesEachTriangleItsUnitFaceNormalAndSharedVerticesTheLastOne()
    {
        // The index order sets the direction of each normal. For 0, 1, 2 the edges (0,0,2) ×
        // (2,0,0) give (0,4,0), so up; for 0, 3, 2 the edges (0,2,0) × (2,0,0) give (0,0,−4), so
        // −z.
        var m = new Mesh
        {
            // a floor triangle (normal up) and a wall triangle (normal −z) sharing vertices 0 and 2
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 2), new Vector3(2, 0, 0), new Vector3(0, 2, 0) },
            triangles = new[] { 0, 1, 2, 0, 3, 2 },
        };
        // Read after the arrays are set, so that only the recalculation can account for the change
        // checked at the end.
        int before = m.version;
        m.RecalculateNormals();
        Assert.Equal(Vector3.UnitY, m.normals[1]);
        Assert.Equal(-Vector3.UnitZ, m.normals[3]);
        Assert.Equal(-Vector3.UnitZ, m.normals[0]);   // shared: the later triangle wins
        Assert.Equal(-Vector3.UnitZ, m.normals[2]);
        Assert.NotEqual(before, m.version);
    }

    [Fact]
    public void FlatIcosphereNormalsPointOutward()
    {
        var ball = DemoScene.icosphere(2, 1.5f, ColorF.white);
        // An icosahedron has 20 faces and each subdivision makes four of one, so two give 20 × 4 ×
        // 4 = 320. Three vertices per face means no corner is shared, which is what lets every
        // face keep its own flat normal.
        Assert.Equal(320 * 3, ball.vertices.Length);
        for (int i = 0; i < ball.triangles.Length; i += 3)
        {
            var n = ball.normals[ball.triangles[i]];
            // The ball is centred on the origin, so the middle of a triangle is also the outward
            // direction there, and a positive dot product means the normal points away from the
            // inside.
            var centre = (ball.vertices[ball.triangles[i]] + ball.vertices[ball.triangles[i + 1]] + ball.vertices[ball.triangles[i + 2]]) / 3f;
            Assert.Equal(1f, n.Length(), 4);
            Assert.True(Vector3.Dot(n, centre) > 0f, "triangle " + i / 3 + " faces inward");
        }
        Assert.Equal(Vector3.Zero, ball.bounds.center, new Near(1e-5f));
        Assert.Equal(new Vector3(3f), ball.bounds.size, new Near(1e-5f));
    }

    [Fact]
    public void RecalculateBoundsCoversThePositions()
    {
        // No single vertex holds a whole corner of the box: the minimum takes x from the first, y
        // from the second and z from the third, so each axis must be handled by itself.
        var m = new Mesh { vertices = new[] { new Vector3(-1, 2, 3), new Vector3(4, -5, 6), new Vector3(0, 0, -7) } };
        m.RecalculateBounds();
        Assert.Equal(new Vector3(-1, -5, -7), m.bounds.min);
        Assert.Equal(new Vector3(4, 2, 6), m.bounds.max);
        // A mesh without vertices must end with default bounds, not with the leftover start values
        // of a min/max search.
        var empty = new Mesh();
        empty.RecalculateBounds();
        Assert.Equal(default, empty.bounds);
    }

    [Fact]
    public void TerrainRowLayoutIsTheFortyByteVertex()
    {
        var l = VertexLayout.terrainRow;
        Assert.Equal(40, l.stride);
        // The struct's size must equal the stride, because rows are handed over as one block and a
        // difference would shift every row after the first.
        Assert.Equal(40, Marshal.SizeOf<DemoScene.RowVertex>());
        Assert.Equal(new[] { 0, 2, 3, 6 }, l.attributes.Select(a => a.location));
        // The steps between offsets are the attribute sizes: 12 and 12 bytes for three 32-bit
        // floats each, then 8 and 8 for four 16-bit floats each, which ends at 40.
        Assert.Equal(new[] { 0, 12, 24, 32 }, Enumerable.Range(0, 4).Select(l.offsetOf));
        Assert.Equal(new[] { VertexFormat.Float32, VertexFormat.Float32, VertexFormat.Float16, VertexFormat.Float16 }, l.attributes.Select(a => a.format));
        Assert.Equal(0, l.positionOffset);
    }

    [Fact]
    public void InterleavedMeshKeepsACopyAndItsBoundsComeFromThePositions()
    {
        var verts = new[]
        {
            new DemoScene.RowVertex(new Vector3(-3, 1, 0), Vector3.UnitY, ColorF.white, 1f, Vector3.Zero, true),
            new DemoScene.RowVertex(new Vector3(0, 1, 5), Vector3.UnitY, ColorF.white, 1f, Vector3.Zero, true),
            new DemoScene.RowVertex(new Vector3(2, -4, 1), Vector3.UnitY, ColorF.white, 1f, Vector3.Zero, true),
        };
        var m = new Mesh();
        m.setInterleaved<DemoScene.RowVertex>(verts, VertexLayout.terrainRow, new ushort[] { 0, 1, 2 });
        verts[0].position = new Vector3(100, 100, 100);   // the mesh holds its own copy
        m.RecalculateBounds();
        Assert.True(m.isInterleaved);
        Assert.Equal(3, m.vertexCount);
        Assert.Equal(3, m.indexCount);
        // Were the mesh still reading the caller's array, the late write of 100 would show up in
        // the maximum and −3 would be gone from the minimum.
        Assert.Equal(new Vector3(-3, -4, 0), m.bounds.min);
        Assert.Equal(new Vector3(2, 1, 5), m.bounds.max);
    }

    [Fact]
    public void InterleavedDataThatDoesNotFitIsRefusedWithAReason()
    {
        var m = new Mesh();
        var three = new DemoScene.RowVertex[3];
        // With three vertices the highest valid index is 2, so 3 is the first one outside.
        Assert.Contains("outside", Assert.Throws<ArgumentException>(() => m.setInterleaved<DemoScene.RowVertex>(three, VertexLayout.terrainRow, new ushort[] { 0, 1, 3 })).Message);
        Assert.Contains("multiple of 3", Assert.Throws<ArgumentException>(() => m.setInterleaved<DemoScene.RowVertex>(three, VertexLayout.terrainRow, new ushort[] { 0, 1 })).Message);
        // 41 bytes are one row of 40 and one byte over.
        Assert.Contains("whole number", Assert.Throws<ArgumentException>(() => m.setInterleaved<byte>(new byte[41], VertexLayout.terrainRow, new ushort[0])).Message);
        // A 16-bit index reaches 0 to 65535, which is 65536 vertices; this is one more.
        Assert.Contains("16-bit", Assert.Throws<ArgumentException>(() => m.setInterleaved<DemoScene.RowVertex>(new DemoScene.RowVertex[65537], VertexLayout.terrainRow, new ushort[0])).Message);
        // Three 32-bit floats need 12 bytes and cannot fit in a stride of 8.
        Assert.Throws<ArgumentException>(() => new VertexLayout(8, new VertexAttribute(0, VertexFormat.Float32, 3)));
        // A refused call must leave the mesh as it was, not half switched to interleaved data.
        Assert.False(m.isInterleaved);
    }

    [Theory]
    [InlineData(9)]       // small parts: shared vertices must be re-mapped per part
    [InlineData(4)]       // barely more than one triangle per part
    [InlineData(65536)]   // fits: one part
    public void LargeTriangleListsSplitIntoPartsThatFit(int maxVertices)
    {
        // a strip of quads sharing vertices, with one degenerate triangle thrown in
        int quads = 40;
        var tris = new List<int>();
        for (int q = 0; q < quads; q++)
        {
            // Quad q uses vertices 2q to 2q + 3, so its c and d are the next quad's a and b. A
            // split between two quads therefore has to repeat those vertices in both parts.
            int a = q * 2, b = a + 1, c = a + 2, d = a + 3;
            tris.AddRange(new[] { a, b, c, c, b, d });
        }
        // This triangle has only two distinct vertices, but it must still come through with all
        // three corners.
        tris.AddRange(new[] { 5, 5, 6 });
        int vertexCount = quads * 2 + 2;
        var parts = GlMesh.split(tris.ToArray(), vertexCount, maxVertices);
        var rebuilt = new List<int>();
        foreach (var (ids, idx) in parts)
        {
            Assert.InRange(ids.Length, 1, maxVertices);
            Assert.Equal(ids.Length, ids.Distinct().Count());
            Assert.Equal(0, idx.Length % 3);
            // An index in a part counts within that part, and ids turns it back into the vertex
            // number of the whole mesh.
            rebuilt.AddRange(idx.Select(i => ids[i]));
        }
        Assert.Equal(tris, rebuilt);   // every triangle, in order, with its own corners
        if (maxVertices >= vertexCount) Assert.Single(parts);
    }

    [Fact]
    public void MarkChangedAndNewDataMoveTheVersion()
    {
        var m = new Mesh();
        int v0 = m.version;
        m.markChanged();
        Assert.True(m.version > v0);
        int v1 = m.version;
        m.setInterleaved<DemoScene.RowVertex>(new DemoScene.RowVertex[3], VertexLayout.terrainRow, new ushort[] { 0, 1, 2 });
        Assert.True(m.version > v1);
        m.release();   // without a GPU there is nothing to free, and nothing breaks
    }

    sealed class Near(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Two vectors within eps count as equal, and equal values must have equal hashes, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
