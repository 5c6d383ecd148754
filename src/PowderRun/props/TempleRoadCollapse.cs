namespace PowderRun.Props;

/// <summary>
/// On the trigger above a temple-road piece: once anything enters, the piece (the trigger's parent)
/// rolls about the world z axis and sinks, until its row is cleared. Each piece draws its own roll
/// speed (10 to 21 degrees a second, either way) and sinking speed.
/// </summary>
public sealed class TempleRoadCollapse : Component
{
    float rotVelocity;
    float fallVelocity;
    bool entered;

    public float rollSpeed => rotVelocity;
    public float sinkSpeed => fallVelocity;
    public bool collapsing => entered;

    // drawn when the piece is made, with its row: a later start would interleave with other rows' draws
    public override void Awake()
    {
        float r = Rand.world.Range(-11f, 11f);
        rotVelocity = r > 0f ? r + 10f : r - 10f;
        fallVelocity = Rand.world.Range(0f, 0.7f);
    }

    public override void OnTriggerEnter(Collider other) => entered = true;

    // moved in physics steps: a run meets the same platform wherever its frames fall
    public override void FixedUpdate()
    {
        if (!entered) return;
        var piece = transform.parent;
        if (piece == null) return;
        float dt = Time.fixedDeltaTime;
        piece.Rotate(new Vector3(0f, 0f, rotVelocity * dt), worldSpace: true);
        piece.position -= new Vector3(0f, fallVelocity * dt, 0f);
    }
}
