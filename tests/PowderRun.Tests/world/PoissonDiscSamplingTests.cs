/*
 * Checks the precomputed point sets used for placement and the sampler that deals them out. The
 * ball's size selects a set through calcDiff, the sampler's offsets shift it, and a repeating
 * block of three by three chunks splits it, each chunk getting its points in local coordinates
 * from 0 up to 1. RandomPicker is tested here too.
 */
using PowderRun.World;
using PowderRun.World.Tools;

namespace PowderRun.Tests.World;

public class PoissonDiscSamplingTests : EngineTest
{
    /// <summary>
    /// Index k holds the set for spacing 9 + k, which is why a calcDiff result d is looked up as
    /// sets[d - 9].
    /// </summary>
    static readonly List<Vector2>[] sets = PoissonDiscSampling.parse(PoissonDiscSampling.precaled);

    PoissonDiscSampling sampler(float xOffset, float yOffset)
    {
        var s = new SceneObject("sampler").AddComponent<PoissonDiscSampling>();
        s.xOffset = xOffset;
        s.yOffset = yOffset;
        return s;
    }

    static Chunk chunk(int x, int y) => new(new ChunkStack(y, new Slope(24 * y, 0f, 0f, 0f)), x, y);

    [Fact]
    public void TheShippedSetsHaveTheCountsAndFirstPointsOfThePlacementTable()
    {
        Assert.Equal(new[] { 41, 36, 27, 26, 21, 17, 16, 15, 13, 11, 10, 9, 8, 8 }, sets.Select(s => s.Count).ToArray());
        Assert.Equal(new Vector2(0.7385406f, 0.5832877f), sets[0][0]);
        Assert.Equal(new Vector2(0.03285456f, 0.6180214f), sets[0][3]);
        Assert.Equal(new Vector2(0.5606776f, 0.6413993f), sets[13][0]);
        Assert.Equal(new Vector2(0.6235619f, 0.1576829f), sets[13][2]);
    }

    [Fact]
    public void EverySetKeepsItsSpacingAcrossTheTileEdges()
    {
        for (int k = 0; k < sets.Length; k++)
        {
            Assert.All(sets[k], p => Assert.True(p.X >= 0f && p.X < 1f && p.Y >= 0f && p.Y < 1f));
            // The spacing is a share of the tile's side: at least 9/72 = 0.125 for set 0 and
            // 22/72, about 0.306, for set 13.
            Assert.True(PoissonPointSetGenerator.minSpacing(sets[k]) >= (9 + k) / 72f, "set " + k);
        }
    }

    [Fact]
    public void CreationParsesTheSetsAndReportsIt()
    {
        var s = sampler(0f, 0f);
        Assert.Equal(14, s.arr.Length);
        Assert.Contains("Precalc Poisson Pass", log);
        s.setRandomOffset();
        Assert.InRange(s.xOffset, 0f, 0.9999f);
        Assert.InRange(s.yOffset, 0f, 0.9999f);
    }

    [Theory]
    [InlineData(0f, 9)]
    [InlineData(1.49f, 9)]
    [InlineData(1.5f, 10)]
    [InlineData(3f, 11)]
    [InlineData(20.9f, 22)]
    [InlineData(40f, 22)]
    [InlineData(-5f, 9)]
    public void CalcDiffWidensTheSpacingWithTheBall(float size, int expected)
    {
        // The cases fit one step per 1.5 of size, held between 9 and 22: 20.9 gives 9 + 13 = 22,
        // and 40 stays there.
        Assert.Equal(expected, PoissonDiscSampling.calcDiff(size));
    }

    [Theory]
    [InlineData(0f, 0f, 2f)]
    [InlineData(0.37f, 0.81f, 2f)]
    [InlineData(0.99f, 0.5f, 12f)]
    public void TheNineChunksOfATileShareTheSetExactlyOnce(float xo, float yo, float ballSize)
    {
        var s = sampler(xo, yo);
        int d = PoissonDiscSampling.calcDiff(ballSize);
        var world = new List<Vector2>();
        for (int cx = 0; cx < 3; cx++)
            for (int cy = 0; cy < 3; cy++)
                foreach (var q in s.getSampledPosition(chunk(cx, cy), ballSize))
                {
                    Assert.True(q.X >= 0f && q.X < 1f && q.Y >= 0f && q.Y < 1f);
                    // Turns chunk-local coordinates back into tile coordinates: column 2 with q.X
                    // 0.5 becomes 2.5 / 3, about 0.833.
                    world.Add(new Vector2((cx + q.X) / 3f, (cy + q.Y) / 3f));
                }
        // An equal count shows that no point was lost or dealt twice at a chunk border; size 2
        // gives d = 10 and 36 points.
        Assert.Equal(sets[d - 9].Count, world.Count);
        Assert.True(PoissonPointSetGenerator.minSpacing(world) >= d / 72f - 1e-5f);
        Assert.Contains("DIFF : " + d, log);
    }

    [Fact]
    public void ChunksThreeApartReceiveTheSamePoints()
    {
        var s = sampler(0.2f, 0.6f);
        var a = s.getSampledPosition(chunk(-3, 4), 2f).ToArray();
        var b = s.getSampledPosition(chunk(0, 4), 2f).ToArray();
        var c = s.getSampledPosition(chunk(0, -5), 2f).ToArray();
        Assert.Equal(a, b);
        // Row -5 must wrap to 1, since -5 + 6 = 1. A plain C# remainder would give -2.
        Assert.Equal(s.getSampledPosition(chunk(0, 1), 2f).ToArray(), c);
    }

    [Fact]
    public void APointOnACellBoundaryBelongsToTheNextCellOnly()
    {
        var s = sampler(0f, 0f);
        // Size 0 leads to spacing 9 and so to arr[0], the list replaced here. With zero offsets
        // the point stays on the border between columns 0 and 1, inside row 1.
        s.arr[0] = new List<Vector2> { new(1f / 3f, 0.5f) };
        Assert.Empty(s.getSampledPosition(chunk(0, 1), 0f));
        var next = s.getSampledPosition(chunk(1, 1), 0f);
        Assert.Single(next);
        Assert.Equal(0f, next[0].X, 5);
    }

    [Fact]
    public void RandomPickerDrawsEveryVariantAndRefusesAnEmptyList()
    {
        var seen = new HashSet<string>();
        var variants = new[] { "a", "b", "c" };
        // With even odds, a hundred draws would miss one of three variants with a chance of about
        // 7e-18.
        for (int i = 0; i < 100; i++) seen.Add(RandomUtils.RandomPicker(variants));
        Assert.Equal(3, seen.Count);
        Assert.Throws<ArgumentException>(() => RandomUtils.RandomPicker(Array.Empty<int>()));
    }
}
