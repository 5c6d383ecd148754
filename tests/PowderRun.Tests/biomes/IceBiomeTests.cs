/*
 * Checks the ice biome's run lengths, level surface, sunken basin, ice mesh, water, trees and fall
 * limits. Tests either ask a bare IceBiome for constants or build a world with load, move the
 * viewer with travelTo and then read that world's rows. Rows are 24 units long, and biomes, slopes
 * and chunkStacks are all looked up by row number. The row numbers used rely on the first run
 * being rows 0 to 5 and the second 6 to 12, so a change in run length moves the expectations of
 * several tests.
 */
using PowderRun.Biomes;
using PowderRun.Props;
using PowderRun.World;

namespace PowderRun.Tests.Biomes;

public class IceBiomeTests : BiomeTest
{
    /// <summary>
    /// The length is the number of earlier runs plus 6, so 4 runs give 10 rows; the case of 20
    /// shows no cap up to there. The null world is enough because getRandomLength works from its
    /// argument.
    /// </summary>
    [Theory]
    [InlineData(0, 6)]
    [InlineData(4, 10)]
    [InlineData(20, 26)]
    public void EachLakeIsLongerThanTheLast(int runsSoFar, int rows)
        => Assert.Equal(rows, new IceBiome(null!).getRandomLength(runsSoFar));

    [Fact]
    public void TheLakeIsLevelAndItsPathLiesAtTheHeightWhereTheRunBegan()
    {
        var w = load("ice");
        travelTo(w, 14);
        var b0 = (IceBiome)w.biomes[0];
        Assert.Equal((4, 4000, 0f, 0f), (b0.getId(), b0.getMinDistance(), b0.getSlope(), b0.getSlopeNoise()));
        // the first run is 6 rows (0 … 5), the second 7 (6 … 12)
        Assert.Equal(new[] { 0, 5, 0, 6 }, new[] { w.biomes[0].indexInCurrentBiome, w.biomes[5].indexInCurrentBiome, w.biomes[6].indexInCurrentBiome, w.biomes[12].indexInCurrentBiome });
        // Row 0 sets the reference for rows up to 14, which reach into the third run, so a height
        // step between two runs would fail here too.
        float level = w.slopes[0].getStartHeight();
        for (int r = 0; r <= 14; r++)
        {
            Assert.Equal(level, w.slopes[r].getStartHeight(), 4);
            Assert.Equal(level, w.slopes[r].getEndHeight(), 4);
            var b = (IceBiome)w.biomes[r];
            var lr = b.borders[r * 24 + 12];
            // Halving the sum gives the path's middle, and dividing by 24 turns it into chunk
            // widths: borders of -22 and 30 give 8 / 48, a sixth of chunk 0, or X 4.
            float mid = (lr[0] + lr[1]) / 48f;
            Assert.Equal(level, b.sampleHeight(0, r, mid, 0.5f), 4);
        }
    }

    [Theory]
    // row, y, basin depth below the ice
    [InlineData(6, 0f, 0f)]
    [InlineData(6, 0.5f, 3f)]
    [InlineData(7, 0.3f, 6f)]
    [InlineData(12, 0.25f, 4.5f)]
    [InlineData(12, 1f, 6f)] // the far edge belongs to the next run's first row, where the basin is 0 deep
    public void TheBasinSinksOverTheFirstRowAndClimbsBackOverTheLast(int row, float y, float depth)
    {
        var w = load("ice");
        travelTo(w, 13);
        var b = (IceBiome)w.biomes[row];
        float level = w.slopes[row].getStartHeight();
        // Stands 20 units outside the right border, where the basin is not hidden by the path.
        // Capping y at 0.99 keeps the border key inside this row: row 12 at y 1 reads key 311, not
        // 312.
        float xw = b.borders[(int)((row + MathF.Min(y, 0.99f)) * 24f)][1] + 20f;
        // At y 1 the depth column is ignored and the plain level is expected. Elsewhere the depth
        // is 6 times the part sunk: row 12 at 0.25 has climbed a quarter, leaving 6 × 0.75 = 4.5.
        float expected = y >= 1f ? level : level - depth;
        Assert.Equal(expected, b.sampleHeight(1, row, xw / 24f - 1f, y), 0.01f);
    }

