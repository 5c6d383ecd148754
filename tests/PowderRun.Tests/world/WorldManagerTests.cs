using System.Runtime.CompilerServices;
using PowderRun.Props;
using PowderRun.Biomes;
using PowderRun.World;

namespace PowderRun.Tests.World;

public class WorldManagerTests : EngineTest
{
    readonly TestViewer viewer = new();

    static int[] keys<T>(Dictionary<int, T> map) => map.Keys.OrderBy(k => k).ToArray();
    static int[] range(int from, int to) => Enumerable.Range(from, to - from + 1).ToArray();
    static int[] chunkRows(WorldManager w) => w.chunks.Keys.Select(k => (int)k.Y).Distinct().OrderBy(k => k).ToArray();

    [Fact]
    public void TheFirstFrameBuildsTheRowsAroundTheStart()
    {
        var w = WorldTestScene.load("SampleScene", viewer);
        frames(1);
        Assert.Equal(range(-2, 2), chunkRows(w));
        Assert.Equal(5 * 6, w.chunks.Count);
        // the first run covers its whole length (10 … 13 rows) from row 0 at once
        Assert.Equal(range(-3, 9), keys(w.biomes)[..13]);
        Assert.Equal(range(-3, 4), keys(w.slopes));
        Assert.Equal(range(-3, 4), keys(w.chunkStacks));
        Assert.Equal(3, w.lastPopulated);
        // rows behind the start carry the registered prototype itself; row 0 starts a forest run
        Assert.All(range(-3, -1), r => Assert.Same(Biome.biomes[0], w.biomes[r]));
        Assert.NotSame(Biome.biomes[0], w.biomes[0]);
        Assert.IsType<ForestBiome>(w.biomes[0]);
        Assert.Same(Biome.biomes[0], w.getBiomeAt(-5f));
        Assert.Same(w.slopes[-1], w.getSlopeAt(-5f));
        // each rendered row has its drawable
        Assert.All(range(-2, 2), r => Assert.NotNull(w.chunkStacks[r].renderObject));
    }

    [Theory]
    // scene, viewer row → rows with chunk records, lowest live chunk stack
    [InlineData("SampleScene", 10, 9, 8)]
    [InlineData("Calib_new", 10, 9, 8)]
    [InlineData("Tutorial_new", 20, 12, 11)]
    public void RowsAreReleasedBehindTheViewer(string sceneName, int row, int lowestChunkRow, int lowestStack)
    {
        var w = WorldTestScene.load(sceneName, viewer);
        WorldTestScene.travelTo(w, viewer, row);
        var rows = chunkRows(w);
        Assert.Equal(lowestChunkRow, rows[0]);
        Assert.Equal(row + 2, rows[^1]);
        Assert.Equal(lowestStack, keys(w.chunkStacks)[0]);
        Assert.True(keys(w.chunkStacks)[^1] >= row + 2);
        // slopes and biomes are kept for the whole run
        Assert.Equal(-3, keys(w.slopes)[0]);
        Assert.Equal(-3, keys(w.biomes)[0]);
    }

    [Fact]
    public void RowsReleasedBehindAreLaidOutAgainWhenTheViewerIsPlacedFarBack()
    {
        // the tutorial keeps rows behind, but a respawn at a lesson's start can go back further still
        var w = WorldTestScene.load("Tutorial_new", viewer);
        WorldTestScene.travelTo(w, viewer, 40);
        Assert.False(w.chunkStacks.ContainsKey(5));
        for (int row = 40; row >= 5; row--)
        {
            viewer.position = new Vector3(0f, 0f, row * Chunk.ACTUAL_SIZE + 12f);
            frames(1);
        }
        for (int row = 5; row <= 8; row++)
        {
            Assert.True(w.isChunkCreated(new Vector2(0, row)), "row " + row);
            Assert.True(w.chunkStacks[row].renderObject!.GetComponent<MeshRenderer>()!.mesh!.vertexCount > 0, "row " + row);
        }
    }

    [Fact]
    public void ReleasedRowsLoseTheirObjectsAndProps()
    {
        var w = WorldTestScene.load("SampleScene", viewer);
        frames(1);
        var early = w.chunkStacks[-2];
        var render = early.renderObject!;
        WorldTestScene.travelTo(w, viewer, 6);
        frames(1);
        Assert.True(render.destroyed);
        // every record a pool counts as placed belongs to exactly one live row, and the released
        // row's records went back to their pools (free or re-spawned into a live row)
        var live = w.chunkStacks.Values.SelectMany(r => r.chunkProps).ToList();
        var placed = PropPoolManager.instance.pools.Values.SelectMany(p => p.spawned).ToList();
        Assert.Equal(live.Count, live.Distinct().Count());
        Assert.Equal(live.OrderBy(RuntimeHelpers.GetHashCode), placed.OrderBy(RuntimeHelpers.GetHashCode));
        Assert.NotEmpty(early.chunkProps);
    }

