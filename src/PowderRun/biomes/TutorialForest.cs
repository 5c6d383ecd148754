using PowderRun.Props;
using PowderRun.Tutorial;
using PowderRun.World;

namespace PowderRun.Biomes;

/// <summary>
/// The forest valley laid out for the tutorial's lessons: level ground, a path that widens with the
/// ball, grass only on the melting lessons, trees and rocks only on the first lesson's stretch, stars
/// only on the star lesson, and a line of rocks across the path once the rock-breaking lesson begins.
/// Lessons are read from the tutorial script by distance.
/// </summary>
public sealed class TutorialForest : ForestBiome
{
    /// <summary>The narrowest half-width of the path; a bigger ball widens it to twice its size.</summary>
    public const float MIN_HALF_WIDTH = 22f;
    /// <summary>Distance past the rock lesson's start at which the rock line crosses the path.</summary>
    public const float ROCK_LINE_OFFSET = 50f;
    /// <summary>Trees and random rocks keep this far from a lesson boundary.</summary>
    const float LESSON_MARGIN = 30f;

    public TutorialForest(WorldManager worldManager) : base(worldManager) { }

    public override Biome getClone() => new TutorialForest(worldManager);
    public override int getId() => 0;
    public override int getMinDistance() => 0;
    public override float getSlope() => 0f;
    public override float getSlopeNoise() => 10f + 25f * MathF.Log10(1f + 0.25f * biomeIndex);
    public override float getWidth() => 10f;

    static int phase(float z) => TutorialManager.phaseAt(z);

    /// <summary>Grass exactly on the melting lessons (4 and 5). Only a quarter of the chunk's depth counts, so a boundary early in a chunk splits its grass.</summary>
    public override bool sampleGrass(int chunkX, int chunkY, float x, float y)
    {
        int p = phase(chunkY * Chunk.ACTUAL_SIZE + Chunk.SIZE * y);
        return p == 4 || p == 5;
    }

    public override void populateBiome(ChunkStack chunkStack, Biome lastBiome, Biome nextBiome)
    {
        computeWideningBorders(chunkStack);
        recordBall();
        addFencesAndWalls(chunkStack, 0f);
    }

    /// <summary>The half-width runs from the previous row's ball size to the current one across the row, so the path eases wider or narrower.</summary>
    void computeWideningBorders(ChunkStack chunkStack)
    {
        float size = worldManager.snowball?.size ?? worldManager.lastSize;
        float w0 = MathF.Max(MIN_HALF_WIDTH, 2f * worldManager.lastSize);
        float w1 = MathF.Max(MIN_HALF_WIDTH, 2f * size);
        for (int i = 0; i <= Chunk.ACTUAL_SIZE; i++)
        {
            int z = chunkStack.y * Chunk.ACTUAL_SIZE + i;
            if (borders.ContainsKey(z)) continue;
            float half = w0 + (w1 - w0) * i / Chunk.ACTUAL_SIZE;
            borders[z] = new[] { -20f * noise(z, 0f) - half, half + 20f * noise(z, 10000f) };
        }
    }

    public override void populateChunk(Chunk chunk, Biome lastBiome, Biome nextBiome)
    {
        fillHeightGrid(chunk);
        sampleTemplateVertices(chunk);
        var rm = ResourceManager.instance;
        emitTerrain(chunk, terrainColor(ResourceManager.required(rm.MAT_snow, "MAT_snow")),
            terrainColor(ResourceManager.required(secondSurfaceMaterial(rm), "second terrain material")));
        if (chunk.y < -1 || chunk.y > 2)
        {
            placeLessonTreesAndStars(chunk);
            placeLessonRocks(chunk);
        }
        // the rock line is part of the lesson, so it stands even in the start area
        placeRockLine(chunk);
    }

    static bool insideFirstLesson(float z) => phase(z + LESSON_MARGIN) == 1 && phase(z - LESSON_MARGIN) == 1;

