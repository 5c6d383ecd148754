namespace PowderRun.Platform;

/// <summary>Base of the collider components. Placeholder until the physics layer lands.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
