using PowderRun.Props;
using PowderRun.World;

namespace PowderRun.Biomes;

/// <summary>
/// A ridge: beyond the border lines the ground falls away up to 200 units, so leaving the path
/// means falling. The path wanders sideways by up to 40 units and is never narrower than 8. No
/// fences or walls; trees keep clear of the edges and rocks lie only where the path is wide. Its
/// borders tell the ball where the path is when it revives.
/// </summary>
public sealed class CliffBiome : ForestBiome, IFallHazard
{
    public const float MIN_PATH_WIDTH = 8f;
    /// <summary>How deep the ground drops beside the path, reached 50 units out.</summary>
    public const float DROP = 200f;
    /// <summary>Triangles lying wholly this far below the row are never seen from the ridge and are left out.</summary>
    public const float CULL_DEPTH = 150f;

    public CliffBiome(WorldManager worldManager) : base(worldManager) { }

    public override Biome getClone() => new CliffBiome(worldManager);
    public override int getId() => 2;
    public override int getMinDistance() => 3000;

    public float fallDeathDepth => 10f;
    public float sinkMargin => -1.5f;

    public static float easeIn(float t) => t * t;

    bool isFirstRow => indexInCurrentBiome == 0;
    bool isLastRow => !isFirstRow && indexInCurrentBiome == currentBiomeLength - 1;

    public override float getBorder(float z, bool left) => borders[(int)MathF.Floor(z)][left ? 0 : 1];

    /// <summary>The ridge's border lines: wider noise than the valley's, a floor on the width, and a sideways wander.</summary>
    public override void populateBiome(ChunkStack chunkStack, Biome lastBiome, Biome nextBiome)
    {
        for (int i = 0; i <= Chunk.ACTUAL_SIZE; i++)
        {
            int z = chunkStack.y * Chunk.ACTUAL_SIZE + i;
            if (borders.ContainsKey(z)) continue;
            float l = -12f + 50f * noise(z, 0f), r = 12f + 50f * noise(z, 10000f);
            if (r - l < MIN_PATH_WIDTH)
            {
                float m = (l + r) / 2f;
                l = m - MIN_PATH_WIDTH / 2f;
                r = m + MIN_PATH_WIDTH / 2f;
            }
            float shift = 40f * noise(0.5f * z, 5000f);
            borders[z] = new[] { l + shift, r + shift };
        }
    }

    public override float sampleHeight(int chunkX, int chunkY, float x, float y)
    {
        float z = (chunkY + y) * Chunk.ACTUAL_SIZE;
        if (y < 0f) return worldManager.getBiomeAt(z).sampleHeight(chunkX, chunkY - 1, x, y + 1f);
        if (y >= 1f) return worldManager.getBiomeAt(z).sampleHeight(chunkX, chunkY + 1, x, y - 1f);
        var slope = worldManager.getSlopeAt(z);
        float baseHeight = slope.getHeight(Chunk.SIZE * y);
        // The first row opens the drop gradually and the last closes it, so the neighbours meet flush.
        float floor = isFirstRow ? slope.getStartHeight() - 100f * y
            : isLastRow ? slope.getEndHeight() - 100f * (1f - y)
            : float.NegativeInfinity;
        float xw = (chunkX + x) * Chunk.ACTUAL_SIZE;
        var b = borders[(int)MathF.Floor(z)];
        if (xw >= b[0] && xw <= b[1]) return baseHeight;
        float d = xw < b[0] ? b[0] - xw : xw - b[1];
        float e = easeInOut(MathF.Min(1f, 0.02f * d));
        return MathF.Max(baseHeight - DROP * e, floor);
    }

    public override float sampleSnowNoiseHeight(int chunkX, int chunkY, float x, float y)
    {
        float z = (chunkY + y) * Chunk.ACTUAL_SIZE;
        if (y < 0f) return worldManager.getBiomeAt(z).sampleSnowNoiseHeight(chunkX, chunkY - 1, x, y + 1f);
        if (y >= 1f) return worldManager.getBiomeAt(z).sampleSnowNoiseHeight(chunkX, chunkY + 1, x, y - 1f);
        return base.sampleSnowNoiseHeight(chunkX, chunkY, x, y);
    }

    protected override Material? secondSurfaceMaterial(ResourceManager rm) => rm.MAT_rock_terrain;

    /// <summary>As the valley's, less the triangles deep in the gorge; indices count emitted triangles only.</summary>
    protected override void emitTerrain(Chunk chunk, HalfColor snow, HalfColor grass)
    {
        var row = chunk.chunkStack;
        var snowCollider = row.getCollider("Snow");
        var grassCollider = row.getCollider("Grass");
        var slope = chunk.slope!;
        var tris = TriangleChunkMeshParser.GetTriangles(chunk.x, chunk.y);
        reserve(row, tris.Count);
        for (int t = 0; t < tris.Count; t++)
        {
            var (a, b, c) = tris[t];
            float ha = surfaceHeight(a), hb = surfaceHeight(b), hc = surfaceHeight(c);
            // The reference is read at the centre's height, which the segment clamps to its start on
            // these descending rows: the cut sits 150 below where the row begins.
            float reference = slope.getHeight(Chunk.SIZE * (ha + hb + hc) / 3f);
            if (MathF.Max(ha, MathF.Max(hb, hc)) < reference - CULL_DEPTH) continue;
            var m = (vertexPosition[a] + vertexPosition[b] + vertexPosition[c]) / 3f;
            bool isGrass = sampleGrass(chunk.x, chunk.y, m.X, m.Y);
            appendTriangle(chunk, a, b, c, isGrass ? grass : snow, isGrass ? grassCollider : snowCollider);
        }
    }

    static float surfaceHeight(int v) => vertexHeight[v] + vertexRelief[v];

    protected override float thinningCap => 0.6f;

    /// <summary>Only on the path, three units clear of either edge.</summary>
    protected override bool treeAllowed(Chunk chunk, float d, float left, float right, float px, float py)
        => left + 3f < d && d < right - 3f;

    /// <summary>None or one rock per chunk, and only on a path wider than 12 units.</summary>
    protected override void placeRocks(Chunk chunk)
    {
        int n = (int)(Rand.world.Range(0f, 2f) * 0.85f);
        var pool = PropPoolManager.instance.getPool(Prop.Rock);
        for (int i = 0; i < n; i++)
        {
            float rx = Rand.world.Range(0f, 6f), rz = Rand.world.Range(0f, 6f);
            float xw = chunk.x * Chunk.ACTUAL_SIZE + 4f * rx, zr = chunk.y * Chunk.ACTUAL_SIZE + 4f * rz;
            var b = borders[(int)zr];
            if (xw < b[0] || xw > b[1] || b[1] - b[0] <= 12f) continue;
            pool.spawn(new Vector3(xw, chunk.getHeightAt(rx, rz), zr), chunk.chunkStack);
        }
    }
}
