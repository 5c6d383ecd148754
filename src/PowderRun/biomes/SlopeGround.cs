using PowderRun.World;

namespace PowderRun.Biomes;

/// <summary>
/// Ground that is only the row's slope, lowered by a fixed depth: the height grid of the skeleton
/// kinds, and the height they answer to a neighbouring row that reaches over its edge.
/// </summary>
static class SlopeGround
{
    /// <summary>Grid heights from the slope; they depend only on the position along the row.</summary>
    public static void fillGrid(Chunk chunk, float depth)
    {
        var slope = chunk.slope!;
        for (int i = 0; i <= Chunk.SIZE; i++)
            for (int j = 0; j <= Chunk.SIZE; j++)
                chunk.height[i, j] = slope.getHeight(j) - depth;
    }

    /// <summary>The slope height at the point less <paramref name="depth"/>; points beyond the row are the neighbour's to shape.</summary>
    public static float height(WorldManager world, int chunkX, int chunkY, float x, float y, float depth)
    {
        float z = (chunkY + y) * Chunk.ACTUAL_SIZE;
        if (y < 0f) return world.getBiomeAt(z).sampleHeight(chunkX, chunkY - 1, x, y + 1f);
        if (y >= 1f) return world.getBiomeAt(z).sampleHeight(chunkX, chunkY + 1, x, y - 1f);
        return world.getSlopeAt(z).getHeight(Chunk.SIZE * y) - depth;
    }

    /// <summary>No relief of its own; beyond the row, the neighbour's.</summary>
    public static float relief(WorldManager world, int chunkX, int chunkY, float x, float y)
    {
        float z = (chunkY + y) * Chunk.ACTUAL_SIZE;
        if (y < 0f) return world.getBiomeAt(z).sampleSnowNoiseHeight(chunkX, chunkY - 1, x, y + 1f);
        if (y >= 1f) return world.getBiomeAt(z).sampleSnowNoiseHeight(chunkX, chunkY + 1, x, y - 1f);
        return 0f;
    }
}
