using System.Runtime.InteropServices;
using PowderRun.Props;
using PowderRun.World;

namespace PowderRun.Biomes;

/// <summary>
/// The snow valley: a path following the row's slope between two wavy border lines, noisy side
/// walls beyond them, fences and invisible walls along the path, spruce trees, stars and the odd
/// rock. Path triangles on positive noise are grass. The other kinds are variations of this one, so
/// its steps are split into overridable pieces.
/// </summary>
public class ForestBiome : Biome
{
    /// <summary>Floor of world z → [left border x, right border x] of the path.</summary>
    public readonly Dictionary<int, float[]> borders = new();
    /// <summary>Ball size recorded when the row was laid out.</summary>
    public float ballSize = 2f;

    public ForestBiome(WorldManager worldManager) : base(worldManager) { }

    public override Biome getClone() => new ForestBiome(worldManager);
    public override int getId() => 0;
    public override int getMinDistance() => 0;
    public override float getSlope() => MathF.Log10(biomeIndex / 18f + 1f) / -1.8f - 0.1f;
    public override float getSlopeNoise() => 10f + 20f * MathF.Log10(1f + 0.25f * biomeIndex);
    public override float getWidth() => 10f;

    protected static float noise(float a, float b) => WorldManager.noise.GetNoise(a, b);

    public static float easeInOut(float t) => t < 0.5f ? 2f * t * t : (4f - 2f * t) * t - 1f;

    // ---- height, relief, grass ----

    public override float sampleHeight(int chunkX, int chunkY, float x, float y)
    {
        float z = (chunkY + y) * Chunk.ACTUAL_SIZE;
        // Points beyond the row are shaped by their own row's biome, so rows of different kinds meet without a seam.
        if (y < 0f) return worldManager.getBiomeAt(z).sampleHeight(chunkX, chunkY - 1, x, y + 1f);
        if (y >= 1f) return worldManager.getBiomeAt(z).sampleHeight(chunkX, chunkY + 1, x, y - 1f);
        float baseHeight = worldManager.getSlopeAt(z).getHeight(Chunk.SIZE * y);
        float xw = (chunkX + x) * Chunk.ACTUAL_SIZE;
        var b = borders[(int)MathF.Floor(z)];
        if (xw >= b[0] && xw <= b[1]) return baseHeight;
        float d = xw < b[0] ? b[0] - xw : xw - b[1];
        return baseHeight + wallHeight(d, xw, z);
    }

    /// <summary>The side wall at distance <paramref name="d"/> outside the path.</summary>
    protected virtual float wallHeight(float d, float xw, float z)
    {
        float c = wallRise(d, z);
        return c * (10f + 60f * noise(xw, z));
    }

    /// <summary>0 on the path rising to 1 over 12.5 units; behind the start the walls fade out over 40 units.</summary>
    protected static float wallRise(float d, float z)
    {
        float c = easeInOut(MathF.Min(1f, 0.08f * d));
        if (z < 0f)
        {
            c += z / 40f;
            if (c < 0f) c = 0f;
        }
        return c;
    }

    public override float sampleSnowNoiseHeight(int chunkX, int chunkY, float x, float y)
    {
        float xw = (chunkX + x) * Chunk.ACTUAL_SIZE, z = (chunkY + y) * Chunk.ACTUAL_SIZE;
        return snowRelief(xw, z);
    }

    protected static float snowRelief(float xw, float z) => 2f * noise(xw, z) + 2.5f * noise(8f * xw, 8f * z);

    public virtual bool sampleGrass(int chunkX, int chunkY, float x, float y)
    {
        float xw = (chunkX + x) * Chunk.ACTUAL_SIZE, z = (chunkY + y) * Chunk.ACTUAL_SIZE;
        var b = borders[(int)MathF.Floor(z)];
        return xw >= b[0] && xw <= b[1] && noise(4f * xw, 4f * z) > 0f;
    }

    /// <summary>Kept for kinds that ask the grid height of a grass point; the grass flag plays no part.</summary>
    public float getHeightWidthGrass(Chunk chunk, object? grassTerrain, float x, float y) => chunk.getHeightAt(x, y);

    // ---- the row ----

