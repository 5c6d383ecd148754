namespace PowderRun.World;

/// <summary>Chooses the kind of the next run: any kind allowed at the distance, never the previous kind if another qualifies.</summary>
public sealed class BiomeSelector
{
    public readonly WorldManager worldManager;
    readonly List<Biome> eligible = new();

    /// <summary>Set by the developer option: every run is of this kind, whatever the distance or the previous run.</summary>
    public Biome? debugKind;

    public BiomeSelector(WorldManager worldManager) => this.worldManager = worldManager;

    public Biome selectBiome(int distance, Biome except)
    {
        if (debugKind != null) return debugKind;
        eligible.Clear();
        var all = Biome.registered;
        var previousKind = except.GetType();
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (b.getMinDistance() <= distance && b.GetType() != previousKind) eligible.Add(b);
        }
        // Nothing else qualifies: the previous kind continues with a new run of its own.
        if (eligible.Count == 0) return except;
        return eligible[Rand.worldLayout.Range(0, eligible.Count)];
    }
}
