namespace PowderRun.Props;

/// <summary>One pool per prop kind, keyed by the kind's class name.</summary>
public sealed class PropPoolManager : Component
{
    static PropPoolManager? _instance;
    public static bool hasInstance => _instance != null;
    public static PropPoolManager instance => _instance ?? throw new InvalidOperationException("PropPoolManager.instance: no PropPoolManager in this scene");

    public readonly Dictionary<string, PropPool> pools = new();
    readonly List<PropPool> poolList = new();

    public override void Awake() => _instance = this;

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public PropPool getPool(Prop prop)
    {
        var key = prop.GetType().Name;
        if (!pools.TryGetValue(key, out var pool))
        {
            pool = new PropPool(prop);
            pools.Add(key, pool);
            poolList.Add(pool);
        }
        return pool;
    }

    /// <summary>Called by the world at each start, once every row has been released.</summary>
    public void startWorld()
    {
        for (int i = 0; i < poolList.Count; i++) poolList[i].startWorld();
    }

    public override void Update()
    {
        for (int i = 0; i < poolList.Count; i++) poolList[i].update();
    }
}
