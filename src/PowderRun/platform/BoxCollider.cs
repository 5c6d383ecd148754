namespace PowderRun.Platform;

/// <summary>A box collider. CONTRACT STUB.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
    public Vector3 center;
}
