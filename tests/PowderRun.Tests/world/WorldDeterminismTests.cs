/*
 * Checks that a world's rows depend on its seed alone. Each test seeds Rand, loads a scene, moves
 * a viewer forward row by row and copies every new row's geometry and props as it appears. Two
 * such journeys are then compared, differing in cosmetic random draws, in what was built before,
 * or in the viewer's size. The viewer is shared within a test, so travel puts it back at the
 * origin first.
 */
using PowderRun.World;

namespace PowderRun.Tests.World;

public class WorldDeterminismTests : EngineTest
{
    readonly TestViewer viewer = new();

    /// <summary>A row as the renderer and the physics get it: vertices, indices, snow collider and props.</summary>
    sealed record Row(int y, ChunkStack.Vertex[] vertices, ushort[] indices, Vector3[] snow, string[] props);

    static Row snapshot(WorldManager w, int y)
    {
        var row = w.chunkStacks[y];
        // Props are compared as text because pooled objects may be different instances in each
        // world. Inactive ones are left out, as a pool record can hold objects that its current
        // placement does not use.
        var props = row.chunkProps.Select(p => p.GetType().Name + " " + string.Join(";", p.cachedObjects.Where(o => o.activeSelf).Select(o => o.transform.position + "/" + o.transform.rotation + "/" + o.transform.localScale)))
            .Concat(row.chunkObjects.Select(o => o.name + " " + o.transform.position)).ToArray();
        // ToArray copies each buffer, so the snapshot stays as it was when the row is later
        // released or its storage reused.
        return new Row(y, row.buffer.ToArray(), row.triangleBuffer.ToArray(), row.getCollider("Snow").vertexBuffer.ToArray(), props);
    }

    /// <summary>Travels to <paramref name="rows"/>, drawing <paramref name="cosmeticDraws"/> cosmetic numbers before each row.</summary>
    List<Row> travel(WorldManager w, int rows, int cosmeticDraws)
    {
        viewer.position = Vector3.Zero;
        var built = new List<Row>();
        for (int r = 0; r <= rows; r++)
        {
            for (int k = 0; k < cosmeticDraws; k++) Rand.cosmetic.Range(0f, 1f);
            WorldTestScene.travelTo(w, viewer, r);
            // The world is built two rows ahead of the viewer, so row r + 2 is the newest. It is
            // copied at once because rows far enough behind are released. Entry i of the result
            // therefore holds row i + 2.
            built.Add(snapshot(w, r + 2));
        }
        return built;
    }

    List<Row> buildWorld(int seed, int rows, int cosmeticDraws)
    {
        // Seeding must come before loading, because the world takes its seed from Rand when it is
        // initialised.
        Rand.InitState(seed);
        for (int k = 0; k < cosmeticDraws; k++) Rand.cosmetic.insideUnitSphere.ToString();
        var w = WorldTestScene.load("SampleScene", viewer);
        return travel(w, rows, cosmeticDraws);
    }

    static void assertSame(List<Row> a, List<Row> b, string what)
    {
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(a[i].y, b[i].y);
            Assert.True(a[i].vertices.AsSpan().SequenceEqual(b[i].vertices), what + ": row " + a[i].y + " vertices differ");
            Assert.Equal(a[i].indices, b[i].indices);
            Assert.Equal(a[i].snow, b[i].snow);
            Assert.Equal(a[i].props, b[i].props);
        }
    }

    [Fact]
    public void OneSeedBuildsTheSameRowsWhateverTheCosmeticDrawsInBetween()
    {
        var a = buildWorld(12345, 30, 0);
        var b = buildWorld(12345, 30, 37);
        assertSame(a, b, "cosmetic draws");
        var c = buildWorld(54321, 5, 0);
        // A different seed must change the terrain, or the equality above would prove nothing.
        // Index 3 is row 5 in both lists.
        Assert.False(c[3].vertices.AsSpan().SequenceEqual(a[3].vertices));
    }

    [Fact]
    public void AWorldStartedAgainWithItsSeedIsTheSameWorld()
    {
        // the second start finds the prop pools full of the first world's records and the profile noise used
        Rand.InitState(777);
        var w = WorldTestScene.load("SampleScene", viewer);
        int seed = w.worldSeed;
        Assert.Equal(777, seed);
        var first = travel(w, 24, 0);
        // A world with another seed is built in between, so that leftover pool or noise state
        // would show up in the third journey. That one also uses a different number of cosmetic
        // draws from the first.
        w.init(seed + 1);
        travel(w, 6, 3);
        w.init(seed);
        var again = travel(w, 24, 5);
        assertSame(first, again, "restarted world");
    }

    [Fact]
    public void TheWorldsOfALaunchFollowFromItsSeedAlone()
    {
        Rand.InitState(31);
        var w = WorldTestScene.load("SampleScene", viewer);
        travel(w, 3, 0);
        // Without an argument, init picks the next seed itself. The test repeats this after a
        // journey of another length and expects the same number.
        w.init();
        int second = w.worldSeed;
        Rand.InitState(31);
        w = WorldTestScene.load("SampleScene", viewer);
        // a longer first run and cosmetic draws: the second world's seed stays the same
        travel(w, 9, 4);
        w.init();
        Assert.Equal(second, w.worldSeed);
        Assert.NotEqual(31, second);
    }

    [Fact]
    public void TheRunsOfTheRowsDoNotFollowTheBallsSize()
    {
        // desert rows space their cacti by the ball's size, so a bigger ball's rows draw fewer numbers
        var saved = Engine.options;
        // The options are static and must be set before the worlds load. The finally block
        // restores them for later tests.
        Engine.options = new GameOptions { debugBiome = "desert" };
        try
        {
            (string runs, float[] heights, string props) along(float size)
            {
                Rand.InitState(2024);
                viewer.size = size;
                var w = WorldTestScene.load("SampleScene", viewer);
                var props = string.Join("|", travel(w, 40, 0).SelectMany(row => row.props));
                var rows = Enumerable.Range(0, 40);
                // Each row's biome type and run number are joined into one string, so a shifted
                // run boundary shows as a difference. Rows 0 to 39 all exist, since the journey
                // goes to row 40.
                return (string.Join(",", rows.Select(r => w.biomes[r].GetType().Name + "#" + w.biomes[r].biomeIndex)),
                    rows.Select(r => w.slopes[r].getEndHeight()).ToArray(), props);
            }
            var small = along(2f);
            var big = along(11f);
            // This shows that the size really changed what was placed; without it, equal runs and
            // heights could simply mean that size had no effect.
            Assert.NotEqual(small.props, big.props);
            Assert.Equal(small.runs, big.runs);
            Assert.Equal(small.heights, big.heights);
        }
        finally { Engine.options = saved; }
    }
}
