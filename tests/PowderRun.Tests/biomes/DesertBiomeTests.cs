/*
 * Checks the desert's dunes, sand surface and cactus density, mostly by comparing them with the
 * forest's formulas and prop types. Heights are recomputed from the slope and the shared noise.
 * The density tests walk the ball forward and read the row two ahead of it, and cactiAlong repeats
 * one seeded journey so that ball size is the difference between its results.
 */
using PowderRun.Biomes;
using PowderRun.Props;
using PowderRun.World;

namespace PowderRun.Tests.Biomes;

public class DesertBiomeTests : BiomeTest
{
    [Fact]
    public void BesideThePathTheSandOnlySwellsAndDipsAroundThePathLevel()
    {
        var w = load("desert");
        travelTo(w, 6);
        var b = (DesertBiome)w.biomes[5];
        Assert.Equal((3, 4000), (b.getId(), b.getMinDistance()));
        // The slope depends on biomeIndex, so both biomes get the same index before they are
        // compared.
        Assert.Equal(new ForestBiome(w) { biomeIndex = 3 }.getSlope(), new DesertBiome(w) { biomeIndex = 3 }.getSlope());
        int below = 0;
        for (float y = 0f; y < 1f; y += 0.1f)
        {
            float z = (5 + y) * 24f;
            var lr = b.borders[(int)z];
            float baseHeight = w.getSlopeAt(z).getHeight(6f * y);
            // These points lie 13 units or more outside the path, past the 12.5-unit ramp, so the
            // full 10 * noise applies.
            foreach (float xw in new[] { lr[0] - 30f, lr[1] + 13f, lr[1] + 40f })
            {
                // The floor splits world x into chunk and fraction, also left of zero: x = -40
                // gives chunk -2 and fraction 0.333.
                float h = b.sampleHeight((int)MathF.Floor(xw / 24f), 5, xw / 24f - MathF.Floor(xw / 24f), y);
                Assert.Equal(baseHeight + 10f * noise(xw, z), h, 0.01f);
                Assert.InRange(h - baseHeight, -10f, 10f);
                if (h < baseHeight) below++;
            }
            // Five units out is 5 / 12.5 = 0.4 on the ramp, which eases to 0.32, so the dune has
            // 3.2 * noise of its height.
            float near = lr[0] - 5f;
            Assert.Equal(baseHeight + ForestBiome.easeInOut(0.4f) * 10f * noise(near, z), b.sampleHeight(-3, 5, near / 24f + 3f, y), 0.01f);
        }
        Assert.True(below > 0, "where the noise is negative the dunes dip below the path");
    }

    [Fact]
    public void SandPatchesAreSandColouredAndMeltTheBallLikeGrass()
    {
        var w = load("desert");
        travelTo(w, 6);
        var row = w.chunkStacks[5];
        var sand = ForestBiome.terrainColor(ResourceManager.instance.MAT_desert!);
        var grass = ForestBiome.terrainColor(ResourceManager.instance.MAT_grass_terrain!);
        // The isTerrain test keeps vertices of props in the same row buffer out of the count.
        int sandVertices = row.buffer.Count(v => v.isTerrain == Half.One && v.r == sand.r && v.g == sand.g && v.b == sand.b);
        Assert.True(sandVertices > 0);
        Assert.Equal(row.getCollider("Grass").vertexBuffer.Count, sandVertices);
        Assert.DoesNotContain(row.buffer, v => v.isTerrain == Half.One && v.r == grass.r && v.g == grass.g);
    }

    [Fact]
    public void CactiReplaceTreesAndABiggerBallSpreadsThemFurtherApart()
    {
        int dense = cactiAlong(2f, out int sandRocks);
        int sparse = cactiAlong(10f, out _);
        Assert.True(dense > sparse, $"{dense} cacti for a small ball, {sparse} for a big one");
        Assert.True(sparse > 0);
        Assert.True(sandRocks > 0);
    }

    int cactiAlong(float ballSize, out int rocks)
    {
        // Seed, size and position are set before the load, because the second call would otherwise
        // start with the random state and the far-off viewer left by the first.
        Rand.InitState(5);
        viewer.size = ballSize;
        viewer.position = Vector3.Zero;
        var w = load("desert");
        int cacti = 0;
        rocks = 0;
        for (int r = 3; r <= 40; r++)
        {
            travelTo(w, r);
            var row = w.chunkStacks[r + 2];
            // The biome of each row must carry the ball size in force when the row was made, since
            // the spacing of cacti follows from it.
            Assert.Equal(ballSize, ((DesertBiome)w.biomes[r + 2]).ballSize);
            Assert.DoesNotContain(row.chunkProps, p => p is SpruceTree || p is Rock);
            cacti += row.chunkProps.Count(p => p is Cactus);
            rocks += row.chunkProps.Count(p => p is DesertRock);
        }
        return cacti;
    }

    [Fact]
    public void FarDownTheMountainMostSampledPointsCarryACactus()
    {
        var w = load("desert");
        // By the forest's ramp of (row + 50) / 250, row 150 is where a density of 80 % is first
        // reached, so counting starts there.
        travelTo(w, 148);
        int cacti = 0, eligible = 0;
        for (int r = 150; r <= 175; r++)
        {
            travelTo(w, r - 2);
            cacti += w.chunkStacks[r].chunkProps.Count(p => p is Cactus);
            var b = (DesertBiome)w.biomes[r];
            for (int cx = -3; cx < 3; cx++)
            {
                var chunk = w.getChunk(new Vector2(cx, r));
                foreach (var q in PoissonDiscSampling.instance.getSampledPosition(chunk, 3f))
                {
                    // the points that pass the path-or-gentle-ground test, as a tree would need
                    var lr = b.borders[r * 24 + 4 * (int)(6f * q.Y)];
                    // Sampled points are fractions of a chunk, cut to six cells of 4 units: q.X =
                    // 0.55 gives cell 3 and d = cx * 24 + 12.
                    float d = cx * 24 + 4 * (int)(6f * q.X);
                    if ((lr[0] < d && d < lr[1]) || chunk.getSlopeAt((int)(6f * q.X), (int)(6f * q.Y)) < 1f) eligible++;
                }
            }
        }
        // the forest's cap of 50 % could not reach this; the desert's is 80 %
        Assert.True(cacti > 0.7f * eligible && cacti < 0.9f * eligible, $"{cacti} cacti on {eligible} points");
    }
}