    public override void populateBiome(ChunkStack chunkStack, Biome lastBiome, Biome nextBiome)
    {
        computeBorders(chunkStack);
        recordBall();
        addFencesAndWalls(chunkStack, 1f);
    }

    /// <summary>Border entries for z = 24·y … 24·y + 24 not yet known.</summary>
    protected void computeBorders(ChunkStack chunkStack)
    {
        for (int i = 0; i <= Chunk.ACTUAL_SIZE; i++)
        {
            int z = chunkStack.y * Chunk.ACTUAL_SIZE + i;
            if (borders.ContainsKey(z)) continue;
            borders[z] = new[] { -20f * noise(z, 0f) - 22f, 22f + 20f * noise(z, 10000f) };
        }
    }

    protected void recordBall()
    {
        float size = worldManager.snowball?.size ?? worldManager.lastSize;
        ballSize = size;
        worldManager.lastSize = size;
    }

    /// <summary>Fences and walls on both sides, <paramref name="inset"/> units inside the border lines, posts every 8 units.</summary>
    protected void addFencesAndWalls(ChunkStack chunkStack, float inset)
    {
        var pools = PropPoolManager.instance;
        var origin = Vector3.Zero;
        var leftFence = (Fence)pools.getPool(Prop.Fence).spawn(origin, chunkStack);
        var rightFence = (Fence)pools.getPool(Prop.Fence).spawn(origin, chunkStack);
        var leftWall = (WorldBorder)pools.getPool(Prop.WorldBorder).spawn(origin, chunkStack);
        var rightWall = (WorldBorder)pools.getPool(Prop.WorldBorder).spawn(origin, chunkStack);
        for (int k = 0; k < 4; k++)
        {
            int z = chunkStack.y * Chunk.ACTUAL_SIZE + 8 * k;
            // Posts stand at the slope's base height, not on the relief.
            float h = chunkStack.slope.getHeight(2 * k);
            var b = borders[z];
            var left = new Vector3(b[0] + inset, h, z);
            var right = new Vector3(b[1] - inset, h, z);
            leftFence.addFence(left);
            rightFence.addFence(right);
            leftWall.addBorder(left, true);
            rightWall.addBorder(right, false);
        }
    }

    // ---- a chunk ----

    public override void populateChunk(Chunk chunk, Biome lastBiome, Biome nextBiome)
    {
        fillHeightGrid(chunk);
        sampleTemplateVertices(chunk);
        var rm = ResourceManager.instance;
        emitTerrain(chunk, terrainColor(ResourceManager.required(rm.MAT_snow, "MAT_snow")),
            terrainColor(ResourceManager.required(secondSurfaceMaterial(rm), "second terrain material")));
        if (chunk.y >= -1 && chunk.y <= 2) return; // the start area stays clear
        placeTrees(chunk);
        placeRocks(chunk);
    }

    /// <summary>The colour of the triangles <see cref="sampleGrass"/> marks.</summary>
    protected virtual Material? secondSurfaceMaterial(ResourceManager rm) => rm.MAT_grass_terrain;

    protected void fillHeightGrid(Chunk chunk)
    {
        for (int i = 0; i <= Chunk.SIZE; i++)
            for (int j = 0; j <= Chunk.SIZE; j++)
                chunk.height[i, j] = sampleHeight(chunk.x, chunk.y, i / 6f, j / 6f);
    }

    // Per template vertex: position in the chunk, height and relief, sampled once and shared by its triangles.
    protected static Vector2[] vertexPosition = new Vector2[1];
    protected static float[] vertexHeight = new float[1], vertexRelief = new float[1];

    protected void sampleTemplateVertices(Chunk chunk)
    {
        int extended = 9 * TriangleChunkMeshParser.vertices.Length;
        if (vertexHeight.Length < extended)
        {
            vertexPosition = new Vector2[extended];
            vertexHeight = new float[extended];
            vertexRelief = new float[extended];
        }
        var use = TriangleChunkMeshParser.GetUseVertex(chunk.x, chunk.y);
        for (int k = 0; k < use.Count; k++)
        {
            int v = use[k];
            var p = TriangleChunkMeshParser.GetVertexPosition(v, chunk.x, chunk.y);
            vertexPosition[v] = p;
            vertexHeight[v] = sampleHeight(chunk.x, chunk.y, p.X, p.Y);
            vertexRelief[v] = sampleSnowNoiseHeight(chunk.x, chunk.y, p.X, p.Y);
        }
    }

