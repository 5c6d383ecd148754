/*
 * Checks the cliff biome from its path borders through ground heights and the triangle mesh to
 * props and the fall rules. Expected values are worked out again from the shared noise and the
 * row's slope, then compared with what the biome returns. Borders exist just for populated rows,
 * so a test first calls populateBiome or travels far enough, and then reads borders, chunk stacks
 * or biomes by row.
 */
using PowderRun.Biomes;
using PowderRun.Props;
using PowderRun.World;

namespace PowderRun.Tests.Biomes;

public class CliffBiomeTests : BiomeTest
{
    [Fact]
    public void TheRidgeWandersAndIsNeverNarrowerThan8Units()
    {
        var w = load("cliff");
        var b = new CliffBiome(w);
        int narrowed = 0;
        for (int row = 0; row < 400; row++)
        {
            // Populating fills the border entries for this row, including both edge values of z,
            // so it has to come before the inner loop reads them.
            b.populateBiome(new ChunkStack(row, new Slope(row * 24, 0f, 0f, 0f)), b, b);
            for (int z = row * 24; z <= row * 24 + 24; z++)
            {
                // The two sides use separate noise lines, so they can come close together. With
                // noise 0.2 on the left and -0.2 on the right, l = -2 and r = 2; that width of 4
                // is widened to 8 about the same centre, giving -4 and 4. The shift then moves
                // both sides equally and leaves the width alone.
                float l = -12f + 50f * noise(z, 0f), r = 12f + 50f * noise(z, 10000f), shift = 40f * noise(0.5f * z, 5000f);
                var lr = b.borders[z];
                if (r - l < 8f)
                {
                    narrowed++;
                    Assert.Equal(8f, lr[1] - lr[0], 0.01f);
                    Assert.Equal((l + r) / 2f + shift, (lr[0] + lr[1]) / 2f, 0.01f);
                }
                else Assert.Equal((l + shift, r + shift), (lr[0], lr[1]));
                // A fractional z is answered from the entry at its floor, so z + 0.7 gives the
                // same border as z.
                Assert.Equal(lr[0], b.getBorder(z + 0.7f, true));
                Assert.Equal(lr[1], b.getBorder(z + 0.7f, false));
            }
        }
        Assert.True(narrowed > 0, "a stretch of 400 rows has narrow spots");
        Assert.Empty(PropPoolManager.instance.pools.Values.SelectMany(p => p.spawned)); // no fences, walls or records of the ball
    }

    [Fact]
    public void BesideThePathTheGroundDrops200UnitsAndTheEndRowsOpenAndCloseTheDrop()
    {
        var w = load("cliff");
        travelTo(w, 14);
        // This finds where a later run begins, so first - 1 is the closing row of the run before
        // it. The search throws if no run starts in rows 1 to 14.
        int first = Enumerable.Range(1, 14).First(r => w.biomes[r].indexInCurrentBiome == 0);
        foreach (int row in new[] { 5, first, first - 1 })
        {
            var b = (CliffBiome)w.biomes[row];
            var slope = w.slopes[row];
            foreach (float y in new[] { 0f, 0.5f, 0.9f })
            {
                float z = (row + y) * 24f;
                var lr = b.borders[(int)MathF.Floor(z)];
                float baseHeight = slope.getHeight(6f * y);
                // The drop eases in over 50 units: 60 units out has all 200, while 25 units out is
                // at 0.5 on the ramp and has 100.
                float far = lr[0] - 60f, near = lr[1] + 25f;
                float hFar = b.sampleHeight(-4, row, far / 24f + 4f, y);
                float hNear = b.sampleHeight(-4, row, near / 24f + 4f, y);
                float hPath = b.sampleHeight(-4, row, (lr[0] + lr[1]) / 48f + 4f, y);
                Assert.Equal(baseHeight, hPath, 0.01f);
                // In a run's first row the ground may lie at most 100 * y below the row start, so
                // at y = 0.5 the limit is 50 and overrides the 200-unit drop. The last row mirrors
                // this towards its end, and other rows have no limit.
                float floor = row == first ? slope.getStartHeight() - 100f * y
                    : row == first - 1 ? slope.getEndHeight() - 100f * (1f - y) : float.NegativeInfinity;
                Assert.Equal(MathF.Max(baseHeight - 200f, floor), hFar, 0.01f);
                Assert.Equal(MathF.Max(baseHeight - 200f * ForestBiome.easeInOut(0.5f), floor), hNear, 0.01f);
            }
        }
        // at the very start of a run's first row the ground beside the path is level with the row start
        var f = (CliffBiome)w.biomes[first];
        float x0 = f.borders[first * 24][1] + 70f;
        Assert.Equal(w.slopes[first].getStartHeight(), f.sampleHeight(0, first, x0 / 24f, 0f), 0.01f);
    }

