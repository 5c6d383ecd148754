namespace PowderRun.Platform;

/// <summary>A static triangle-mesh collider (terrain). CONTRACT STUB.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? mesh;
}