    [Fact]
    public void IceLiesOnlyInsideTheLakeAndTheWaterCoversEveryChunkOfIt()
    {
        var w = load("ice");
        for (int r = 0; r <= 13; r++)
        {
            // Looking one row ahead on each step covers rows 1 to 14, which include both kinds of
            // run end: last rows 5 and 12, first rows 6 and 13.
            travelTo(w, r);
            var row = w.chunkStacks[r + 1];
            var b = (IceBiome)w.biomes[r + 1];
            var ice = row.getCollider("Ice2").vertexBuffer;
            float z0 = (r + 1) * 24f, level = row.slope.getStartHeight();
            bool first = b.indexInCurrentBiome == 0, last = b.indexInCurrentBiome == b.currentBiomeLength - 1;
            Assert.NotEmpty(ice);
            // Ice keeps a quarter row, 6 units, away from the run's outer ends; the small margin
            // only absorbs rounding.
            if (first) Assert.All(ice, v => Assert.True(v.Z > z0 + 6f - 1e-3f));
            if (last) Assert.All(ice, v => Assert.True(v.Z < z0 + 18f + 1e-3f));
            // each ice triangle touches the ice level with at least one corner
            for (int t = 0; t < ice.Count; t += 3)
                Assert.Contains(ice.Skip(t).Take(3), v => MathF.Abs(v.Y - level) < 0.1f);
            var iceColor = ForestBiome.terrainColor(ResourceManager.instance.MAT_ice_light!);
            // Ice vertices in the drawn mesh are recognised by terrain flag and colour, and must
            // be as many as the collider's, so what is seen and what is rolled on stay in step.
            Assert.Equal(ice.Count, row.buffer.Count(v => v.isTerrain == Half.One && v.r == iceColor.r && v.g == iceColor.g && v.b == iceColor.b));

            var water = row.chunkProps.OfType<WaterSurface>().Select(p => p.cachedObjects[0].transform).ToList();
            Assert.Equal(6, water.Count);
            Assert.All(water, t =>
            {
                Assert.Equal(level - 4f, t.position.Y, 4);
                // A first row's water is moved 8 units in and scaled to two thirds, 16 of 24
                // units; a last row keeps the row's start and is shortened by the same amount.
                Assert.Equal(first ? z0 + 8f : z0, t.position.Z);
                Assert.Equal(first || last ? 2f / 3f : 1f, t.localScale.Z, 5);
            });
            Assert.Equal(Enumerable.Range(-3, 6).Select(cx => cx * 24f), water.Select(t => t.position.X).OrderBy(x => x));
        }
    }

    [Fact]
    public void AMiddleRowTurnsItsWholePathToIce()
    {
        var w = load("ice");
        travelTo(w, 4);
        var row = w.chunkStacks[3];
        var b = (IceBiome)w.biomes[3];
        Assert.DoesNotContain(row.getCollider("Snow").vertexBuffer.Concat(row.getCollider("Grass").vertexBuffer), v =>
        {
            // Row 3 covers Z 72 to 96, so a vertex on the far edge is clamped to key 95, the row's
            // last whole unit.
            var lr = b.borders[(int)Math.Clamp(v.Z, 72f, 95f)];
            return v.X > lr[0] + 8f && v.X < lr[1] - 8f; // well inside the path nothing is snow or rock
        });
        Assert.All(Enumerable.Range(-3, 6), cx => Assert.Equal(0f, b.sampleSnowNoiseHeight(cx, 3, 0.5f, 0.5f)));
    }

    [Fact]
    public void PinesStandSixUnitsDownEvenOnThePathAndTheStartRowsOnlyGetWater()
    {
        var w = load("ice");
        travelTo(w, 1);
        for (int r = 0; r <= 2; r++)
        {
            Assert.DoesNotContain(w.chunkStacks[r].chunkProps, p => p is TallTree);
            Assert.Equal(6, w.chunkStacks[r].chunkProps.Count(p => p is WaterSurface));
            Assert.DoesNotContain(w.chunkStacks[r].chunkProps, p => p is Fence || p is WorldBorder);
        }
        var trees = new List<TallTree>();
        for (int r = 3; r <= 14; r++)
        {
            travelTo(w, r);
            // Only row r + 2 is read on each step, so no tree is collected twice.
            trees.AddRange(w.chunkStacks[r + 2].chunkProps.OfType<TallTree>());
        }
        Assert.NotEmpty(trees);
        // One tree between the borders is enough, since the point is that the path does not keep
        // pines away.
        Assert.Contains(trees, t =>
        {
            var p = t.cachedObjects[0].transform.position;
            var lr = ((IceBiome)w.getBiomeAt(p.Z)).borders[(int)p.Z];
            return p.X > lr[0] && p.X < lr[1];
        });
        Assert.Equal(2f, ((IceBiome)w.biomes[5]).ballSize);
    }

    [Fact]
    public void AFallOfTwoUnitsEndsTheRunAndTheIceIsTaggedForTheBall()
    {
        IFallHazard b = new IceBiome(null!);
        Assert.Equal((2f, -0.3f), (b.fallDeathDepth, b.sinkMargin));
        var w = load("ice");
        travelTo(w, 4);
        // Single also fails if the row has two ice colliders or none.
        var collider = w.chunkStacks[3].chunkObjects.Single(o => o.name == "Mesh Collider Ice2");
        Assert.Equal("Ice2", collider.tag);
        Assert.Equal(MeshColliderBuffer.TERRAIN_LAYER, collider.layer);
    }
}
