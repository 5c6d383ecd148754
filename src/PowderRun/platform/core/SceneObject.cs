/*
 * Builds the scene tree's nodes: each object pairs a Transform, which holds the parent and child
 * links, with a list of components. An object without a parent sits in its scene's root list, and
 * one with a parent sits in that parent's child list, so re-parenting and destruction go through
 * detachFromParent. The effective active state is cached per object and pushed down the tree by
 * refreshActive, which tells components only when it changes. Destroy queues removal with the
 * scene, while destroyNow takes the subtree down at once, children first.
 */
namespace PowderRun.Platform.Core;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, a <see cref="Transform"/> and components.
/// A new object joins the active scene as a root; <see cref="Transform.SetParent"/> moves it.
/// </summary>
public sealed class SceneObject
{
    public string name;
    public string tag = "Untagged";
    public int layer;
    public readonly Transform transform;
    public Scene scene { get; private set; }

    bool _activeSelf = true;
    /// <summary>
    /// The object's own flag combined with its ancestors', cached so reads need no walk up the
    /// tree. A write must also notify the components, as refreshActive and destroyNow do.
    /// </summary>
    bool _activeInHierarchy;
    internal readonly List<Component> components = new(2);

    public bool destroyed { get; private set; }
    /// <summary>True while the object exists (not destroyed).</summary>
    public bool alive => !destroyed;

    public SceneObject(string name = "Object") : this(name, SceneManager.activeScene) { }

    public SceneObject(string name, Scene scene)
    {
        this.name = name;
        this.scene = scene;
        transform = new Transform(this);
        scene.roots.Add(this);
        _activeInHierarchy = true;
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        // Under an inactive parent the own flag still changes, but refreshActive then finds the
        // effective state unchanged and no component is told. The new flag takes effect once the
        // parent is activated.
        if (_activeSelf == value || destroyed) return;
        _activeSelf = value;
        refreshActive();
    }

    internal void refreshActive()
    {
        // The parent's cached flag already covers everything above it, so one step up is enough; a
        // root counts as having an active parent.
        bool now = _activeSelf && (transform.parent?.sceneObject._activeInHierarchy ?? true);
        // An unchanged state ends the walk here, because the children's states depend on this one
        // and cannot have changed through it.
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < components.Count; i++) components[i].hierarchyActivated();
        }
        else
        {
            for (int i = 0; i < components.Count; i++) components[i].hierarchyDeactivated();
        }
        var ch = transform.children;
        // Children come last, since each reads the flag just written above. A child switched off
        // by its own flag stays inactive and hears nothing.
        for (int i = 0; i < ch.Count; i++) ch[i].sceneObject.refreshActive();
    }

    internal void detachFromParent()
    {
        // The parent link decides which list holds the object, so it is read before being cleared.
        // Afterwards the object is in neither list until SetParent adds it to one.
        var p = transform.parent;
        if (p != null) p.children.Remove(transform);
        else scene.roots.Remove(this);
        transform.clearParentLink();
    }

    internal void attachedToParent(SceneObject? parent)
    {
        if (parent == null) scene.roots.Add(this);
        // Needs the transform's parent link to be set already, because refreshActive reads it.
        // Moving an active object under an inactive parent deactivates its whole subtree here.
        refreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds an already constructed component (for components that take constructor arguments).</summary>
    public Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException("AddComponent on destroyed object " + name);
        if (c.isAttached) throw new InvalidOperationException("component already attached");
        // Attached and listed before the scene hears of it, so the component can already be found
        // on its object when componentAdded runs.
        c.attach(this);
        components.Add(c);
        scene.componentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // The order of adding decides which of several matches is returned. T may be an interface,
        // as the constraint asks only for a reference type.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The out value is null when the answer is false, despite its non-nullable type.
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // One inactive object closes off its whole subtree, as nothing below it can be active in
        // the hierarchy.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            // Depth first: a match deep under the first child wins over one directly on the second
            // child.
            var r = ch[i].sceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        // Matches are appended and a list passed in is not cleared. The recursion relies on this
        // to gather the whole subtree in one list.
        into ??= new List<T>();
        if (!includeInactive && !_activeInHierarchy) return into;
        GetComponents(into);
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++) ch[i].sceneObject.GetComponentsInChildren(includeInactive, into);
        return into;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts at this object itself and ignores active flags.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame (or after <paramref name="delay"/> seconds).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed) return;
        obj.scene.queueDestroy(obj, delay);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.destroyed || c.sceneObject == null) return;
        c.sceneObject.scene.queueDestroy(c);
    }

    /// <summary>Destroys at once; prefer <see cref="Destroy(SceneObject, float)"/> inside callbacks.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        obj.destroyNow();
    }

    internal void destroyNow()
    {
        if (destroyed) return;
        var ch = transform.children;
        // Runs backwards because each child removes itself from this list as it is destroyed;
        // counting up would skip siblings.
        for (int i = ch.Count - 1; i >= 0; i--) ch[i].sceneObject.destroyNow();
        if (_activeInHierarchy)
        {
            _activeInHierarchy = false;
            // Components hear the deactivation before any of them is destroyed, and only if the
            // object was still active in the hierarchy.
            for (int i = 0; i < components.Count; i++) components[i].hierarchyDeactivated();
        }
        for (int i = 0; i < components.Count; i++) components[i].destroyNow();
        components.Clear();
        // Set after the component callbacks, so during them the object still reports itself alive
        // and linked to its parent.
        destroyed = true;
        detachFromParent();
    }

    internal void removeComponent(Component c) => components.Remove(c);

    /// <summary>Finds an active object by name anywhere in the active scene.</summary>
    public static SceneObject? Find(string name) => SceneManager.activeScene.find(name);

    /// <summary>Instantiates a template (see <see cref="ObjectTemplate"/>).</summary>
    public static SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => template.instantiate(position, rotation, parent);

    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent = null)
        => template.instantiate(null, null, parent);

    public override string ToString() => name;
}
