/*
 * Checks the forest biome, whose ramp, terrain colours and height rules the other biome tests also
 * refer to. The pure formulas are tested on a biome with no world; the rest loads a scene, moves
 * the viewer with travelTo so that rows get built, and reads borders, heights, mesh buffers and
 * props from them. Expected heights combine the row's slope with noise sampled at world
 * coordinates. Rows behind the start are shaped by the prototype in Biome.biomes[0].
 */
using PowderRun.Biomes;
using PowderRun.Props;
using PowderRun.Tests.World;
using PowderRun.World;

namespace PowderRun.Tests.Biomes;

public class ForestBiomeTests : EngineTest
{
    readonly TestViewer viewer = new();

    static float noise(float a, float b) => WorldManager.noise.GetNoise(a, b);

    /// <summary>
    /// Both values depend on biomeIndex alone, so a null world is enough. The change per run
    /// shrinks: the slope grows by 0.059 over the first five runs but by just 0.133 over the last
    /// fifty listed.
    /// </summary>
    [Theory]
    [InlineData(0, -0.1f, 10f)]
    [InlineData(5, -0.159f, 17.04f)]
    [InlineData(10, -0.207f, 20.88f)]
    [InlineData(18, -0.267f, 24.81f)]
    [InlineData(50, -0.421f, 32.61f)]
    [InlineData(100, -0.554f, 38.30f)]
    public void TheSlopeSteepensWithEachRun(int biomeIndex, float slope, float slopeNoise)
    {
        var b = new ForestBiome(null!) { biomeIndex = biomeIndex };
        Assert.Equal(slope, b.getSlope(), 3);
        Assert.Equal(slopeNoise, b.getSlopeNoise(), 2);
        Assert.Equal(0, b.getId());
        Assert.Equal(0, b.getMinDistance());
    }

    /// <summary>
    /// The expected values fit 2t² up to the middle and 1 - 2(1 - t)² after it: 0.25 gives 0.125
    /// and 0.75 gives 0.875. Other tests use this curve to work out wall heights.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.125f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.875f)]
    [InlineData(1f, 1f)]
    public void EaseInOutIsASmoothRamp(float t, float expected) => Assert.Equal(expected, ForestBiome.easeInOut(t), 5);

    [Fact]
    public void BordersWaveBetween2And42UnitsFromTheCentre()
    {
        var w = WorldTestScene.load("SampleScene", viewer);
        WorldTestScene.travelTo(w, viewer, 30);
        for (int row = 0; row <= 31; row++)
        {
            var b = (ForestBiome)w.biomes[row];
            // Both ends are included, so z = row * 24 + 24 is checked in this row and again as the
            // next row's start.
            for (int z = row * 24; z <= row * 24 + 24; z++)
            {
                var lr = b.borders[z];
                // Noise from -1 to 1 puts the left border between -2 and -42. The right side reads
                // the noise 10000 away, so the two sides wave independently.
                Assert.Equal(-20f * noise(z, 0f) - 22f, lr[0], 4);
                Assert.Equal(22f + 20f * noise(z, 10000f), lr[1], 4);
                Assert.InRange(-lr[0], 2f, 42f);
                Assert.InRange(lr[1], 2f, 42f);
            }
        }
    }

