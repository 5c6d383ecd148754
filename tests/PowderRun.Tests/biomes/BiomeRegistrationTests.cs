/*
 * Checks which biome kinds a scene load registers, how the selector narrows them by distance, and
 * how the debugBiome option overrides the choice. The registry is static, so each test loads its
 * own scene before reading Biome.registered or Biome.biomes. The first two tests load through
 * WorldTestScene, while the option tests use the inherited load, which swaps Engine.options first
 * and has them put back on Dispose.
 */
using PowderRun.Biomes;
using PowderRun.Tests.World;
using PowderRun.World;

namespace PowderRun.Tests.Biomes;

public class BiomeRegistrationTests : BiomeTest
{
    static Type[] registeredKinds() => Biome.registered.Select(b => b.GetType()).ToArray();

    [Fact]
    public void TheMainGameRegistersForestFrozenValleyCliffAndDesertInThatOrder()
    {
        WorldTestScene.load("SampleScene", viewer);
        Assert.Equal(new[] { typeof(ForestBiome), typeof(FrozenValleyBiome), typeof(CliffBiome), typeof(DesertBiome) }, registeredKinds());
        Assert.Equal(new[] { 0, 1, 2, 3 }, Biome.registered.Select(b => b.getId()));
        Assert.Equal(new[] { 0, 2000, 3000, 4000 }, Biome.registered.Select(b => b.getMinDistance()));
        // The second load must replace the four kinds in the static list, not add to them.
        WorldTestScene.load("Calib_new", new TestViewer());
        Assert.Equal(new[] { typeof(ForestBiome) }, registeredKinds());
    }

    [Fact]
    public void TheSelectorOffersEachKindOnlyFromItsDistanceAndNeverTwiceRunning()
    {
        var w = WorldTestScene.load("SampleScene", viewer);
        var forest = Biome.biomes[0];
        // Each pair is a distance and the number of kinds whose minimum is reached there, so 2000
        // itself already admits the frozen valley. The forest is passed as the current kind and
        // drops out: at 3999, three allowed kinds leave two seen.
        foreach (var (distance, allowed) in new[] { (1999, 1), (2000, 2), (3000, 3), (3999, 3), (4000, 4) })
        {
            var seen = new HashSet<Type>();
            for (int i = 0; i < 300; i++) seen.Add(w.selector.selectBiome(distance, forest).GetType());
            // the forest itself only when nothing else qualifies
            Assert.Equal(allowed == 1 ? 1 : allowed - 1, seen.Count);
            if (distance < 4000) Assert.DoesNotContain(typeof(DesertBiome), seen);
            if (distance < 3000) Assert.DoesNotContain(typeof(CliffBiome), seen);
        }
    }

    [Theory]
    [InlineData("desert", typeof(DesertBiome))]
    [InlineData("Ice", typeof(IceBiome))]
    [InlineData("CLIFF", typeof(CliffBiome))]
    [InlineData("frozen-valley", typeof(FrozenValleyBiome))]
    [InlineData("FrozenValleyBiome", typeof(FrozenValleyBiome))]
    [InlineData("temple_road", typeof(TempleRoadBiome))]
    [InlineData("forcecave", typeof(ForceCaveBiome))]
    [InlineData("example", typeof(ExampleBiome))]
    [InlineData("forest", typeof(ForestBiome))]
    public void TheDebugOptionMakesEveryRunOneKindWithoutTouchingTheRegistry(string name, Type type)
    {
        var w = load(name);
        travelTo(w, 30);
        Assert.All(Enumerable.Range(0, 32), r => Assert.IsType(type, w.biomes[r]));
        // several runs went by, each a fresh run of the same kind
        Assert.True(w.biomeCount >= 2);
        Assert.Equal(new[] { typeof(ForestBiome), typeof(FrozenValleyBiome), typeof(CliffBiome), typeof(DesertBiome) }, registeredKinds());
        Assert.Same(Biome.biomes[0], w.biomes[-1]);
    }

    [Fact]
    public void AnUnknownDebugKindStopsTheStartWithAMessageNamingTheValidKinds()
    {
        var e = Assert.ThrowsAny<Exception>(() => load("swamp"));
        // The load may wrap the failure, so an inner exception's message is preferred.
        var message = (e.InnerException ?? e).Message;
        Assert.Contains("'swamp'", message);
        foreach (var k in BiomeKinds.names) Assert.Contains(k, message);
        Assert.Equal(8, BiomeKinds.names.Count());
        Assert.False(BiomeKinds.isKnown("swamp"));
        // A name may end in "Biome", as FrozenValleyBiome does, but that suffix alone must not
        // count as a kind.
        Assert.False(BiomeKinds.isKnown("biome"));
    }
}
