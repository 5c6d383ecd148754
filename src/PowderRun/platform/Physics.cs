namespace PowderRun.Platform;

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Vector3 point, normal;
    public float distance;
    public Collider collider;
    public readonly SceneObject sceneObject => collider.sceneObject;
}

/// <summary>Queries of the active scene's physics world. CONTRACT STUB.</summary>
public static class Physics
{
    public static Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Casts a ray against non-trigger colliders on the layers of <paramref name="layerMask"/>, up to <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.ALL)
    {
        hit = default;
        return false;
    }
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