    [Fact]
    public void ThePathFollowsTheSlopeAndTheWallsRiseBesideIt()
    {
        var w = WorldTestScene.load("SampleScene", viewer);
        WorldTestScene.travelTo(w, viewer, 6);
        var b = (ForestBiome)w.biomes[5];
        // A row is 24 units long and its slope counts six cells, so y = 0.5 is z = 132 and cell
        // position 3.
        float y = 0.5f, z = (5 + y) * 24f;
        var lr = b.borders[(int)z];
        float baseHeight = w.getSlopeAt(z).getHeight(6f * y);
        // on the path, and exactly on a border line, the ground is the slope
        Assert.Equal(baseHeight, b.sampleHeight(0, 5, lr[0] / 24f, y), 3);
        // Dividing the sum by 48 takes the middle of the path and turns it into chunks in one
        // step.
        Assert.Equal(baseHeight, b.sampleHeight(0, 5, (lr[0] + lr[1]) / 48f, y), 3);
        // 12.5 units or more outside, the full wall
        float xw = lr[1] + 20f;
        // The wall's noise can outweigh its fixed 10 units: at noise -0.5 the ground here is 20
        // units below the slope.
        Assert.Equal(baseHeight + 10f + 60f * noise(xw, z), b.sampleHeight(0, 5, xw / 24f, y), 2);
        // Five units out is 0.4 of the 12.5-unit ramp, which eases to 0.32 of the wall.
        float near = lr[0] - 5f;
        Assert.Equal(baseHeight + ForestBiome.easeInOut(0.4f) * (10f + 60f * noise(near, z)), b.sampleHeight(0, 5, near / 24f, y), 2);
    }

    /// <summary>
    /// The factor c falls in a straight line with distance behind the start, 1 + z / 40, and stops
    /// at 0: z = -10 gives 0.75, while both -40 and -60 give 0.
    /// </summary>
    [Theory]
    [InlineData(-20f, 0.5f)]
    [InlineData(-10f, 0.75f)]
    [InlineData(-40f, 0f)]
    [InlineData(-60f, 0f)]
    public void BehindTheStartTheWallsFadeOut(float z, float c)
    {
        var w = WorldTestScene.load("SampleScene", viewer);
        frames(1);
        var proto = (ForestBiome)Biome.biomes[0];
        var lr = proto.borders[(int)MathF.Floor(z)];
        float xw = lr[0] - 12.5f;
        // Negative z needs the floor so that y stays between 0 and 1: z = -10 is row -1 with y =
        // 0.583. A plain cast would give row 0 and a negative y.
        int cy = (int)MathF.Floor(z / 24f);
        float y = z / 24f - cy;
        float baseHeight = w.getSlopeAt(z).getHeight(6f * y);
        Assert.Equal(baseHeight + c * (10f + 60f * noise(xw, z)), proto.sampleHeight(0, cy, xw / 24f, y), 2);
    }

    [Fact]
    public void APointAtARowsFarEdgeIsShapedByTheNextRow()
    {
        var w = WorldTestScene.load("SampleScene", viewer);
        WorldTestScene.travelTo(w, viewer, 12);
        for (int row = 3; row < 13; row++)
        {
            var here = (ForestBiome)w.biomes[row];
            var next = w.biomes[row + 1];
            foreach (float x in new[] { -2.9f, -1.2f, 0.1f, 0.9f, 2.5f })
            {
                // Neighbouring rows build their shared edge separately, so the heights must match
                // exactly; even a small difference would open a seam in the ground.
                Assert.Equal(next.sampleHeight(-1, row + 1, x, 0f), here.sampleHeight(-1, row, x, 1f));
                // A y below zero is handed to the previous row in the same way, -0.02 here being
                // 0.98 there.
                Assert.Equal(w.biomes[row - 1].sampleHeight(-1, row - 1, x, 0.98f), here.sampleHeight(-1, row, x, -0.02f));
            }
        }
    }

    [Fact]
    public void GrassGrowsOnlyOnThePathWhereTheNoiseIsPositive()
    {
        var w = WorldTestScene.load("SampleScene", viewer);
        WorldTestScene.travelTo(w, viewer, 8);
        var b = (ForestBiome)w.biomes[7];
        int grass = 0;
        for (float x = -3f; x < 3f; x += 0.02f)
            for (float y = 0f; y < 1f; y += 0.1f)
            {
                float xw = x * 24f, z = (7 + y) * 24f;
                var lr = b.borders[(int)MathF.Floor(z)];
                // Points exactly on a border still count as path. The coordinates are multiplied
                // by 4 before the noise is read, which makes the patches smaller than the other
                // noise shapes.
                bool expected = xw >= lr[0] && xw <= lr[1] && noise(4f * xw, 4f * z) > 0f;
                bool got = b.sampleGrass((int)MathF.Floor(x), 7, x - MathF.Floor(x), y);
                Assert.Equal(expected, got);
                if (got) grass++;
            }
        Assert.True(grass > 0);
    }

