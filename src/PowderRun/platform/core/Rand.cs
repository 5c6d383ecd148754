namespace PowderRun.Platform.Core;

/// <summary>
/// The game's two random streams. <see cref="world"/> builds the mountain (rows, biomes, props) and is
/// advanced by nothing else, so a world depends on its seed alone; <see cref="cosmetic"/> serves
/// everything else (camera shake, star bursts, the result screen, the bot). Both are seeded from the
/// clock unless <see cref="InitState"/> is called (tests and <c>--seed</c> do).
/// </summary>
public static class Rand
{
    public static readonly RandomStream world = new(0);
    /// <summary>
    /// The world stream's share that lays out the biome runs (which kind comes next, how long it is,
    /// which of its rows are special). Seeded with the world, apart from the rows' props: how many
    /// numbers the props draw depends on the ball's size, so the kinds of the rows must not follow it.
    /// </summary>
    public static readonly RandomStream worldLayout = new(0);
    public static readonly RandomStream cosmetic = new(0);

    static int launchSeed;
    static int worldsStarted;

    static Rand() => InitState(Environment.TickCount);

    /// <summary>
    /// Seeds both streams and restarts the sequence of world seeds: the first world started after
    /// this call has the seed <paramref name="seed"/> itself.
    /// </summary>
    public static void InitState(int seed)
    {
        launchSeed = seed;
        worldsStarted = 0;
        seedWorld(seed);
        cosmetic.InitState(derive(seed, -1));
    }

    /// <summary>Seeds the world stream and its layout share for the world of <paramref name="seed"/>.</summary>
    public static void seedWorld(int seed)
    {
        world.InitState(seed);
        worldLayout.InitState(derive(seed, 2));
    }

    /// <summary>
    /// The seed of the next world: the launch seed for the first, then a fixed sequence derived from
    /// it, so the k-th world of a launch does not depend on how long the earlier runs were.
    /// </summary>
    public static int nextWorldSeed()
    {
        int k = worldsStarted++;
        return k == 0 ? launchSeed : derive(launchSeed, k);
    }

    /// <summary>A seed mixed from <paramref name="seed"/> and a salt (well apart for neighbouring inputs).</summary>
    public static int derive(int seed, int salt)
    {
        uint x = (uint)seed ^ (uint)salt * 0x632BE5ABu;
        RandomStream.splitMix(ref x);
        return (int)RandomStream.splitMix(ref x);
    }

    /// <summary>Maps 32 random bits onto [0, 1] so that both 0 and 1 are reachable.</summary>
    internal static float toUnit(uint bits) => RandomStream.toUnit(bits);
}
