namespace PowderRun.Platform;

/// <summary>Draws a mesh with a material at its object's transform while enabled and active. CONTRACT STUB.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    public Material? material;
    public bool castShadows = true;
}
