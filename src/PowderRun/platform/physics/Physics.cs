namespace PowderRun.Platform.Physics;

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    public Vector3 point, normal;
    public float distance;
    public Collider collider;
    public readonly SceneObject sceneObject => collider.sceneObject;
    public readonly Transform transform => collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>
/// Queries of the active scene's physics world. Casts and overlaps skip trigger colliders and
/// colliders that contain the cast's origin; directions need not be normalised; distances are in
/// world units. Transform changes made by game code are taken into account before each query.
/// </summary>
public static class Physics
{
    public static Vector3 gravity = new(0f, -9.81f, 0f);

    static PhysicsWorld world => SceneManager.activeScene.physics;

    static readonly uint[] ignoredLayers = new uint[32];

    /// <summary>Colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (triggers still report).</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(nameof(a), "layers are 0 … 31");
        if (ignore) { ignoredLayers[a] |= 1u << b; ignoredLayers[b] |= 1u << a; }
        else { ignoredLayers[a] &= ~(1u << b); ignoredLayers[b] &= ~(1u << a); }
    }

    public static bool ignoresCollision(int a, int b) => (uint)a < 32 && (uint)b < 32 && (ignoredLayers[a] & (1u << b)) != 0;

    /// <summary>Builds the active scene's physics world afresh from what is in it now (see <see cref="PhysicsWorld.restart"/>).</summary>
    public static void startAfresh() => world.restart();

    /// <summary>Casts a ray against non-trigger colliders on the layers of <paramref name="layerMask"/>, up to <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.ALL)
        => world.raycast(origin, direction, maxDistance, layerMask, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.ALL)
        => world.raycast(origin, direction, maxDistance, layerMask, out _);

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>; the hit's distance is how far the centre travelled.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.ALL)
        => world.sphereCast(origin, radius, direction, maxDistance, layerMask, out hit);

    /// <summary>Adds to <paramref name="results"/> each collider overlapping the sphere once; returns how many were added.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.ALL, bool includeTriggers = false)
        => world.overlapSphere(center, radius, results, layerMask, includeTriggers);

    /// <summary>Applies transform changes made by game code to the physics world now (queries and steps do it themselves).</summary>
    public static void SyncTransforms() => world.syncTransforms();
}

/// <summary>Physics layers by name and index ("Terrain" = 10).</summary>
public static class LayerMask
{
    public const int ALL = ~0;
    static readonly string[] names = new string[32];

    static LayerMask()
    {
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
        names[8] = "Ball"; names[9] = "Prop"; names[10] = "Terrain"; names[11] = "Trigger"; names[12] = "Debris";
    }

    public static int NameToLayer(string name) => Array.IndexOf(names, name);
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames) { int i = NameToLayer(n); if (i >= 0) m |= 1 << i; }
        return m;
    }
}
