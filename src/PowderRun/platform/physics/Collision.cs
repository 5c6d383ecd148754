namespace PowderRun.Platform.Physics;

/// <summary>
/// What a contact callback receives about the other object. The physics world reuses one instance per
/// side for every callback: read it inside the callback, don't keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider collider = null!;
    /// <summary>The other collider's object (its tag names the surface).</summary>
    public SceneObject sceneObject => collider.sceneObject;
    public Transform transform => collider.transform;
    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? rigidbody;
    /// <summary>This side's collider.</summary>
    public Collider thisCollider = null!;
    /// <summary>A contact point (world space) and the normal there, pointing from the other collider towards this one.</summary>
    public Vector3 point, normal;
    /// <summary>This body's velocity minus the other's at the time of the report.</summary>
    public Vector3 relativeVelocity;
    /// <summary>How many contact points the pair has (at least 1 on enter and stay; 0 on exit).</summary>
    public int contactCount;

    public string tag => collider.sceneObject.tag;
}
