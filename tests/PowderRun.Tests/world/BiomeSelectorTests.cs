/*
 * Checks how biome kinds are registered by id and how a world's selector picks the next kind from
 * a distance and the previous kind. Tests load a scene before they read Biome.biomes, because that
 * static table is shared and must hold the kinds of the world under test.
 */
using PowderRun.Biomes;
using PowderRun.World;

namespace PowderRun.Tests.World;

public class BiomeSelectorTests : EngineTest
{
    readonly TestViewer viewer = new();

    [Fact]
    public void RegisteringASecondKindUnderAnIdKeepsOnlyTheSecond()
    {
        var w = WorldTestScene.load("SampleScene", viewer);
        var a = new OtherBiome(w, 5, 0);
        var b = new FixedBiome(w, 5, 0, 0f);
        Biome.register(a);
        Biome.register(b);
        Assert.Same(b, Biome.biomes[5]);
        // Replacing the entry under id 5 is not enough: the first kind must also leave the
        // registered collection.
        Assert.DoesNotContain(a, Biome.registered);
    }

    [Theory]
    [InlineData("SampleScene")]
    [InlineData("Calib_new")]
    [InlineData("Tutorial_new")]
    public void EverySceneRegistersAForestUnderIdZero(string sceneName)
    {
        WorldTestScene.load(sceneName, viewer);
        Assert.IsAssignableFrom<ForestBiome>(Biome.biomes[0]);
    }

    [Fact]
    public void TheSelectorNeverRepeatsAKindWhileAnotherIsAllowed()
    {
        var w = WorldTestScene.load("SampleScene", viewer, new Func<WorldManager, Biome>[]
        {
            static m => new FixedBiome(m, 0, 0, 0f),
            static m => new OtherBiome(m, 1, 2000),
        });
        var forest = Biome.biomes[0];
        var other = Biome.biomes[1];
        // below the other kind's distance only the previous kind qualifies, and it continues
        Assert.Same(forest, w.selector.selectBiome(0, forest));
        // 1999 is one short of the other kind's 2000, so with the calls below this pins the limit
        // as inclusive.
        Assert.Same(forest, w.selector.selectBiome(1999, forest));
        for (int i = 0; i < 20; i++)
        {
            // A free draw between the two kinds would hardly survive forty calls in strict
            // alternation.
            Assert.Same(other, w.selector.selectBiome(2000, forest));
            Assert.Same(forest, w.selector.selectBiome(2400, other));
        }
    }

    [Fact]
    public void WithThreeEligibleKindsEachIsDrawn()
    {
        var w = WorldTestScene.load("SampleScene", viewer, new Func<WorldManager, Biome>[]
        {
            static m => new FixedBiome(m, 0, 0, 0f),
            static m => new OtherBiome(m, 1, 100),
            static m => new OtherBiome(m, 2, 100),
            static m => new OtherBiome(m, 3, 100),
        });
        var seen = new HashSet<Biome>();
        // At 500 all three kinds with distance 100 qualify, and id 0 is out as the previous kind.
        for (int i = 0; i < 200; i++) seen.Add(w.selector.selectBiome(500, Biome.biomes[0]));
        Assert.Equal(new[] { 1, 2, 3 }, seen.Select(b => b.getId()).OrderBy(x => x).ToArray());
    }
}
