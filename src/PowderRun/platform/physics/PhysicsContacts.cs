namespace PowderRun.Platform.Physics;

/// <summary>Two colliders in a fixed order (lower id first), the key of contact and trigger state.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public readonly Collider a, b;

    ColliderPair(Collider a, Collider b) { this.a = a; this.b = b; }

    public static ColliderPair of(Collider x, Collider y) => x.id <= y.id ? new(x, y) : new(y, x);

    public bool Equals(ColliderPair o) => ReferenceEquals(a, o.a) && ReferenceEquals(b, o.b);
    public override bool Equals(object? obj) => obj is ColliderPair o && Equals(o);
    public override int GetHashCode() => a.id * 486187739 ^ b.id;
}

/// <summary>A contact of a pair as seen from its first collider (<see cref="ColliderPair.a"/>).</summary>
internal struct ContactInfo
{
    public Vector3 point;
    /// <summary>From b towards a.</summary>
    public Vector3 normal;
    /// <summary>a's velocity minus b's.</summary>
    public Vector3 relativeVelocity;
    public int count;
    /// <summary>Normal impulse of the reported point (which of a pair's points is reported).</summary>
    public float impulse;
    /// <summary>The objects of the rigid bodies at the time (callbacks reach them even after a collider left its body).</summary>
    public SceneObject? bodyOwnerA, bodyOwnerB;
}

internal enum PhysicsEventKind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

internal struct PhysicsEvent
{
    public PhysicsEventKind kind;
    public ColliderPair pair;
    public ContactInfo info;
}
