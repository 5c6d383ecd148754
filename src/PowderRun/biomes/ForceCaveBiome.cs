using PowderRun.World;

namespace PowderRun.Biomes;

/// <summary>
/// A skeleton cave: the height grid lies 60 units below the row's flat slope, nothing is drawn or
/// collided with, and each row gets one force point beside the path, left or right at random.
/// </summary>
public sealed class ForceCaveBiome : Biome
{
    /// <summary>How far the cave floor lies below the slope.</summary>
    public const float DEPTH = 60f;
    /// <summary>Sideways distance of a force point from the centre line.</summary>
    public const float FORCE_POINT_X = 12f;
    /// <summary>Height of a force point above the row's slope.</summary>
    public const float FORCE_POINT_HEIGHT = 7f;

    /// <summary>The force point placed by the latest row on each side (null until one is).</summary>
    public Transform? leftForcePoint, rightForcePoint;

    public ForceCaveBiome(WorldManager worldManager) : base(worldManager) { }

    public override Biome getClone() => new ForceCaveBiome(worldManager);
    public override int getId() => 7;
    public override int getMinDistance() => 1000;
    public override float getSlope() => 0f;
    public override float getSlopeNoise() => 0f;
    public override float getWidth() => 10f;

    public override float sampleHeight(int chunkX, int chunkY, float x, float y) => SlopeGround.height(worldManager, chunkX, chunkY, x, y, DEPTH);
    public override float sampleSnowNoiseHeight(int chunkX, int chunkY, float x, float y) => SlopeGround.relief(worldManager, chunkX, chunkY, x, y);

    public override void populateBiome(ChunkStack chunkStack, Biome lastBiome, Biome nextBiome)
    {
        bool left = Rand.world.Range(0f, 1f) > 0.5f;
        var point = ResourceManager.required(ResourceManager.instance.GO_forcePoint, "GO_forcePoint").Instantiate();
        if (left) leftForcePoint = point.transform;
        else rightForcePoint = point.transform;
        int a = Rand.world.Range(-8, 15);
        // Within its own row and above its own slope, so a point never lands rows behind or far
        // above a cave that follows a long descent; and released with the row like every row object.
        point.transform.position = new Vector3(left ? -FORCE_POINT_X : FORCE_POINT_X, chunkStack.slope.getStartHeight() + FORCE_POINT_HEIGHT,
            a + Chunk.ACTUAL_SIZE * chunkStack.y);
        chunkStack.chunkObjects.Add(point);
    }

    public override void populateChunk(Chunk chunk, Biome lastBiome, Biome nextBiome) => SlopeGround.fillGrid(chunk, DEPTH);
}
