using PowderRun.World;

namespace PowderRun.Biomes;

/// <summary>
/// Chooses the frozen rows of one frozen-valley run: never the first or the last row, and two to
/// four rows apart.
/// </summary>
public sealed class FrozenValleyArrayPopulator : BiomeArrayPopulator
{
    /// <summary>Indices within the run of the frozen rows, increasing.</summary>
    public readonly List<int> iceChunks = new();

    public FrozenValleyArrayPopulator(int length) : base(length)
    {
        int a = Rand.worldLayout.Range(1, 4);
        while (a < length - 1)
        {
            iceChunks.Add(a);
            a += Rand.worldLayout.Range(2, 5);
        }
    }

    public override void populate(Biome biome, int index)
    {
        if (iceChunks.Contains(index)) ((FrozenValleyBiome)biome).setIce(true);
    }
}