    [Fact]
    public void DeepGorgeTrianglesAreLeftOutAndTheKeptOnesAreIndexedWithoutGaps()
    {
        var w = load("cliff");
        travelTo(w, 6);
        var row = w.chunkStacks[5];
        // This counts the triangles of all six chunks before any are dropped, so the upper bound
        // below proves that at least one was left out.
        int template = Enumerable.Range(-3, 6).Sum(cx => TriangleChunkMeshParser.GetTriangles(cx, 5).Count);
        var snow = row.getCollider("Snow");
        var grass = row.getCollider("Grass");
        int kept = (snow.vertexBuffer.Count + grass.vertexBuffer.Count) / 3;
        Assert.InRange(kept, 1, template - 1);
        // The row's indices must run on over dropped triangles, and each collider numbers its own
        // vertices from zero.
        for (int i = 0; i < 3 * kept; i++) Assert.Equal((ushort)i, row.triangleBuffer[i]);
        for (int i = 0; i < snow.triangleBuffer.Count; i++) Assert.Equal((ushort)i, snow.triangleBuffer[i]);
        for (int i = 0; i < grass.triangleBuffer.Count; i++) Assert.Equal((ushort)i, grass.triangleBuffer[i]);
        // nothing kept lies wholly more than 150 below where the row starts
        float cut = row.slope.getStartHeight() - 150f;
        // The highest corner decides: a triangle with one corner above the cut is kept whole.
        for (int t = 0; t < 3 * kept; t += 3)
            Assert.True(MathF.Max(row.buffer[t].position.Y, MathF.Max(row.buffer[t + 1].position.Y, row.buffer[t + 2].position.Y)) >= cut - 1e-3f);
        // The surface held by the "Grass" collider is drawn in the rock colour here, so the two
        // counts must agree.
        var rock = ForestBiome.terrainColor(ResourceManager.instance.MAT_rock_terrain!);
        Assert.Equal(grass.vertexBuffer.Count, row.buffer.Take(3 * kept).Count(v => v.r == rock.r && v.g == rock.g && v.b == rock.b));
    }

    [Fact]
    public void TreesKeepThreeUnitsFromTheEdgesAndRocksLieOnlyOnAWidePath()
    {
        var w = load("cliff");
        int trees = 0, rocks = 0;
        for (int r = 3; r <= 40; r++)
        {
            travelTo(w, r);
            var b = (CliffBiome)w.biomes[r + 2];
            var row = w.chunkStacks[r + 2];
            Assert.DoesNotContain(row.chunkProps, p => p is Fence || p is WorldBorder);
            foreach (var t in row.chunkProps.OfType<SpruceTree>())
            {
                var p = t.cachedObjects[0].transform.position;
                int cx = (int)MathF.Floor(p.X / 24f);
                // The clearance applies to the corner of the tree's 4-unit cell, not to the tree
                // itself. A tree at x = -10 is in chunk -1, cell 3, so d = -24 + 12 = -12 is what
                // must keep 3 units from each edge.
                float px = (p.X - cx * 24f) / 4f, py = (p.Z - (r + 2) * 24f) / 4f;
                var lr = b.borders[(r + 2) * 24 + 4 * (int)py];
                float d = cx * 24 + 4 * (int)px;
                Assert.InRange(d, lr[0] + 3f, lr[1] - 3f);
                trees++;
            }
            foreach (var k in row.chunkProps.OfType<Rock>())
            {
                var p = k.cachedObjects[0].transform.position;
                var lr = b.borders[(int)p.Z];
                Assert.InRange(p.X, lr[0], lr[1]);
                Assert.True(lr[1] - lr[0] > 12f);
                rocks++;
            }
        }
        Assert.True(trees > 0 && rocks > 0, $"{trees} trees, {rocks} rocks");
    }

    [Fact]
    public void AFallOfTenUnitsEndsTheRunAndAReviveLandsInTheMiddleOfThePath()
    {
        IFallHazard h = new CliffBiome(null!);
        Assert.Equal((10f, -1.5f), (h.fallDeathDepth, h.sinkMargin));
        Assert.Null(new ForestBiome(null!) as IFallHazard);
        var w = load("cliff");
        travelTo(w, 6);
        var b = w.getBiomeAt(130f);
        float x = (b.getBorder(130f, true) + b.getBorder(130f, false)) / 2f;
        // a ray down from above the middle of the path meets the ridge at the slope height
        float h0 = w.getSlopeHeightAt(130f);
        // The ray meets the built mesh while h0 comes from the slope alone, so they need to agree
        // just within 5 units.
        Assert.True(Physics.Raycast(new Vector3(x + 0.013f, h0 + 100f, 130.017f), Vector3.UnitY * -1f, out var hit, 10000f, LayerMask.GetMask("Terrain")));
        Assert.InRange(hit.point.Y, h0 - 5f, h0 + 5f);
        Assert.Equal(0f, new ForestBiome(w).getBorder(130f, true));
    }
}