    void placeLessonTreesAndStars(Chunk chunk)
    {
        var points = PoissonDiscSampling.instance.getSampledPosition(chunk, ballSize);
        var pool = PropPoolManager.instance.getPool(Prop.SpruceTree);
        float density = Mathf.Clamp01((chunk.y + 50) / 250f);
        bool starLesson = phase(chunk.y * Chunk.ACTUAL_SIZE + 4) == 6;
        for (int i = 0; i < points.Count; i++)
        {
            var q = points[i];
            if (chunk.y >= 0 && Rand.world.Range(0f, 1f) > MathF.Min(density, 0.8f)) continue;
            float px = 6f * q.X, py = 6f * q.Y;
            if (chunk.y <= -2 && px < 1f && chunk.x == 0) continue;
            int key = chunk.y * Chunk.ACTUAL_SIZE + 4 * (int)py;
            float d = chunk.x * Chunk.ACTUAL_SIZE + 4 * (int)px;
            var b = borders[key];
            if (!treeAllowed(chunk, d, b[0], b[1], px, py)) continue;
            if (insideFirstLesson(key))
                pool.spawn(new Vector3(chunk.x * Chunk.ACTUAL_SIZE + 4f * px, chunk.getHeightAt(px, py), 4f * py + chunk.y * Chunk.ACTUAL_SIZE), chunk.chunkStack);
            placeLessonStar(chunk, px, py, b[0], b[1], starLesson);
        }
    }

    /// <summary>Beside every eligible point of the star lesson, up to half a unit past the border lines.</summary>
    void placeLessonStar(Chunk chunk, float px, float py, float left, float right, bool starLesson)
    {
        if (Rand.world.Range(0f, 1f) == 0f) return;
        float o = Rand.world.Range(1f, 2f);
        if (Rand.world.Range(0f, 1f) > 0.5f) o = -o;
        float sx = px + o;
        if (sx < 0f || sx >= Chunk.SIZE) return;
        float xs = 4f * sx + chunk.x * Chunk.ACTUAL_SIZE;
        if (xs < left - 0.5f || xs > right + 0.5f) return;
        if (!starLesson) return;
        var template = ResourceManager.required(ResourceManager.instance.GO_star, "GO_star");
        var star = template.Instantiate(new Vector3(xs, chunk.getHeightAt(sx, py) + 0.5f, chunk.y * Chunk.ACTUAL_SIZE + 4f * py), Quaternion.Identity);
        chunk.chunkStack.chunkObjects.Add(star);
    }

    void placeLessonRocks(Chunk chunk)
    {
        int n = (int)(Rand.world.Range(0f, 2f) * 0.85f);
        var pool = PropPoolManager.instance.getPool(Prop.Rock);
        for (int i = 0; i < n; i++)
        {
            float rx = Rand.world.Range(0f, 6f), rz = Rand.world.Range(0f, 6f);
            float zr = 4f * rz + chunk.y * Chunk.ACTUAL_SIZE;
            if (!insideFirstLesson(zr)) continue;
            pool.spawn(new Vector3(chunk.x * Chunk.ACTUAL_SIZE + 4f * rx, chunk.getHeightAt(rx, rz), zr), chunk.chunkStack);
        }
    }

    /// <summary>Rocks every 8 units across the path (and only the path) at the rock lesson's line.</summary>
    void placeRockLine(Chunk chunk)
    {
        float zl = TutorialManager.phaseStartAt(3) + ROCK_LINE_OFFSET;
        float rowStart = chunk.y * Chunk.ACTUAL_SIZE;
        if (zl < rowStart || zl >= rowStart + Chunk.ACTUAL_SIZE) return;
        var b = borders[(int)zl];
        float x0 = chunk.x * Chunk.ACTUAL_SIZE;
        float lo = MathF.Max(x0, b[0]), hi = MathF.Min(x0 + Chunk.ACTUAL_SIZE, b[1]);
        float cell = (zl - rowStart) * 0.25f;
        var pool = PropPoolManager.instance.getPool(Prop.Rock);
        for (int i = 0; i <= 4; i += 2)
        {
            float xw = x0 + 4f * i;
            if (xw < lo || xw > hi) continue;
            pool.spawn(new Vector3(xw, chunk.getHeightAt(i, cell), zl), chunk.chunkStack);
        }
    }
}
