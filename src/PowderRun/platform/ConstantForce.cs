namespace PowderRun.Platform;

/// <summary>Applies a constant world-space force to its object's rigid body every physics step. CONTRACT STUB.</summary>
public sealed class ConstantForce : Component
{
    public Vector3 force;
}