    /// <summary>A material's base colour as the row vertices carry it: linear, opaque, half precision.</summary>
    public readonly record struct HalfColor(Half r, Half g, Half b, Half a);

    public static HalfColor terrainColor(Material m)
    {
        var c = m.GetColor("_BaseColor").linear;
        return new HalfColor((Half)c.r, (Half)c.g, (Half)c.b, Half.One);
    }

    /// <summary>Terrain triangles of the chunk: snow, or grass where the centre is grass.</summary>
    protected virtual void emitTerrain(Chunk chunk, HalfColor snow, HalfColor grass)
    {
        var row = chunk.chunkStack;
        var snowCollider = row.getCollider("Snow");
        var grassCollider = row.getCollider("Grass");
        var tris = TriangleChunkMeshParser.GetTriangles(chunk.x, chunk.y);
        reserve(row, tris.Count);
        for (int t = 0; t < tris.Count; t++)
        {
            var (a, b, c) = tris[t];
            var m = (vertexPosition[a] + vertexPosition[b] + vertexPosition[c]) / 3f;
            bool isGrass = sampleGrass(chunk.x, chunk.y, m.X, m.Y);
            appendTriangle(chunk, a, b, c, isGrass ? grass : snow, isGrass ? grassCollider : snowCollider);
        }
    }

    protected static void reserve(ChunkStack row, int triangles)
    {
        row.buffer.EnsureCapacity(row.buffer.Count + 3 * triangles);
        row.triangleBuffer.EnsureCapacity(row.triangleBuffer.Count + 3 * triangles);
    }

    /// <summary>World surface point of template vertex <paramref name="v"/> (height plus relief).</summary>
    protected static Vector3 surfacePoint(Chunk chunk, int v)
    {
        var p = vertexPosition[v];
        return new Vector3((p.X + chunk.x) * Chunk.ACTUAL_SIZE, vertexHeight[v] + vertexRelief[v], (p.Y + chunk.y) * Chunk.ACTUAL_SIZE);
    }

    /// <summary>Appends one flat-shaded terrain triangle to the row mesh and its collision points, without relief, to <paramref name="collider"/>.</summary>
    protected static void appendTriangle(Chunk chunk, int a, int b, int c, HalfColor color, MeshColliderBuffer collider)
    {
        var row = chunk.chunkStack;
        var pa = surfacePoint(chunk, a);
        var pb = surfacePoint(chunk, b);
        var pc = surfacePoint(chunk, c);
        var n = Vector3.Normalize(Vector3.Cross(pb - pa, pc - pa));
        var centre = (pa + pb + pc) / 3f;
        Half cx = (Half)centre.X, cy = (Half)centre.Y, cz = (Half)centre.Z;

        int baseIndex = row.buffer.Count;
        if (baseIndex + 3 > ChunkStack.MAX_VERTICES)
            throw new InvalidOperationException("row " + row.y + " would exceed " + ChunkStack.MAX_VERTICES + " vertices (16-bit indices)");
        row.triangleBuffer.Add((ushort)baseIndex);
        row.triangleBuffer.Add((ushort)(baseIndex + 1));
        row.triangleBuffer.Add((ushort)(baseIndex + 2));
        CollectionsMarshal.SetCount(row.buffer, baseIndex + 3);
        var dst = CollectionsMarshal.AsSpan(row.buffer).Slice(baseIndex, 3);
        for (int k = 0; k < 3; k++)
        {
            ref var v = ref dst[k];
            v.position = k == 0 ? pa : k == 1 ? pb : pc;
            v.normal = n;
            v.r = color.r; v.g = color.g; v.b = color.b; v.a = color.a;
            v.xOrigin = cx; v.yOrigin = cy; v.zOrigin = cz;
            v.isTerrain = Half.One;
        }

        int cb = collider.vertexBuffer.Count;
        collider.vertexBuffer.Add(pa - new Vector3(0f, vertexRelief[a], 0f));
        collider.vertexBuffer.Add(pb - new Vector3(0f, vertexRelief[b], 0f));
        collider.vertexBuffer.Add(pc - new Vector3(0f, vertexRelief[c], 0f));
        collider.triangleBuffer.Add((ushort)cb);
        collider.triangleBuffer.Add((ushort)(cb + 1));
        collider.triangleBuffer.Add((ushort)(cb + 2));
    }

