namespace PowderRun.Platform.Core;

/// <summary>A background scene load: progress rises to 0.9 while preparing, then waits for <see cref="allowSceneActivation"/>.</summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    public readonly string sceneName;
    internal IEnumerator<float>? prepare;
    internal bool prepared;
    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; internal set; }
    public bool keepWaiting => !isDone;

    internal SceneLoadOperation(string name) => sceneName = name;
}

/// <summary>
/// Scenes by name: each registered scene has a builder (creates its objects and sets their
/// configuration) and optionally a preparation that runs a step per frame during a background load
/// (building shared assets), yielding its progress from 0 to 1.
/// </summary>
public static class SceneManager
{
    sealed record Definition(Action build, Func<IEnumerable<float>>? prepare);

    static readonly Dictionary<string, Definition> definitions = new();
    static Scene? _active;
    static string? pendingLoad;
    static SceneLoadOperation? asyncLoad;

    /// <summary>The running scene. Before any load, an empty scene named "" so objects always have a home.</summary>
    public static Scene activeScene => _active ??= new Scene("");

    public static event Action<Scene>? sceneLoaded;

    public static void register(string name, Action build, Func<IEnumerable<float>>? prepare = null)
        => definitions[name] = new Definition(build, prepare);

    public static bool isRegistered(string name) => definitions.ContainsKey(name);

    /// <summary>Loads a scene at the end of the current frame.</summary>
    public static void LoadScene(string name)
    {
        if (!definitions.ContainsKey(name)) throw new ArgumentException("unknown scene: " + name);
        pendingLoad = name;
    }

    /// <summary>Starts a background load; see <see cref="SceneLoadOperation"/>.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!definitions.TryGetValue(name, out var def)) throw new ArgumentException("unknown scene: " + name);
        var op = new SceneLoadOperation(name) { prepare = def.prepare?.Invoke().GetEnumerator() };
        asyncLoad = op;
        return op;
    }

    /// <summary>Replaces the active scene now (start-up and tests).</summary>
    public static Scene loadNow(string name)
    {
        if (!definitions.TryGetValue(name, out var def)) throw new ArgumentException("unknown scene: " + name);
        if (def.prepare != null) foreach (var _ in def.prepare()) { }
        return activate(name, def);
    }

    /// <summary>Replaces the active scene with a fresh empty one built by <paramref name="build"/> (tests).</summary>
    public static Scene loadEmpty(string name, Action? build = null)
    {
        var def = new Definition(build ?? (() => { }), null);
        return activate(name, def);
    }

    static Scene activate(string name, Definition def)
    {
        _active?.unload();
        var scene = new Scene(name);
        _active = scene;
        Log.Line("Scene " + name);
        scene.buildScope(def.build);
        sceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Per frame: advances a background load by one preparation step.</summary>
    internal static void stepBackgroundLoad()
    {
        var op = asyncLoad;
        if (op == null || op.isDone) return;
        if (!op.prepared)
        {
            if (op.prepare != null && op.prepare.MoveNext()) op.progress = 0.9f * Mathf.Clamp01(op.prepare.Current);
            else { op.prepared = true; op.progress = 0.9f; }
        }
        if (op.prepared && op.allowSceneActivation) pendingLoad = op.sceneName;
    }

    /// <summary>End of frame: performs a requested load.</summary>
    internal static void applyPendingLoad()
    {
        if (pendingLoad == null) return;
        var name = pendingLoad;
        pendingLoad = null;
        var op = asyncLoad;
        activate(name, definitions[name]);
        if (op != null && op.sceneName == name)
        {
            op.progress = 1f;
            op.isDone = true;
            asyncLoad = null;
        }
    }

    /// <summary>Destroys the running scene's objects before the process ends (their GPU and audio handles go with them).</summary>
    internal static void unloadForExit()
    {
        _active?.unload();
        _active = null;
        pendingLoad = null;
        asyncLoad = null;
    }

    /// <summary>Forgets every scene and definition (tests).</summary>
    internal static void resetAll()
    {
        _active?.unload();
        _active = null;
        pendingLoad = null;
        asyncLoad = null;
    }
}
