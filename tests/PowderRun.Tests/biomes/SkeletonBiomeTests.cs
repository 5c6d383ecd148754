/*
 * Checks two biomes that supply heights but draw nothing, the force cave and the example. Both are
 * loaded by name through the shared test base and compared with the row's slope, once through the
 * stored chunk grid and once through the sampling calls that neighbours use. A second test follows
 * the cave's force points from placement to the release of their rows.
 */
using PowderRun.Biomes;
using PowderRun.World;

namespace PowderRun.Tests.Biomes;

/// <summary>The force cave and the example kind: a height grid and nothing drawn.</summary>
public class SkeletonBiomeTests : BiomeTest
{
    [Theory]
    [InlineData("forcecave", 7, 1000, 60f)]
    [InlineData("example", 6, 0, 0f)]
    public void TheGridFollowsTheFlatSlopeAndNothingIsDrawnOrCollidedWith(string kind, int id, int minDistance, float depth)
    {
        var w = load(kind);
        travelTo(w, 5);
        var b = w.biomes[4];
        Assert.Equal((id, minDistance, 0f, 0f, 10f), (b.getId(), b.getMinDistance(), b.getSlope(), b.getSlopeNoise(), b.getWidth()));
        for (int r = 4; r <= 6; r++)
        {
            var row = w.chunkStacks[r];
            Assert.Empty(row.buffer);
            Assert.Empty(row.colliders);
            Assert.Empty(row.chunkProps);
            var chunk = w.getChunk(new Vector2(-2, r));
            // The index j runs along the row and i across it, so one slope height must hold for
            // all seven values of i.
            for (int i = 0; i <= 6; i++)
                for (int j = 0; j <= 6; j++)
                    Assert.Equal(row.slope.getHeight(j) - depth, chunk.height[i, j]);
            // asked by a neighbour: the slope height less the depth, no relief
            Assert.Equal(row.slope.getHeight(3f) - depth, w.biomes[r].sampleHeight(1, r, 0.4f, 0.5f));
            Assert.Equal(0f, w.biomes[r].sampleSnowNoiseHeight(1, r, 0.4f, 0.5f));
        }
    }

    [Fact]
    public void EachCaveRowPlacesOneForcePointBesideThePathAndReleasesItWithTheRow()
    {
        var w = load("forcecave");
        var sides = new HashSet<float>();
        for (int r = 0; r <= 12; r++)
        {
            travelTo(w, r);
            var row = w.chunkStacks[r + 2];
            var points = row.chunkObjects.Where(o => o.name == "ForcePoint").ToList();
            // Exactly one point per row, on either side; the biome field for the unused side must
            // stay null.
            Assert.Single(points);
            var p = points[0].transform.position;
            Assert.Contains(p.X, new[] { -12f, 12f });
            Assert.Equal(row.slope.getStartHeight() + 7f, p.Y);
            Assert.InRange(p.Z - 24f * (r + 2), -8f, 14f);
            Assert.Equal(p.Z, MathF.Round(p.Z));
            var b = (ForceCaveBiome)w.biomes[r + 2];
            Assert.Same(points[0].transform, p.X < 0f ? b.leftForcePoint : b.rightForcePoint);
            Assert.Null(p.X < 0f ? b.rightForcePoint : b.leftForcePoint);
            sides.Add(p.X);
        }
        // Both sides must turn up within the 13 rows visited, which rules out a fixed side.
        Assert.Equal(2, sides.Count);
        // A frame lets pending removals finish. The scene's count must then equal that of the rows
        // still held, so a point left behind by a dropped row would show up.
        frames(1);
        int live = SceneManager.activeScene.rootObjects.Count(o => o.name == "ForcePoint");
        Assert.Equal(w.chunkStacks.Values.Sum(s => s.chunkObjects.Count(o => o.name == "ForcePoint")), live);
    }
}