    [Fact]
    public void ChunkTrianglesAreFlatFacedUpwardAndSplitBetweenSnowAndGrass()
    {
        var w = WorldTestScene.load("SampleScene", viewer);
        WorldTestScene.travelTo(w, viewer, 6);
        var row = w.chunkStacks[4];
        int terrainVertices = 0;
        // Triangles share no vertices, so each adds three, and each of those must end up in either
        // the snow or the grass collider.
        for (int cx = -3; cx < 3; cx++) terrainVertices += 3 * TriangleChunkMeshParser.GetTriangles(cx, 4).Count;
        var snow = row.colliders["Snow"];
        var grass = row.colliders["Grass"];
        Assert.Equal(terrainVertices, snow.vertexBuffer.Count + grass.vertexBuffer.Count);
        Assert.True(grass.vertexBuffer.Count > 0);
        var snowColor = ForestBiome.terrainColor(ResourceManager.instance.MAT_snow!);
        for (int i = 0; i < terrainVertices; i += 3)
        {
            var v = row.buffer[i];
            Assert.Equal((ushort)i, row.triangleBuffer[i]);
            Assert.True(v.normal.Y > 0f);
            Assert.Equal(1f, (float)v.isTerrain);
            Assert.Equal(1f, (float)v.a);
            // Equal normals on the first and third corner show the triangle is shaded flat, not
            // smoothed with its neighbours.
            Assert.Equal(v.normal, row.buffer[i + 2].normal);
            // zOrigin carries the z of the triangle's centre, not of the corner it is stored on,
            // so it is compared with the mean of all three corners.
            var centre = (v.position + row.buffer[i + 1].position + row.buffer[i + 2].position) / 3f;
            Assert.True(MathF.Abs(centre.Z - (float)v.zOrigin) < 0.25f);
        }
        // Terrain comes first in the buffer, and Take keeps later vertices from supplying the snow
        // colour by chance.
        Assert.Contains(row.buffer.Take(terrainVertices), v => v.r == snowColor.r && v.g == snowColor.g);
    }

    static List<Prop> propsOf<T>(ChunkStack row) => row.chunkProps.Where(p => p is T).ToList();

    [Fact]
    public void TheStartRowsHaveTerrainButNoTreesStarsOrRocks()
    {
        var w = WorldTestScene.load("SampleScene", viewer);
        frames(1);
        foreach (int r in new[] { -1, 0, 1, 2 })
        {
            var row = w.chunkStacks[r];
            Assert.NotEmpty(row.buffer);
            Assert.Empty(propsOf<SpruceTree>(row));
            Assert.Empty(propsOf<Rock>(row));
            Assert.DoesNotContain(row.chunkObjects, o => o.name == "Star");
            Assert.Equal(2, propsOf<Fence>(row).Count);
            Assert.Equal(2, propsOf<WorldBorder>(row).Count);
        }
        // behind the start, every sampled point keeps its tree, except on the ball's line at x = 0
        var back = w.chunkStacks[-2];
        Assert.NotEmpty(propsOf<SpruceTree>(back));
        Assert.DoesNotContain(propsOf<SpruceTree>(back), t =>
        {
            var p = t.cachedObjects[0].transform.position;
            // The empty strip is one 4-unit cell wide, from x = 0 up to but not including 4.
            return p.X >= 0f && p.X < 4f;
        });
    }

