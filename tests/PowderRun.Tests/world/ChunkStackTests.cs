/*
 * Exercises a row's life: put appends meshes to one shared vertex and index buffer, getCollider
 * keeps separate collider geometry per tag, render turns both into scene objects, and clear
 * destroys those and hands the emptied buffers to a later row. Tests that render first create a
 * ResourceManager with MAT_general, the material the drawable ends up with.
 */
using System.Runtime.CompilerServices;
using PowderRun.World;

namespace PowderRun.Tests.World;

public class ChunkStackTests : EngineTest
{
    /// <summary>
    /// A flat unit square wound to face up and split along the diagonal 0-2, so vertices 0 and 2
    /// belong to both triangles while 1 and 3 belong to one each. The origin and normal tests
    /// depend on that.
    /// </summary>
    static Mesh quad() => new()
    {
        vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 0) },
        normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
        triangles = new[] { 0, 1, 2, 0, 2, 3 },
    };

    /// <summary>
    /// Start height, gradient and noise are all zero, so the slope adds no height of its own.
    /// </summary>
    static ChunkStack row(int y = 0) => new(y, new Slope(24 * y, 0f, 0f, 0f));

    static Transform placed(Vector3 position, float yaw, Vector3 scale)
    {
        var o = new SceneObject("prop");
        o.transform.position = position;
        o.transform.rotation = EulerAngles.toQuaternion(0f, yaw, 0f);
        o.transform.localScale = scale;
        return o.transform;
    }

    [Fact]
    public void TheRenderVertexIsFortyBytes()
    {
        // Position and normal take 24 of the 40 bytes, leaving 16 for colour, origin and terrain
        // flag. Struct and declared stride must agree, or vertices after the first would be read
        // from wrong offsets.
        Assert.Equal(40, Unsafe.SizeOf<ChunkStack.Vertex>());
        Assert.Equal(40, ChunkStack.vertexLayout.stride);
    }

    [Theory]
    // terrain, noAlphaFade → alpha, terrain flag
    [InlineData(false, false, 0f, 0f)]
    [InlineData(false, true, 1f, 0f)]
    [InlineData(true, false, 1f, 1f)]
    [InlineData(true, true, 1f, 1f)]
    public void PutSetsAlphaAndTerrainFlag(bool terrain, bool noAlphaFade, float alpha, float flag)
    {
        var r = row();
        r.put(placed(new Vector3(10, 2, 30), 0f, Vector3.One), quad(), ColorF.white, terrain, false, noAlphaFade);
        foreach (var v in r.buffer)
        {
            // Alpha is 0 only when neither terrain nor noAlphaFade is set; the flag follows
            // terrain alone.
            Assert.Equal(alpha, (float)v.a);
            Assert.Equal(flag, (float)v.isTerrain);
        }
    }

    [Fact]
    public void PutPlacesVerticesByTheObjectTransformAndTurnsNormals()
    {
        var r = row();
        var t = placed(new Vector3(10, 2, 30), 90f, new Vector3(2, 3, 4));
        var mesh = quad();
        // The quad's own normals point up, and a yaw would leave them unchanged, so +z is used to
        // make the turn visible.
        mesh.normals = Enumerable.Repeat(Vector3.UnitZ, 4).ToArray();
        r.put(t, mesh, ColorF.white, false, false, false);
        // yaw 90 turns +z toward +x; scale first, then rotation, then translation
        Assert.Equal(new Vector3(10, 2, 30), r.buffer[0].position);
        // Vertex 1: (0, 0, 1) scales to (0, 0, 4), turns to (4, 0, 0) and moves to (14, 2, 30).
        Assert.True(Vector3.Distance(new Vector3(14, 2, 30), r.buffer[1].position) < 1e-4f);
        // Vertex 2: (1, 0, 1) scales to (2, 0, 4), turns to (4, 0, -2) and moves to (14, 2, 28).
        Assert.True(Vector3.Distance(new Vector3(14, 2, 28), r.buffer[2].position) < 1e-4f);
        // The normal must come out at unit length, untouched by the z scale of 4.
        Assert.True(Vector3.Distance(Vector3.UnitX, r.buffer[0].normal) < 1e-4f);
        // props that are not terrain grow from their object's position
        Assert.Equal((Half)10f, r.buffer[3].xOrigin);
        // Vertex 3 itself lands at z 28, so 30 can only come from the object's position.
        Assert.Equal((Half)30f, r.buffer[3].zOrigin);
        // the mesh itself is left alone
        Assert.Equal(new Vector3(0, 0, 1), mesh.vertices[1]);
    }

    [Fact]
    public void PutWithTerrainAnimationGivesEachVertexItsLastTriangleCentre()
    {
        var r = row();
        r.put(placed(new Vector3(100, 0, 0), 0f, Vector3.One), quad(), ColorF.white, true, false, false);
        var first = new Vector3(100 + 1f / 3f, 0, 2f / 3f);     // triangle 0, 1, 2
        var second = new Vector3(100 + 2f / 3f, 0, 1f / 3f);    // triangle 0, 2, 3 (vertices 0 and 2 end here)
        // Origins are stored in half precision, whose steps between 64 and 128 are 1/16. Rounding
        // can shift x by about 0.031, which the 0.05 tolerance allows for.
        Vector3 origin(int i) => new((float)r.buffer[i].xOrigin, (float)r.buffer[i].yOrigin, (float)r.buffer[i].zOrigin);
        Assert.True(Vector3.Distance(first, origin(1)) < 0.05f);
        Assert.True(Vector3.Distance(second, origin(0)) < 0.05f);
        Assert.True(Vector3.Distance(second, origin(2)) < 0.05f);
        Assert.True(Vector3.Distance(second, origin(3)) < 0.05f);
    }

    [Fact]
    public void PutTwiceOffsetsTheSecondMeshIndicesAndConvertsTheColourToLinear()
    {
        var r = row();
        var t = placed(Vector3.Zero, 0f, Vector3.One);
        r.put(t, quad(), new ColorF(0.5f, 1f, 0f, 0.2f), false, false, false);
        r.put(t, quad(), ColorF.white, false, false, false);
        // The second mesh's indices are raised by the 4 vertices already in the buffer, so its 0,
        // 2, 3 becomes 4, 6, 7.
        Assert.Equal(new ushort[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 }, r.triangleBuffer.ToArray());
        // 0 and 1 map to themselves and compare exactly; 0.5 lands on a rounded value, so three
        // decimals are compared.
        Assert.Equal(ColorF.gammaToLinear(0.5f), (float)r.buffer[0].r, 3);
        Assert.Equal(1f, (float)r.buffer[0].g);
        Assert.Equal(0f, (float)r.buffer[0].a); // the incoming alpha plays no part
    }

    [Fact]
    public void PutWithNoiseDisplacesHeightsByTheWorldNoiseAndRefacesTheNormals()
    {
        var r = row();
        var p = new Vector3(37, 0, 91);
        r.put(placed(p, 0f, Vector3.One), quad(), ColorF.white, true, true, false);
        var noise = WorldManager.noise;
        for (int i = 0; i < 4; i++)
        {
            var v = quad().vertices[i];
            // The noise is sampled at ten times the world x and z and scaled by 4: vertex 2, at
            // (38, 92), reads (380, 920). Quad and object both lie at height 0, so the result is
            // the whole height.
            float dy = noise.GetNoise(10f * (p.X + v.X), 10f * (p.Z + v.Z)) * 4f;
            Assert.Equal(dy, r.buffer[i].position.Y, 4);
        }
        var b = r.buffer;
        // Vertex 3 belongs to triangle 0, 2, 3 alone, so its normal must be that face's; shared
        // vertices would be ambiguous.
        var face = Vector3.Normalize(Vector3.Cross(b[2].position - b[0].position, b[3].position - b[0].position));
        Assert.True(Vector3.Distance(face, b[3].normal) < 1e-3f);
        Assert.True(b[3].normal.Y > 0f);
    }

    [Fact]
    public void RenderMakesOneDrawableAndOneColliderObjectPerTag()
    {
        var rm = new SceneObject("rm").AddComponent<ResourceManager>();
        rm.MAT_general = new Material(Shader.Find("Terrain"));
        var r = row(-3);
        Assert.Same(r.getCollider("Snow"), r.getCollider("Snow"));
        // Snow gets no geometry and Grass a lone vertex, yet both are expected to yield a collider
        // object with a mesh.
        r.getCollider("Grass").vertexBuffer.Add(Vector3.Zero);
        r.put(placed(Vector3.Zero, 0f, Vector3.One), quad(), ColorF.white, true, false, false);
        r.render();

        Assert.Equal("Terrain Render -3", r.renderObject!.name);
        Assert.Same(rm.MAT_general, r.renderObject.GetComponent<MeshRenderer>()!.material);
        // Sorted, so the check does not depend on the order in which the tags were added.
        var names = r.chunkObjects.Select(o => o.name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "Mesh Collider Grass", "Mesh Collider Snow" }, names);
        foreach (var o in r.chunkObjects)
        {
            Assert.Equal(10, o.layer);
            Assert.Equal(o.name["Mesh Collider ".Length..], o.tag);
            Assert.NotNull(o.GetComponent<MeshCollider>()!.mesh);
        }

        r.clear();
        // Runs a frame before the checks, so a destruction put off until the frame's end has taken
        // place.
        frames(1);
        Assert.True(r.renderObject.destroyed);
        Assert.All(r.chunkObjects, o => Assert.True(o.destroyed));
    }

    [Fact]
    public void AReleasedRowHandsItsEmptiedBuffersToTheNextRowAndItsMeshEndsEmpty()
    {
        var rm = new SceneObject("rm").AddComponent<ResourceManager>();
        rm.MAT_general = new Material(Shader.Find("Terrain"));
        var first = row(1);
        first.getCollider("Snow").vertexBuffer.Add(Vector3.One);
        first.put(placed(Vector3.Zero, 0f, Vector3.One), quad(), ColorF.white, true, false, false);
        first.render();
        // Mesh and buffers are held in locals because they are inspected after clear has released
        // them.
        var mesh = first.renderObject!.GetComponent<MeshRenderer>()!.mesh!;
        Assert.Equal(6, mesh.indexCount);
        Assert.Equal(4, mesh.vertexCount);
        var (vertices, indices, snow) = (first.buffer, first.triangleBuffer, first.getCollider("Snow"));

        first.clear();
        first.clear(); // twice: the buffers are handed on once
        Assert.False(mesh.isInterleaved);
        Assert.Equal(0, mesh.indexCount);

        var next = row(2);
        // Made while the row before it still holds the buffers: had the double clear handed them
        // on twice, both rows would now write into the same lists.
        var other = row(3);
        Assert.Same(vertices, next.buffer);
        Assert.Same(indices, next.triangleBuffer);
        Assert.NotSame(vertices, other.buffer);
        Assert.Empty(next.buffer);
        Assert.Empty(next.triangleBuffer);
        // Collider buffers are passed on by tag, so asking for Snow again returns the same object,
        // without its old vertex.
        var reused = next.getCollider("Snow");
        Assert.Same(snow, reused);
        Assert.Empty(reused.vertexBuffer);
        next.clear();
        other.clear();
    }

    [Fact]
    public void ClearOnARowThatNeverRenderedIsHarmless()
    {
        var r = row(4);
        // render was not called, so there is no renderObject and clear has to cope with null.
        r.clear();
        frames(1);
        Assert.Null(r.renderObject);
    }
}
