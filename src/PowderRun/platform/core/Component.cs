namespace PowderRun.Platform.Core;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>. Lifecycle: <see cref="Awake"/> once when created
/// (publish <c>instance</c> here), <see cref="OnEnable"/>, <see cref="Start"/> before the first update,
/// then <see cref="Update"/>, <see cref="FixedUpdate"/> and <see cref="LateUpdate"/> while enabled and
/// active, <see cref="OnDisable"/>, <see cref="OnDestroy"/>. Components created while a scene or a
/// template is being built are awakened when the build ends, after their fields were configured.
/// </summary>
public abstract class Component
{
    SceneObject? _sceneObject;
    bool _enabled = true;
    internal bool awoken, started, destroyed, onEnableCalled;
    internal readonly int[] listSlots = { -1, -1, -1 };
    internal readonly ComponentKind kind;

    protected Component() => kind = ComponentKind.of(GetType());

    public SceneObject sceneObject => _sceneObject ?? throw new InvalidOperationException(GetType().Name + " is not attached to an object");
    public Transform transform => sceneObject.transform;
    public string name => sceneObject.name;
    public string tag => sceneObject.tag;
    public bool isDestroyed => destroyed;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject == null || !awoken || destroyed || !_sceneObject.activeInHierarchy) return;
            if (value) becameLive(); else becameDead();
        }
    }

    public bool isActiveAndEnabled => _enabled && !destroyed && _sceneObject != null && _sceneObject.activeInHierarchy && awoken;

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();

    // --- lifecycle, overridden by behaviours ---
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationFocus(bool focused) { }

    // --- physics callbacks; delivered to the components of both objects of a contact ---
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }

    // --- frame-stepped tasks ---

    /// <summary>Starts an iterator task on this component; it runs at once up to its first yield.</summary>
    public GameTask StartTask(IEnumerator routine)
    {
        if (_sceneObject == null || destroyed) throw new InvalidOperationException("StartTask on a detached or destroyed " + GetType().Name);
        var task = new GameTask(this, routine);
        _sceneObject.scene.tasks.start(task);
        return task;
    }

    public void StopTask(GameTask? task) { if (task != null && task.owner == this) task.stop(); }

    public void StopAllTasks() => _sceneObject?.scene.tasks.stopOwnedBy(this);

    // --- internal lifecycle plumbing ---

    internal void attach(SceneObject o) => _sceneObject = o;
    internal bool isAttached => _sceneObject != null;

    internal void awaken()
    {
        if (awoken || destroyed) return;
        awoken = true;
        Awake();
        if (!destroyed && _enabled && _sceneObject!.activeInHierarchy) becameLive();
    }

    internal void hierarchyActivated()
    {
        if (!awoken) { _sceneObject!.scene.requestAwake(this); return; }
        if (_enabled) becameLive();
    }

    internal void hierarchyDeactivated()
    {
        // tasks stop with their object's deactivation, as they would when it is destroyed
        _sceneObject?.scene.tasks.stopOwnedBy(this);
        if (awoken && _enabled) becameDead();
    }

    void becameLive()
    {
        if (onEnableCalled) return;
        onEnableCalled = true;
        _sceneObject!.scene.register(this);
        OnEnable();
    }

    void becameDead()
    {
        if (!onEnableCalled) return;
        onEnableCalled = false;
        _sceneObject!.scene.unregister(this);
        OnDisable();
    }

    internal void destroyNow()
    {
        if (destroyed) return;
        if (_sceneObject != null)
        {
            _sceneObject.scene.tasks.stopOwnedBy(this);
            becameDead();
        }
        destroyed = true;
        if (awoken) OnDestroy();
    }
}
