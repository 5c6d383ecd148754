using System.Reflection;

namespace PowderRun.Platform.Physics;

/// <summary>The physics library as code outside the platform may see it: only its assembly (the start-up warm-up compiles it).</summary>
public static class PhysicsLibrary
{
    public static Assembly assembly => typeof(Jitter2.World).Assembly;
}