    [Fact]
    public void InitStartsANewWorldWithANewSeed()
    {
        var w = WorldTestScene.load("SampleScene", viewer);
        WorldTestScene.travelTo(w, viewer, 5);
        var oldNoise = WorldManager.noise;
        var render = w.chunkStacks[5].renderObject!;
        w.init();
        frames(1);
        Assert.NotSame(oldNoise, WorldManager.noise);
        Assert.True(render.destroyed);
        Assert.Equal(0, w.biomes[0].biomeIndex); // the rebuilt world starts again with its first run
        Assert.Equal(3f, w.lastSize);
    }

    [Fact]
    public void TheCalibrationSceneFlattensSteepGradients()
    {
        var steep = new Func<WorldManager, Biome>[] { static m => new FixedBiome(m, 0, 0, -0.9f) };
        var calib = WorldTestScene.load("Calib_new", viewer, steep);
        calib.generateSlope(3);
        Assert.Equal(-0.4f * 24, calib.slopes[3].getEndHeight() - calib.slopes[3].getStartHeight(), 3);

        var main = WorldTestScene.load("SampleScene", viewer, steep);
        main.generateSlope(3);
        Assert.Equal(-0.9f * 24, main.slopes[3].getEndHeight() - main.slopes[3].getStartHeight(), 3);
    }

    [Fact]
    public void ARunFillsConsecutiveRowsWithClonesThatKnowTheirPlace()
    {
        var w = WorldTestScene.load("SampleScene", viewer, new Func<WorldManager, Biome>[] { static m => new FixedBiome(m, 0, 0, 0f) { length = 12 } });
        w.generateBiome(29);
        int before = w.biomeCount;
        w.generateBiome(30);
        // a run always starts at the first row without a biome; find the run that covers row 30
        var run = w.biomes[30];
        int first = 30 - run.indexInCurrentBiome;
        for (int i = 0; i < 12; i++)
        {
            var b = w.biomes[first + i];
            Assert.Equal(i, b.indexInCurrentBiome);
            Assert.Equal(12, b.currentBiomeLength);
            Assert.Equal(run.biomeIndex, b.biomeIndex);
            if (i > 0) Assert.NotSame(w.biomes[first + i - 1], b);
        }
        Assert.True(w.biomeCount >= before);
    }
}

/// <summary>A flat biome kind for the framework tests: its id, minimum distance, gradient and run length are set by the test.</summary>
public sealed class FixedBiome : Biome
{
    readonly int id, minDistance;
    readonly float gradient;
    public int length = 10;
    public List<int> populated = new();

    public FixedBiome(WorldManager w, int id, int minDistance, float gradient) : base(w)
    {
        this.id = id;
        this.minDistance = minDistance;
        this.gradient = gradient;
    }

    public override Biome getClone() => new FixedBiome(worldManager, id, minDistance, gradient) { length = length };
    public override int getId() => id;
    public override int getMinDistance() => minDistance;
    public override float getSlope() => gradient;
    public override float getSlopeNoise() => 0f;
    public override float getWidth() => 10f;
    public override int getRandomLength(int biomeIndex) => length;
    public override void populateChunk(Chunk chunk, Biome lastBiome, Biome nextBiome) { }
    public override float sampleHeight(int chunkX, int chunkY, float x, float y) => 0f;
    public override float sampleSnowNoiseHeight(int chunkX, int chunkY, float x, float y) => 0f;
    public override void populateBiome(ChunkStack chunkStack, Biome lastBiome, Biome nextBiome) => populated.Add(chunkStack.y);
}

/// <summary>A second flat kind, so that the selector has two kinds to tell apart.</summary>
public sealed class OtherBiome : Biome
{
    readonly int id, minDistance;
    public OtherBiome(WorldManager w, int id, int minDistance) : base(w) { this.id = id; this.minDistance = minDistance; }
    public override Biome getClone() => new OtherBiome(worldManager, id, minDistance);
    public override int getId() => id;
    public override int getMinDistance() => minDistance;
    public override float getSlope() => -0.1f;
    public override float getSlopeNoise() => 0f;
    public override float getWidth() => 10f;
    public override void populateChunk(Chunk chunk, Biome lastBiome, Biome nextBiome) { }
    public override float sampleHeight(int chunkX, int chunkY, float x, float y) => 0f;
    public override float sampleSnowNoiseHeight(int chunkX, int chunkY, float x, float y) => 0f;
    public override void populateBiome(ChunkStack chunkStack, Biome lastBiome, Biome nextBiome) { }
}
