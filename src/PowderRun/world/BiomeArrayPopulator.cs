namespace PowderRun.World;

/// <summary>Varies individual rows of one run: made once per run, then shown each row's fresh clone.</summary>
public abstract class BiomeArrayPopulator
{
    readonly int length;

    protected BiomeArrayPopulator(int length) => this.length = length;

    protected int runLength => length;

    public abstract void populate(Biome biome, int index);
}