    [Fact]
    public void TreesThinOutNearTheStartAndStarsStayInsideThePath()
    {
        var w = WorldTestScene.load("SampleScene", viewer);
        WorldTestScene.travelTo(w, viewer, 40);
        int trees = 0, stars = 0;
        // Row 42 is the furthest one checked, two ahead of the ball at row 40.
        for (int r = 39; r <= 42; r++)
        {
            var row = w.chunkStacks[r];
            var b = (ForestBiome)w.biomes[r];
            foreach (var t in propsOf<SpruceTree>(row))
            {
                trees++;
                var p = t.cachedObjects[0].transform.position;
                Assert.InRange(p.Z, r * 24f, r * 24f + 24f);
                Assert.InRange(p.X, -72f, 72f);
            }
            foreach (var s in row.chunkObjects.Where(o => o.name == "Star"))
            {
                stars++;
                var p = s.transform.position;
                // The border is read at the start of the star's 4-unit cell, not at its own z: a
                // star 10 units into the row uses the entry at 8.
                var lr = b.borders[r * 24 + 4 * (int)((p.Z - r * 24f) / 4f)];
                Assert.InRange(p.X, lr[0] + 2f, lr[1] - 2f);
            }
        }
        // at row 40 at most (40 + 50) / 250 = 36 % of the points carry a tree
        int points = 0;
        // The samples are taken again for the same chunks, with a new Chunk for any not in the
        // dictionary. The extra 6 trees allowed below leave room for chance.
        for (int r = 39; r <= 42; r++)
            for (int cx = -3; cx < 3; cx++)
                points += PoissonDiscSampling.instance.getSampledPosition(w.chunks.GetValueOrDefault(new Vector2(cx, r)) ?? new Chunk(w.chunkStacks[r], cx, r), 2f).Count;
        Assert.True(trees > 0 && trees <= points * 0.36f + 6, $"{trees} trees on {points} points");
        Assert.True(stars <= trees);
    }

    [Theory]
    [InlineData("Calib_new")]
    [InlineData("Tutorial_new")]
    public void StarsBelongToTheMainGameOnly(string sceneName)
    {
        Assert.Equal(0, starsAlongTheWay(sceneName, viewer));
        // The main scene serves as the control, proving that the count can find stars at all. It
        // gets its own viewer because the first has already moved to row 30.
        Assert.True(starsAlongTheWay("SampleScene", new TestViewer()) > 0);
    }

    static int starsAlongTheWay(string sceneName, TestViewer v)
    {
        var w = WorldTestScene.load(sceneName, v);
        int stars = 0;
        for (int r = 0; r <= 30; r++)
        {
            WorldTestScene.travelTo(w, v, r);
            // Moving one row at a time and counting just the row two ahead counts rows 2 to 32
            // once each.
            stars += w.chunkStacks[r + 2].chunkObjects.Count(o => o.name == "Star");
        }
        return stars;
    }

    [Fact]
    public void FencesFollowTheSlopeBaseOneUnitInsideTheBorders()
    {
        var w = WorldTestScene.load("SampleScene", viewer);
        WorldTestScene.travelTo(w, viewer, 5);
        var row = w.chunkStacks[5];
        var b = (ForestBiome)w.biomes[5];
        var fences = propsOf<Fence>(row).Cast<Fence>().ToList();
        // Inactive objects are skipped, so the four posts counted are those standing at z = 120,
        // 128, 136 and 144.
        var leftPosts = fences[0].cachedObjects.Where(o => o.activeSelf && o.name == "FencePost").ToList();
        Assert.Equal(4, leftPosts.Count);
        for (int k = 0; k < 4; k++)
        {
            int z = 5 * 24 + 8 * k;
            // Posts are 8 units or two slope cells apart, hence getHeight(2 * k); the last one
            // reads cell 6, the row's end.
            Assert.Equal(new Vector3(b.borders[z][0] + 1f, row.slope.getHeight(2 * k), z), leftPosts[k].transform.position);
        }
        Assert.Equal(3f, w.lastSize);
    }
}
