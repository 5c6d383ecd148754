using PowderRun.World;

namespace PowderRun.Biomes;

/// <summary>
/// A road of ready-made pieces over the void: each row is a level road or a flight of stairs,
/// chosen afresh for every row, built from two pieces 12 units long. The generated ground is a flat
/// snow sheet far below, so leaving the road means falling. No path borders, props or stars; it
/// shares only the valley's triangle writer, so its border map stays empty.
/// </summary>
public sealed class TempleRoadBiome : ForestBiome
{
    /// <summary>The height of the ground under the road, whatever the slope.</summary>
    public const float GROUND = -100f;
    /// <summary>Height change per unit of z of a flight of stairs.</summary>
    public const float STAIRS_SLOPE = -0.75f;
    /// <summary>Each piece covers half a row.</summary>
    public const float PIECE_LENGTH = 12f;

    readonly bool isStairs;

    public TempleRoadBiome(WorldManager worldManager) : base(worldManager) => isStairs = Rand.worldLayout.Range(0f, 1f) > 0.5f;

    public bool stairs => isStairs;

    public override Biome getClone() => new TempleRoadBiome(worldManager);
    public override int getId() => 1;
    public override int getMinDistance() => 100;
    public override float getSlope() => isStairs ? STAIRS_SLOPE : 0f;
    public override float getSlopeNoise() => 0f;
    /// <summary>Narrows along the run; nothing reads it.</summary>
    public override float getWidth() => Mathf.Lerp(1f, 0.3f, (float)indexInCurrentBiome / currentBiomeLength);

    public override float sampleHeight(int chunkX, int chunkY, float x, float y) => GROUND;
    public override float sampleSnowNoiseHeight(int chunkX, int chunkY, float x, float y) => 0f;
    public override bool sampleGrass(int chunkX, int chunkY, float x, float y) => false;

    /// <summary>Two pieces, centred 6 and 18 units into the row, each at the slope height where its half begins.</summary>
    public override void populateBiome(ChunkStack chunkStack, Biome lastBiome, Biome nextBiome)
    {
        var rm = ResourceManager.instance;
        var pieces = getSlope() < 0f
            ? ResourceManager.required(rm.GO_templeRoad_stairs, "GO_templeRoad_stairs")
            : ResourceManager.required(rm.GO_templeRoad_roads, "GO_templeRoad_roads");
        for (int a = 0; a < 2; a++)
        {
            var template = RandomUtils.RandomPicker(pieces);
            var position = new Vector3(0f, chunkStack.slope.getHeight(3 * a), chunkStack.y * Chunk.ACTUAL_SIZE + PIECE_LENGTH / 2f + PIECE_LENGTH * a);
            chunkStack.chunkObjects.Add(template.Instantiate(position, Quaternion.Identity));
        }
    }

    /// <summary>The flat snow sheet below the road; the grass collider exists but stays empty.</summary>
    public override void populateChunk(Chunk chunk, Biome lastBiome, Biome nextBiome)
    {
        fillHeightGrid(chunk);
        sampleTemplateVertices(chunk);
        var snow = terrainColor(ResourceManager.required(ResourceManager.instance.MAT_snow, "MAT_snow"));
        var row = chunk.chunkStack;
        var snowCollider = row.getCollider("Snow");
        row.getCollider("Grass");
        var tris = TriangleChunkMeshParser.GetTriangles(chunk.x, chunk.y);
        reserve(row, tris.Count);
        for (int t = 0; t < tris.Count; t++)
        {
            var (a, b, c) = tris[t];
            appendTriangle(chunk, a, b, c, snow, snowCollider);
        }
    }
}
