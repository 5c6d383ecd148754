using PowderRun.World;

namespace PowderRun.Biomes;

/// <summary>
/// Every biome kind by its short name, registered or not, for the developer option that makes
/// every run one kind (<c>--debug-biome KIND</c>).
/// </summary>
public static class BiomeKinds
{
    static readonly (string name, Func<WorldManager, Biome> make)[] kinds =
    {
        ("forest", static w => new ForestBiome(w)),
        ("frozenvalley", static w => new FrozenValleyBiome(w)),
        ("cliff", static w => new CliffBiome(w)),
        ("desert", static w => new DesertBiome(w)),
        ("ice", static w => new IceBiome(w)),
        ("templeroad", static w => new TempleRoadBiome(w)),
        ("forcecave", static w => new ForceCaveBiome(w)),
        ("example", static w => new ExampleBiome(w)),
    };

    /// <summary>The game's kinds, in registration order: forest, frozen valley, cliff and desert.</summary>
    public static readonly Func<WorldManager, Biome>[] game =
    {
        static w => new ForestBiome(w), static w => new FrozenValleyBiome(w), static w => new CliffBiome(w), static w => new DesertBiome(w),
    };

    /// <summary>The calibration's only kind: the forest.</summary>
    public static readonly Func<WorldManager, Biome>[] calibration = { static w => new ForestBiome(w) };

    /// <summary>The tutorial's only kind: its own forest.</summary>
    public static readonly Func<WorldManager, Biome>[] tutorial = { static w => new TutorialForest(w) };

    /// <summary>The accepted names, in a fixed order.</summary>
    public static IEnumerable<string> names => kinds.Select(static k => k.name);

    /// <summary>
    /// The kind called <paramref name="name"/>: case, dashes, underscores and a trailing "biome" do not
    /// matter, so "frozen-valley", "FrozenValley" and "FrozenValleyBiome" all name the frozen valley.
    /// </summary>
    public static bool tryGet(string name, out Func<WorldManager, Biome> make)
    {
        var key = normalise(name);
        foreach (var k in kinds)
            if (k.name == key) { make = k.make; return true; }
        make = null!;
        return false;
    }

    public static bool isKnown(string name) => tryGet(name, out _);

    public static string unknownKindMessage(string name)
        => "unknown biome kind '" + name + "' for --debug-biome; valid kinds: " + string.Join(", ", names);

    static string normalise(string name)
    {
        var s = name.Trim().ToLowerInvariant().Replace("-", "").Replace("_", "").Replace(" ", "");
        return s.EndsWith("biome") && s.Length > 5 ? s[..^5] : s;
    }
}
