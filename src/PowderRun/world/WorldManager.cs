using PowderRun.Biomes;
using PowderRun.Props;

namespace PowderRun.World;

/// <summary>
/// Owns the generated mountain: chunks, rows, slope segments and per-row biomes. Every frame it
/// creates the rows from one behind to two ahead of the viewer and releases the rows behind.
/// </summary>
public sealed class WorldManager : Component
{
    static WorldManager? _instance;

    /// <summary>The running manager; reading it with no manager in the scene is a setup error.</summary>
    public static WorldManager instance => _instance ?? throw new InvalidOperationException("WorldManager.instance: no WorldManager has started in this scene");
    public static bool hasInstance => _instance != null;

    /// <summary>The world noise sampled by the biomes and the row builder; replaced by every <see cref="init"/>.</summary>
    public static GradientNoise noise { get; private set; } = createWorldNoise(0);

    public int xViewDistance = 3;
    public int yViewDistance = 2;
    public readonly Dictionary<Vector2, Chunk> chunks = new();
    public readonly Dictionary<int, ChunkStack> chunkStacks = new();
    public readonly Dictionary<int, Slope> slopes = new();
    public readonly Dictionary<int, Biome> biomes = new();
    public int lastPopulated = -10000;
    /// <summary>Scene configuration: what the world is built around (the ball, or the fly-through camera).</summary>
    public IWorldViewer? snowball;
    public BiomeSelector selector = null!;
    public int biomeCount;
    public float lastSize = 3f;

    // ---- scene configuration (set by the scene's builder; the defaults are the game's) ----

    /// <summary>The biome kinds this scene registers, in order; left empty, the game's (<see cref="BiomeKinds.game"/>).</summary>
    public Func<WorldManager, Biome>[]? biomeKinds;
    /// <summary>
    /// How many rows behind the viewer's row are kept before they are released; left unset, the
    /// standard window (one row behind, none at the start).
    /// </summary>
    public int? keepRowsBehind;
    /// <summary>The steepest gradient a row may have (the calibration keeps its slope gentle); unset, none.</summary>
    public float? steepestSlope;
    /// <summary>Whether the forest puts stars beside its trees (only the game collects them).</summary>
    public bool placeStars = true;

    /// <summary>The seed of the world being built (see <see cref="init(int)"/>).</summary>
    public int worldSeed { get; private set; }

    bool initialized;
    readonly List<Vector2> releasedChunks = new();
    readonly List<int> releasedRows = new();

    public static GradientNoise createWorldNoise(int seed) => new(seed)
    {
        noiseType = NoiseType.PerlinFractal,
        fractalType = FractalType.FBM,
        octaves = 3,
        lacunarity = 2f,
        gain = 0.5f,
        frequency = 0.01f,
        interpolation = NoiseInterp.Quintic,
    };

    public override void Awake() => _instance = this;

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public override void Start()
    {
        _instance = this;
        // a bad kind stops here, before any world is built
        var debug = Engine.options.debugBiome is string name ? debugKind(name) : null;
        Biome.clearRegistry();
        var kinds = biomeKinds is { Length: > 0 } ? biomeKinds : BiomeKinds.game;
        for (int i = 0; i < kinds.Length; i++) Biome.register(kinds[i](this));
        selector = new BiomeSelector(this) { debugKind = debug };
    }

    /// <summary>
    /// The developer option's kind: every run from row 0 is a run of it, registered or not. It is
    /// kept out of the registry, so the rows behind the start and the fallback stay the usual id 0.
    /// </summary>
    Biome debugKind(string name)
    {
        if (BiomeKinds.tryGet(name, out var make))
        {
            Log.Line("Debug biome: every run is " + name);
            return make(this);
        }
        var message = BiomeKinds.unknownKindMessage(name);
        Log.Line(message);
        // nothing sensible can be built: stop rather than show a world the developer did not ask for
        Engine.Quit();
        throw new InvalidOperationException(message);
    }

    /// <summary>Starts the next world of the launch (its seed from <see cref="Rand.nextWorldSeed"/>).</summary>
    public void init() => init(Rand.nextWorldSeed());

    /// <summary>
    /// Starts the world of <paramref name="seed"/>: every row destroyed, the run counters reset, and the
    /// world stream, the placement shift, the world noise and the slope profile all set from the seed,
    /// so the same seed builds the same mountain whatever ran before.
    /// </summary>
    public void init(int seed)
    {
        worldSeed = seed;
        Rand.seedWorld(seed);
        if (PoissonDiscSampling.hasInstance) PoissonDiscSampling.instance.setRandomOffset();
        noise = createWorldNoise(Rand.world.Range(0, int.MaxValue));
        Slope.seedNoise(Rand.derive(seed, 1));
        Log.Line("World seed " + seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var s in chunkStacks.Values) s.clear();
        if (PropPoolManager.hasInstance) PropPoolManager.instance.startWorld();
        chunks.Clear();
        chunkStacks.Clear();
        slopes.Clear();
        biomes.Clear();
        biomeCount = 0;
        lastSize = 3f;
        lastPopulated = -yViewDistance - 2;
        initialized = true;
    }

    public override void Update()
    {
        // No world exists before the first init (the ball or the fly-through calls it).
        if (!initialized || snowball == null || selector == null) return;
        updateAround(snowball.position.Z);
    }

