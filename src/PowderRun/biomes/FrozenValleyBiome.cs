using PowderRun.Props;
using PowderRun.World;

namespace PowderRun.Biomes;

/// <summary>
/// A snow valley with low, smooth walls lined by half-buried boulders. Some rows hold a frozen
/// pond: a tilted sheet of ice over the path, with the ground beneath it lowered. Which rows are
/// frozen is decided once per run by <see cref="FrozenValleyArrayPopulator"/>.
/// </summary>
public sealed class FrozenValleyBiome : ForestBiome
{
    /// <summary>How far a frozen row's path lies below the slope, so the sheet sits proud of it.</summary>
    public const float ICE_PATH_DROP = 1.3f;
    /// <summary>The sheet's top below the slope line through the row.</summary>
    public const float ICE_SHEET_DROP = 0.7f;
    public const float WALL_HEIGHT = 20f;

    bool isIce;

    public FrozenValleyBiome(WorldManager worldManager) : base(worldManager) { }

    public override Biome getClone() => new FrozenValleyBiome(worldManager);
    public override int getId() => 1;
    public override int getMinDistance() => 2000;
    public override BiomeArrayPopulator getArrayPopulator(int length) => new FrozenValleyArrayPopulator(length);

    public void setIce(bool ice) => isIce = ice;
    public bool frozen => isIce;

    public static float easeIn(float t) => t * t;

    public override float sampleHeight(int chunkX, int chunkY, float x, float y)
    {
        float z = (chunkY + y) * Chunk.ACTUAL_SIZE;
        if (y < 0f) return worldManager.getBiomeAt(z).sampleHeight(chunkX, chunkY - 1, x, y + 1f);
        if (y >= 1f) return worldManager.getBiomeAt(z).sampleHeight(chunkX, chunkY + 1, x, y - 1f);
        float baseHeight = worldManager.getSlopeAt(z).getHeight(Chunk.SIZE * y);
        float xw = (chunkX + x) * Chunk.ACTUAL_SIZE;
        var b = borders[(int)MathF.Floor(z)];
        if (xw >= b[0] && xw <= b[1]) return isIce ? baseHeight - ICE_PATH_DROP : baseHeight;
        float d = xw < b[0] ? b[0] - xw : xw - b[1];
        return baseHeight + WALL_HEIGHT * easeInOut(MathF.Min(1f, 0.08f * d));
    }

    public override float sampleSnowNoiseHeight(int chunkX, int chunkY, float x, float y)
    {
        float z = (chunkY + y) * Chunk.ACTUAL_SIZE;
        if (y < 0f) return worldManager.getBiomeAt(z).sampleSnowNoiseHeight(chunkX, chunkY - 1, x, y + 1f);
        if (y >= 1f) return worldManager.getBiomeAt(z).sampleSnowNoiseHeight(chunkX, chunkY + 1, x, y - 1f);
        float r = base.sampleSnowNoiseHeight(chunkX, chunkY, x, y);
        return isIce ? r - 1f : r;
    }

    public override void populateBiome(ChunkStack chunkStack, Biome lastBiome, Biome nextBiome)
    {
        var rocks = PropPoolManager.instance.getPool(Prop.frozenValleyRock);
        for (int i = 0; i <= Chunk.ACTUAL_SIZE; i++)
        {
            int z = chunkStack.y * Chunk.ACTUAL_SIZE + i;
            if (borders.ContainsKey(z)) continue;
            float left = -20f * noise(z, 0f) - 22f, right = 22f + 20f * noise(z, 10000f);
            if (i % 3 == 0)
            {
                // Three zones repeating every 9 units: near the edge and deep, then further out and higher.
                float lo = 0.33f * ((i / 3) % 3), hi = (i / 3) % 3 == 2 ? 1f : lo + 0.33f;
                // The height is read at cell i itself, so from i = 6 on it is the row's end height.
                float h = chunkStack.slope.getHeight(i);
                for (int side = 0; side < 2; side++)
                {
                    float r = Rand.world.Range(lo, hi);
                    float o = Mathf.Lerp(-2f, 10f, r), drop = Mathf.Lerp(-17f, -2f, r);
                    float x = side == 0 ? left - o : right + o;
                    rocks.spawn(new Vector3(x, h + drop, z), chunkStack);
                }
            }
            borders[z] = new[] { left, right };
        }
        if (isIce) placeIceSheet(chunkStack);
    }

    /// <summary>One sheet over the row, tilted to the line from the row's start height to its end height.</summary>
    void placeIceSheet(ChunkStack chunkStack)
    {
        float h0 = chunkStack.slope.getHeight(0f), h6 = chunkStack.slope.getHeight(Chunk.SIZE);
        float pitch = MathF.Atan((h6 - h0) / Chunk.ACTUAL_SIZE);
        var position = new Vector3(0f, (h0 + h6) / 2f - ICE_SHEET_DROP, (chunkStack.y + 0.5f) * Chunk.ACTUAL_SIZE);
        PropPoolManager.instance.getPool(Prop.ice).spawn(position, EulerAngles.toQuaternion(-pitch * 57.29578f, 0f, 0f), chunkStack);
    }

    protected override Material? secondSurfaceMaterial(ResourceManager rm) => rm.MAT_rock_terrain;

    protected override float thinningCap => 0.35f;

    /// <summary>On the path three units clear of the edges; elsewhere on gentle ground only.</summary>
    protected override bool treeAllowed(Chunk chunk, float d, float left, float right, float px, float py)
        => (left + 3f < d && d < right - 3f) || chunk.getSlopeAt((int)px, (int)py) < 1f;
}
