namespace PowderRun.Tests;

/// <summary>Tests that drive the engine share global clocks and scenes, so they run one at a time.</summary>
[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineCollection { }

/// <summary>Base for engine tests: a fresh scene, zeroed clocks, a fixed seed and errors rethrown.</summary>
[Collection("engine")]
public abstract class EngineTest : IDisposable
{
    protected readonly List<string> log = new();
    protected Scene scene;

    protected EngineTest()
    {
        Engine.resetForTests();
        PowderRun.UI.Comfort.ComfortOptions.reset();
        Engine.rethrowErrors = true;
        Log.toConsole = false;
        Log.capture = log.Add;
        Rand.InitState(7);
        // segments built without a world start see a pinned profile, whatever test ran before
        PowderRun.World.Slope.seedNoise(7);
        scene = SceneManager.loadEmpty("Test");
    }

    /// <summary>One frame with <paramref name="k"/> pressed, then let go (what a frame's actions read as one press).</summary>
    protected static void pressFrame(Key k)
    {
        Input.simulate(k, true);
        frames(1);
        Input.beginFrame();
        Input.simulate(k, false);
        Input.beginFrame();
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, in real time (an exchange on real sockets or another
    /// thread goes on meanwhile); gives up after <paramref name="seconds"/> naming <paramref name="what"/>.
    /// </summary>
    protected static void framesUntil(Func<bool> done, string what, int seconds = 15)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(seconds)) throw new TimeoutException("gave up waiting for " + what);
            Engine.RunFrame(1f / 60f);
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs frames of 1/60 s (or <paramref name="dt"/>).</summary>
    protected static void frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame(dt);
    }

    public virtual void Dispose()
    {
        Log.capture = null;
        Engine.rethrowErrors = false;
        Engine.resetForTests();
    }
}
