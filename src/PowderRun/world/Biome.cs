namespace PowderRun.World;

/// <summary>
/// The terrain generator of a run of rows. The world manager drives every kind through these
/// operations; each row of a run gets its own clone of the kind's registered prototype.
/// </summary>
public abstract class Biome
{
    static readonly Dictionary<int, Biome> registry = new();
    static readonly List<Biome> registrationOrder = new();

    /// <summary>The registry: one prototype per kind, by id.</summary>
    public static IReadOnlyDictionary<int, Biome> biomes => registry;

    /// <summary>The prototypes in the order they were registered (the selector walks them in this order).</summary>
    public static IReadOnlyList<Biome> registered => registrationOrder;

    public readonly WorldManager worldManager;
    /// <summary>Ordinal of this instance's run in the world; the kinds' difficulty grows with it.</summary>
    public int biomeIndex;
    public int indexInCurrentBiome;
    public int currentBiomeLength;

    protected Biome(WorldManager worldManager)
    {
        this.worldManager = worldManager;
        indexInCurrentBiome = 1;
        currentBiomeLength = 1;
    }

    /// <summary>Adds a prototype; a kind registered later under the same id replaces the earlier one.</summary>
    public static void register(Biome biome)
    {
        int id = biome.getId();
        if (registry.Remove(id, out var old)) registrationOrder.Remove(old);
        registry.Add(id, biome);
        registrationOrder.Add(biome);
    }

    public static void clearRegistry()
    {
        registry.Clear();
        registrationOrder.Clear();
    }

    public abstract Biome getClone();
    public abstract int getId();
    public abstract int getMinDistance();
    /// <summary>Height change per unit of z for this row (negative is downhill).</summary>
    public abstract float getSlope();
    /// <summary>Amplitude of this row's profile noise.</summary>
    public abstract float getSlopeNoise();
    public abstract float getWidth();
    /// <summary>Fills the chunk's height grid, appends its terrain and collision triangles, spawns its props.</summary>
    public abstract void populateChunk(Chunk chunk, Biome lastBiome, Biome nextBiome);
    /// <summary>Terrain height at world ((chunkX + x)·24, (chunkY + y)·24), without snow relief.</summary>
    public abstract float sampleHeight(int chunkX, int chunkY, float x, float y);
    /// <summary>Extra height of the drawn snow surface at the same point.</summary>
    public abstract float sampleSnowNoiseHeight(int chunkX, int chunkY, float x, float y);
    /// <summary>Prepares the whole row before any of its chunks: per-z data, row-wide props, the ball record.</summary>
    public abstract void populateBiome(ChunkStack chunkStack, Biome lastBiome, Biome nextBiome);

    public virtual BiomeArrayPopulator? getArrayPopulator(int length) => null;

    /// <summary>Rows in a new run of this kind: 10 … 13.</summary>
    public virtual int getRandomLength(int biomeIndex) => Rand.worldLayout.Range(10, 14);

    /// <summary>X of the path's left or right edge at z, for kinds whose corridor moves; 0 otherwise.</summary>
    public virtual float getBorder(float z, bool left) => 0f;
}
