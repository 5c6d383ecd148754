namespace PowderRun.Platform;

/// <summary>A sphere collider. CONTRACT STUB.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
    public Vector3 center;
}