    // ---- scenery ----

    /// <summary>Ball size whose point set spaces the trees.</summary>
    protected virtual float treeSpacingSize => 2f;
    /// <summary>Largest share of the sampled points that carry a tree, reached 75 rows in.</summary>
    protected virtual float thinningCap => 0.5f;
    protected virtual Prop treeKind => Prop.SpruceTree;
    protected virtual Prop rockKind => Prop.Rock;

    /// <summary>On the path a tree always stands; off it only on gentle ground.</summary>
    protected virtual bool treeAllowed(Chunk chunk, float d, float left, float right, float px, float py)
        => (left < d && d < right) || chunk.getSlopeAt((int)px, (int)py) < 1f;

    protected void placeTrees(Chunk chunk)
    {
        var points = PoissonDiscSampling.instance.getSampledPosition(chunk, treeSpacingSize);
        var pool = PropPoolManager.instance.getPool(treeKind);
        float density = Mathf.Clamp01((chunk.y + 50) / 250f);
        for (int i = 0; i < points.Count; i++)
        {
            var q = points[i];
            if (chunk.y >= 0 && Rand.world.Range(0f, 1f) > MathF.Min(density, thinningCap)) continue;
            float px = 6f * q.X, py = 6f * q.Y;
            // Behind the start, the line the ball stands on stays free of trees.
            if (chunk.y <= -2 && px < 1f && chunk.x == 0) continue;
            int key = chunk.y * Chunk.ACTUAL_SIZE + 4 * (int)py;
            float d = chunk.x * Chunk.ACTUAL_SIZE + 4 * (int)px;
            var b = borders[key];
            if (!treeAllowed(chunk, d, b[0], b[1], px, py)) continue;
            pool.spawn(new Vector3(chunk.x * Chunk.ACTUAL_SIZE + 4f * px, chunk.getHeightAt(px, py), 4f * py + chunk.y * Chunk.ACTUAL_SIZE), chunk.chunkStack);
            tryPlaceStar(chunk, px, py, b[0], b[1]);
        }
    }

    /// <summary>About one tree in four gets a star 1–2 cells beside it, kept 2 units inside the path.</summary>
    protected void tryPlaceStar(Chunk chunk, float px, float py, float left, float right)
    {
        if (Rand.world.Range(0f, 1f) <= 0.77f) return;
        float o = Rand.world.Range(1f, 2f);
        if (Rand.world.Range(0f, 1f) > 0.5f) o = -o;
        float sx = px + o;
        if (sx < 0f || sx >= Chunk.SIZE) return;
        float xs = 4f * sx + chunk.x * Chunk.ACTUAL_SIZE;
        if (xs < left + 2f || xs > right - 2f) return;
        if (!worldManager.placeStars) return;
        var template = ResourceManager.required(ResourceManager.instance.GO_star, "GO_star");
        var star = template.Instantiate(new Vector3(xs, chunk.getHeightAt(sx, py) + 0.5f, 4f * py + chunk.y * Chunk.ACTUAL_SIZE), Quaternion.Identity);
        chunk.chunkStack.chunkObjects.Add(star);
    }

    /// <summary>None or one rock per chunk, anywhere in it.</summary>
    protected virtual void placeRocks(Chunk chunk)
    {
        int n = (int)(Rand.world.Range(0f, 2f) * 0.85f);
        var pool = PropPoolManager.instance.getPool(rockKind);
        for (int i = 0; i < n; i++)
        {
            float rx = Rand.world.Range(0f, 6f), rz = Rand.world.Range(0f, 6f);
            pool.spawn(new Vector3(chunk.x * Chunk.ACTUAL_SIZE + 4f * rx, chunk.getHeightAt(rx, rz), chunk.y * Chunk.ACTUAL_SIZE + 4f * rz), chunk.chunkStack);
        }
    }
}
