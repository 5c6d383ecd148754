namespace PowderRun.Platform;

/// <summary>The physics world of one scene (Jitter2). Placeholder until the physics layer lands.</summary>
public sealed class PhysicsWorld
{
    public readonly Scene scene;
    public PhysicsWorld(Scene scene) => this.scene = scene;
    internal void step(float dt) { }
    internal void dispose() { }
}
