using PowderRun.World;

namespace PowderRun.Biomes;

/// <summary>
/// The smallest member of the family: the height grid follows the row's flat slope and nothing is
/// drawn or collided with. It shows what a kind must supply.
/// </summary>
public sealed class ExampleBiome : Biome
{
    public ExampleBiome(WorldManager worldManager) : base(worldManager) { }

    public override Biome getClone() => new ExampleBiome(worldManager);
    public override int getId() => 6;
    public override int getMinDistance() => 0;
    public override float getSlope() => 0f;
    public override float getSlopeNoise() => 0f;
    public override float getWidth() => 10f;

    /// <summary>The slope itself, so that a neighbouring row reaching over its edge still gets a height.</summary>
    public override float sampleHeight(int chunkX, int chunkY, float x, float y) => SlopeGround.height(worldManager, chunkX, chunkY, x, y, 0f);
    public override float sampleSnowNoiseHeight(int chunkX, int chunkY, float x, float y) => SlopeGround.relief(worldManager, chunkX, chunkY, x, y);

    public override void populateBiome(ChunkStack chunkStack, Biome lastBiome, Biome nextBiome) { }

    public override void populateChunk(Chunk chunk, Biome lastBiome, Biome nextBiome) => SlopeGround.fillGrid(chunk, 0f);
}
