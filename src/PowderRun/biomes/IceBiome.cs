using PowderRun.Props;
using PowderRun.World;

namespace PowderRun.Biomes;

/// <summary>
/// A frozen lake: a level run whose path is a sheet of ice while the ground on both sides sinks into
/// a basin under water, with tall pines standing in it. The run is flat, so every row lies where the
/// previous biome ended, and it gets longer with every run already generated.
/// </summary>
public sealed class IceBiome : ForestBiome, IFallHazard
{
    /// <summary>How far the basin floor lies below the ice.</summary>
    const float BASIN_DEPTH = 6f;
    /// <summary>The water surface, below the ice.</summary>
    const float WATER_DEPTH = 4f;
    /// <summary>Trees stand this far below the ground lookup, their feet in the water.</summary>
    const float TREE_SINK = 6f;

    public IceBiome(WorldManager worldManager) : base(worldManager) { }

    public override Biome getClone() => new IceBiome(worldManager);
    public override int getId() => 4;
    public override int getMinDistance() => 4000;
    public override int getRandomLength(int biomeIndex) => biomeIndex + 6;
    public override float getSlope() => 0f;
    public override float getSlopeNoise() => 0f;

    public float fallDeathDepth => 2f;
    public float sinkMargin => -0.3f;

    public static float easeIn(float t) => t * t;

    /// <summary>A run of one row is its own first row.</summary>
    bool isFirstRow => indexInCurrentBiome == 0;
    bool isLastRow => !isFirstRow && indexInCurrentBiome == currentBiomeLength - 1;

    public override float sampleHeight(int chunkX, int chunkY, float x, float y)
    {
        float z = (chunkY + y) * Chunk.ACTUAL_SIZE;
        if (y < 0f) return worldManager.getBiomeAt(z).sampleHeight(chunkX, chunkY - 1, x, y + 1f);
        if (y >= 1f) return worldManager.getBiomeAt(z).sampleHeight(chunkX, chunkY + 1, x, y - 1f);
        float start = worldManager.getSlopeAt(z).getStartHeight();
        float xw = (chunkX + x) * Chunk.ACTUAL_SIZE;
        var b = borders[(int)MathF.Floor(z)];
        if (xw >= b[0] && xw <= b[1]) return start;
        // The basin opens over the first row and closes again over the last.
        if (isFirstRow) return start - BASIN_DEPTH * y;
        if (isLastRow) return start - BASIN_DEPTH * (1f - y);
        return start - BASIN_DEPTH;
    }

    /// <summary>Snow relief only on the shores, the near half of the first row and the far half of the last; the lake is smooth.</summary>
    public override float sampleSnowNoiseHeight(int chunkX, int chunkY, float x, float y)
    {
        bool shore = (isFirstRow && y < 0.5f) || (isLastRow && y > 0.5f);
        return shore ? base.sampleSnowNoiseHeight(chunkX, chunkY, x, y) : 0f;
    }

    public override void populateBiome(ChunkStack chunkStack, Biome lastBiome, Biome nextBiome) => computeBorders(chunkStack);

    public override void populateChunk(Chunk chunk, Biome lastBiome, Biome nextBiome)
    {
        fillHeightGrid(chunk);
        sampleTemplateVertices(chunk);
        var rm = ResourceManager.instance;
        emitLake(chunk,
            terrainColor(ResourceManager.required(rm.MAT_snow, "MAT_snow")),
            terrainColor(ResourceManager.required(rm.MAT_rock_terrain, "MAT_rock_terrain")),
            terrainColor(ResourceManager.required(rm.MAT_ice_light, "MAT_ice_light")));
        // The water belongs to the start rows too; only trees and stars keep out of them.
        if (chunk.y < -1 || chunk.y > 2) placeBasinTrees(chunk);
        placeWater(chunk);
    }

    /// <summary>Snow, rock-coloured patches, and ice: the lake's interior triangles that touch the ice level.</summary>
    void emitLake(Chunk chunk, HalfColor snow, HalfColor rock, HalfColor ice)
    {
        var row = chunk.chunkStack;
        var snowCollider = row.getCollider("Snow");
        var grassCollider = row.getCollider("Grass");
        var iceCollider = row.getCollider("Ice2");
        float start = chunk.slope!.getStartHeight();
        var tris = TriangleChunkMeshParser.GetTriangles(chunk.x, chunk.y);
        reserve(row, tris.Count);
        for (int t = 0; t < tris.Count; t++)
        {
            var (a, b, c) = tris[t];
            float ya = vertexPosition[a].Y, yb = vertexPosition[b].Y, yc = vertexPosition[c].Y;
            float minY = MathF.Min(ya, MathF.Min(yb, yc)), maxY = MathF.Max(ya, MathF.Max(yb, yc));
            bool interior = (isFirstRow && minY > 0.25f) || (isLastRow && maxY < 0.75f) || (!isFirstRow && !isLastRow);
            if (interior && (atIceLevel(a, start) || atIceLevel(b, start) || atIceLevel(c, start)))
            {
                appendTriangle(chunk, a, b, c, ice, iceCollider);
                continue;
            }
            var m = (vertexPosition[a] + vertexPosition[b] + vertexPosition[c]) / 3f;
            bool isGrass = sampleGrass(chunk.x, chunk.y, m.X, m.Y);
            appendTriangle(chunk, a, b, c, isGrass ? rock : snow, isGrass ? grassCollider : snowCollider);
        }
    }

    static bool atIceLevel(int v, float start) => MathF.Abs(vertexHeight[v] + vertexRelief[v] - start) < 0.1f;

    /// <summary>Half the sampled points carry a pine, on the path as well as in the basin.</summary>
    void placeBasinTrees(Chunk chunk)
    {
        var points = PoissonDiscSampling.instance.getSampledPosition(chunk, ballSize);
        var pool = PropPoolManager.instance.getPool(Prop.TallTree);
        for (int i = 0; i < points.Count; i++)
        {
            var q = points[i];
            if (chunk.y >= 0 && Rand.world.Range(0f, 1f) > 0.5f) continue;
            float px = 6f * q.X, py = 6f * q.Y;
            if (chunk.y <= -2 && px < 1f && chunk.x == 0) continue;
            int key = chunk.y * Chunk.ACTUAL_SIZE + 4 * (int)py;
            var b = borders[key];
            pool.spawn(new Vector3(chunk.x * Chunk.ACTUAL_SIZE + 4f * px, chunk.getHeightAt(px, py) - TREE_SINK, 4f * py + chunk.y * Chunk.ACTUAL_SIZE), chunk.chunkStack);
            tryPlaceStar(chunk, px, py, b[0], b[1]);
        }
    }

    /// <summary>The whole row under water in the middle of the lake; its far two thirds in the first row, its near two thirds in the last.</summary>
    void placeWater(Chunk chunk)
    {
        float start = chunk.slope!.getStartHeight();
        var pool = PropPoolManager.instance.getPool(Prop.WaterSurface);
        var corner = new Vector3(chunk.x * Chunk.ACTUAL_SIZE, start - WATER_DEPTH, chunk.y * Chunk.ACTUAL_SIZE);
        var twoThirds = new Vector3(1f, 1f, 0.6666667f);
        if (isFirstRow) pool.spawn(corner + new Vector3(0f, 0f, 8f), Quaternion.Identity, twoThirds, chunk.chunkStack);
        else if (isLastRow) pool.spawn(corner, Quaternion.Identity, twoThirds, chunk.chunkStack);
        else pool.spawn(corner, Quaternion.Identity, Vector3.One, chunk.chunkStack);
    }
}
