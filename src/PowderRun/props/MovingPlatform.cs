namespace PowderRun.Props;

/// <summary>Slides its object from side to side across the slope between two world x turning points.</summary>
public sealed class MovingPlatform : Component
{
    /// <summary>Scene configuration: the right and left turning points (world x).</summary>
    public float maxX = 5f, minX = -5f;

    float vel;
    int dir = 1;

    /// <summary>Units per second: 3, 4 or 5, drawn when the platform is made (with its row, from the world stream).</summary>
    public float speed => vel;
    /// <summary>+1 toward +x, −1 toward −x.</summary>
    public int direction => dir;

    public override void Awake()
    {
        vel = Rand.world.Range(3, 6);
        dir = Rand.world.Range(0f, 1f) > 0.5f ? 1 : -1;
    }

    // moved in physics steps: a run meets the same platform wherever its frames fall
    public override void FixedUpdate()
    {
        var p = transform.position;
        // It may overshoot a turning point by one frame's travel before it turns back.
        if (p.X > maxX) dir = -1;
        else if (p.X < minX) dir = 1;
        p.X += Time.fixedDeltaTime * vel * dir;
        transform.position = p;
    }
}