    /// <summary>Creates and releases rows for a viewer at world z (the per-frame step; benchmarks call it directly).</summary>
    public void updateAround(float z)
    {
        int r = (int)MathF.Floor(z / Chunk.ACTUAL_SIZE);
        int lo = r - yViewDistance + (r > 0 ? 1 : 0);
        for (int row = lo; row <= r + yViewDistance; row++)
        {
            bool created = false;
            for (int x = -xViewDistance; x < xViewDistance; x++)
            {
                if (chunks.ContainsKey(new Vector2(x, row))) continue;
                createChunk(x, row);
                created = true;
            }
            if (created) chunkStacks[row].render();
        }

        int a = keepRowsBehind is int keep ? r - keep : lo;
        releasedChunks.Clear();
        foreach (var key in chunks.Keys) if (key.Y < a) releasedChunks.Add(key);
        for (int i = 0; i < releasedChunks.Count; i++) chunks.Remove(releasedChunks[i]);

        releasedRows.Clear();
        foreach (var key in chunkStacks.Keys) if (key < a - 1) releasedRows.Add(key);
        for (int i = 0; i < releasedRows.Count; i++)
        {
            chunkStacks[releasedRows[i]].clear();
            chunkStacks.Remove(releasedRows[i]);
        }
    }

    public void createChunk(int x, int y)
    {
        if (!biomes.ContainsKey(y + 2)) generateBiome(y + 2);
        if (!slopes.ContainsKey(y + 2)) generateSlope(y + 2);
        // rows released behind the viewer are needed again when it goes back (a respawn at a lesson's
        // start): lay them out afresh, props and all, as the first time
        for (int k = y; k <= y + 2 && k <= lastPopulated; k++)
            if (!chunkStacks.ContainsKey(k)) restoreRow(k);
        if (!chunkStacks.ContainsKey(y + 2)) generateChunkStack(y + 2);

        var chunk = new Chunk(chunkStacks[y], x, y) { slope = slopes[y] };

        // The next row is laid out before any chunk of this one: heights at a row's far edge come
        // from the next row's biome.
        for (int k = lastPopulated + 1; k <= y + 1; k++)
            biomes[k].populateBiome(chunkStacks[k], getBiomeAt(Chunk.ACTUAL_SIZE * (k - 1)), getBiomeAt(Chunk.ACTUAL_SIZE * (k + 1)));
        if (y + 1 > lastPopulated) lastPopulated = y + 1;

        var previous = biomes.TryGetValue(y - 1, out var p) ? p : Biome.biomes[0];
        biomes[y].populateChunk(chunk, previous, biomes[y + 1]);
        chunks[new Vector2(x, y)] = chunk;
    }

    public void generateBiome(int y)
    {
        if (y > -yViewDistance - 1 && !biomes.ContainsKey(y - 1)) generateBiome(y - 1);
        if (biomes.ContainsKey(y)) return;
        if (y < 0)
        {
            biomes[y] = Biome.biomes[0];
            return;
        }
        var previous = biomes[y - 1];
        var b = selector.selectBiome(Chunk.ACTUAL_SIZE * y, previous);
        Log.Line(previous.GetType().Name + " -> " + b.GetType().Name);
        int length = b.getRandomLength(biomeCount);
        // the run's rows and kind: two runs of one seed can be compared from their logs
        Log.Line("Rows " + y + "-" + (y + length - 1) + ": " + b.GetType().Name);
        var populator = b.getArrayPopulator(length);
        for (int index = 0; index < length; index++)
        {
            var c = b.getClone();
            c.biomeIndex = biomeCount;
            c.indexInCurrentBiome = index;
            c.currentBiomeLength = length;
            populator?.populate(c, index);
            biomes[y + index] = c;
        }
        biomeCount++;
    }

    public void generateSlope(int y)
    {
        if (!biomes.ContainsKey(y)) generateBiome(y);
        if (y > -yViewDistance - 1 && !slopes.ContainsKey(y - 1)) generateSlope(y - 1);
        if (slopes.ContainsKey(y)) return;
        float g = y < 0 ? 0f : biomes[y].getSlope();
        if (steepestSlope is float floor) g = MathF.Max(g, floor);
        float h0 = slopes.TryGetValue(y - 1, out var prev) ? prev.getEndHeight() : 0f;
        float n = biomes[y].getSlopeNoise();
        slopes[y] = new Slope(Chunk.ACTUAL_SIZE * y, h0, g, n);
    }

    void restoreRow(int y)
    {
        var stack = chunkStacks[y] = new ChunkStack(y, slopes[y]);
        biomes[y].populateBiome(stack, getBiomeAt(Chunk.ACTUAL_SIZE * (y - 1)), getBiomeAt(Chunk.ACTUAL_SIZE * (y + 1)));
    }

    public void generateChunkStack(int y)
    {
        if (y > -yViewDistance - 1 && !chunkStacks.ContainsKey(y - 1)) generateChunkStack(y - 1);
        if (chunkStacks.ContainsKey(y)) return;
        chunkStacks[y] = new ChunkStack(y, slopes[y]);
    }

    /// <summary>The biome of world z; behind the start, the registered id-0 prototype.</summary>
    public Biome getBiomeAt(float z) => z < 0f ? Biome.biomes[0] : biomes[rowOf(z)];

    public Slope getSlopeAt(float z) => slopes[rowOf(z)];
    public bool isSlopeAt(float z) => slopes.ContainsKey(rowOf(z));
    public bool isSlopeGenerated(float z) => slopes.ContainsKey(rowOf(z));
    public bool isChunkCreated(Vector2 pos) => chunks.ContainsKey(pos);
    public Chunk getChunk(Vector2 pos) => chunks[pos];

    /// <summary>Height of the slope's base profile at world z.</summary>
    public float getSlopeHeightAt(float z)
    {
        float local = z - Chunk.ACTUAL_SIZE * MathF.Floor(z / Chunk.ACTUAL_SIZE);
        return getSlopeAt(z).getHeight(local * 0.25f);
    }

    static int rowOf(float z) => (int)MathF.Floor(z / Chunk.ACTUAL_SIZE);
}
