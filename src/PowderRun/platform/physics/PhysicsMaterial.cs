namespace PowderRun.Platform.Physics;

/// <summary>
/// Surface properties of a collider. Two touching surfaces use the average of their frictions and of
/// their bouncinesses.
/// </summary>
public sealed record PhysicsMaterial(string name = "Default", float dynamicFriction = 0.6f, float bounciness = 0f)
{
    public static readonly PhysicsMaterial standard = new();
}
