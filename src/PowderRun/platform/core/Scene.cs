namespace PowderRun.Platform.Core;

/// <summary>
/// One loaded scene: its root objects, the live components of each callback kind, its tasks and its
/// physics world. Loading another scene destroys this one's objects.
/// </summary>
public sealed class Scene
{
    public readonly string name;
    internal readonly List<SceneObject> roots = new();
    internal readonly TaskRunner tasks = new();
    public readonly PhysicsWorld physics;

    readonly ComponentList updates = new(0), fixedUpdates = new(1), lateUpdates = new(2);
    readonly List<Component> pendingStart = new();
    readonly List<Component> pendingAwake = new();
    readonly List<(SceneObject? obj, Component? comp, float at)> destroyQueue = new();
    readonly List<Component> all = new();
    int buildDepth;

    public Scene(string name)
    {
        this.name = name;
        physics = new PhysicsWorld(this);
    }

    public IReadOnlyList<SceneObject> rootObjects => roots;

    /// <summary>
    /// Runs <paramref name="build"/> with awakening deferred until it returns, so that components are
    /// configured before their <c>Awake</c>. Scene builders and templates use it; it nests.
    /// </summary>
    public void buildScope(Action build)
    {
        buildDepth++;
        try { build(); }
        finally
        {
            buildDepth--;
            if (buildDepth == 0) flushAwake();
        }
    }

    internal bool building => buildDepth > 0;

    internal void componentAdded(Component c)
    {
        all.Add(c);
        if (!c.sceneObject.activeInHierarchy) return; // awakened on first activation
        requestAwake(c);
    }

    internal void requestAwake(Component c)
    {
        if (buildDepth > 0) { pendingAwake.Add(c); return; }
        c.awaken();
    }

    void flushAwake()
    {
        // awakening may add more components; walk by index
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            var c = pendingAwake[i];
            if (!c.destroyed && c.sceneObject.activeInHierarchy) c.awaken();
        }
        pendingAwake.Clear();
    }

    internal void register(Component c)
    {
        if (!c.started && c.kind.hasStart) pendingStart.Add(c);
        else c.started = true;
        if (c.kind.hasUpdate) updates.add(c);
        if (c.kind.hasFixedUpdate) fixedUpdates.add(c);
        if (c.kind.hasLateUpdate) lateUpdates.add(c);
    }

    internal void unregister(Component c)
    {
        updates.remove(c);
        fixedUpdates.remove(c);
        lateUpdates.remove(c);
    }

    internal void runStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.started || c.destroyed) continue;
            if (!c.isActiveAndEnabled) continue; // stays pending? it will be re-added on enable
            c.started = true;
            try { c.Start(); } catch (Exception e) { report(c, "Start", e); }
        }
        pendingStart.RemoveAll(static c => c.started || c.destroyed);
    }

    internal void runFixedUpdates() => run(fixedUpdates, 1);
    internal void runUpdates() => run(updates, 0);
    internal void runLateUpdates() => run(lateUpdates, 2);

    void run(ComponentList list, int which)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || c.destroyed || !c.started) continue;
            try
            {
                switch (which)
                {
                    case 0: c.Update(); break;
                    case 1: c.FixedUpdate(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e) { report(c, which == 0 ? "Update" : which == 1 ? "FixedUpdate" : "LateUpdate", e); }
        }
        list.compact();
    }

    static void report(Component c, string where, Exception e)
    {
        // a failing behaviour must not take the frame down with it; the log keeps the trace
        Log.Line(where + " error in " + c.GetType().Name + " on '" + (c.isDestroyed ? "?" : c.name) + "': " + e);
        if (Engine.rethrowErrors) throw new ComponentException(where + " failed in " + c.GetType().Name, e);
    }

    internal void queueDestroy(SceneObject obj, float delay) => destroyQueue.Add((obj, null, Time.time + delay));
    internal void queueDestroy(Component c) => destroyQueue.Add((null, c, Time.time));

    internal void processDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        float now = Time.time;
        // destruction can queue more destruction, so walk by index and keep what is not due yet
        int kept = 0;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var entry = destroyQueue[i];
            if (entry.at > now) { destroyQueue[kept++] = entry; continue; }
            if (entry.obj != null) entry.obj.destroyNow();
            else if (entry.comp != null && !entry.comp.destroyed) { entry.comp.destroyNow(); entry.comp.sceneObject.removeComponent(entry.comp); }
        }
        destroyQueue.RemoveRange(kept, destroyQueue.Count - kept);
        // a destroyed component still holds what it used (a row's renderer its mesh, a collider its
        // triangles) until it leaves this list, so let only a few wait: waiting for the list to double
        // kept hundreds of dead rows' meshes, tens of megabytes, alive at a time
        if (all.Count - liveEstimate() > MAX_DESTROYED_KEPT) all.RemoveAll(static c => c.destroyed);
    }

    const int MAX_DESTROYED_KEPT = 32;

    int liveEstimate() { int n = 0; foreach (var c in all) if (!c.destroyed) n++; return n; }

    /// <summary>Calls <paramref name="action"/> for every live component (focus changes, broadcasts).</summary>
    public void forEachComponent(Action<Component> action)
    {
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.destroyed && c.isActiveAndEnabled) action(c);
        }
    }

    /// <summary>The live components of a type, in creation order.</summary>
    public List<T> findAll<T>(List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        foreach (var c in all) if (c is T t && !c.destroyed && c.isActiveAndEnabled) into.Add(t);
        return into;
    }

    public T? findFirst<T>() where T : class
    {
        foreach (var c in all) if (c is T t && !c.destroyed && c.isActiveAndEnabled) return t;
        return null;
    }

    internal SceneObject? find(string objName)
    {
        foreach (var r in roots)
        {
            var f = findIn(r, objName);
            if (f != null) return f;
        }
        return null;
    }

    static SceneObject? findIn(SceneObject o, string objName)
    {
        if (!o.activeInHierarchy) return null;
        if (o.name == objName) return o;
        foreach (var c in o.transform.children)
        {
            var f = findIn(c.sceneObject, objName);
            if (f != null) return f;
        }
        return null;
    }

    internal void unload()
    {
        tasks.stopAll();
        for (int i = roots.Count - 1; i >= 0; i--)
            if (i < roots.Count) roots[i].destroyNow();
        roots.Clear();
        all.Clear();
        destroyQueue.Clear();
        pendingStart.Clear();
        physics.dispose();
    }
}

/// <summary>An exception escaping a component callback while <see cref="Engine.rethrowErrors"/> is set (tests).</summary>
public sealed class ComponentException : Exception
{
    public ComponentException(string message, Exception inner) : base(message, inner) { }
}
