namespace PowderRun.Platform;

/// <summary>What a contact callback receives about the other object. Placeholder until the physics layer lands.</summary>
public sealed class Collision
{
    public Collider collider = null!;
    public SceneObject sceneObject => collider.sceneObject;
    public Vector3 point, normal, relativeVelocity;
}
