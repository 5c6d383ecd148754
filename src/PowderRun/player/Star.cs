namespace PowderRun.Player;

/// <summary>
/// A star beside the path: it bobs in place, rises and grows in over the band ahead of the camera in
/// which the world rises, and once the ball comes within reach it flies along a curve into the ball's
/// centre, where it is collected. A flight once begun always ends at the ball. The bob and the rise-in
/// follow the frames drawn, so they move only the look (the model's child): the object itself, with its
/// trigger, moves only in physics steps, so a run's physics never depends on the frames drawn.
/// </summary>
public sealed class Star : Component
{
    public Vector3 origin;
    public bool attract;
    public float spawnTime = -1f;
    public Vector3 start;
    public SnowBall? ball;
    public Vector3 initScale;
    /// <summary>What the frames move and scale: the model's child (a star without one keeps its look still).</summary>
    public Transform? look;

    public override void Start()
    {
        origin = transform.position;
        ball = SnowBall.hasInstance ? SnowBall.instance : null;
        look = transform.childCount > 0 ? transform.GetChild(0) : null;
        if (look == null) return;
        initScale = look.localScale;
        look.localScale = Vector3.Zero;
    }

    /// <summary>Physics steps since the flight began: the flight follows the run's steps, not the frames drawn.</summary>
    public int flightSteps;
    /// <summary>Where the flight has carried the star (the look's rise-in offset, which follows the camera, comes on top).</summary>
    public Vector3 flightPosition;

    /// <summary>The pull and the flight, once a physics step, so that a run collects the same stars at any frame rate.</summary>
    public override void FixedUpdate()
    {
        var b = ball;
        if (b == null || b.isDestroyed || b.gameState != SnowBall.STATE.START) return;
        var bp = b.transform.position;
        float r = b.getActualRadius();
        if (!attract)
        {
            float m = b.getMagnetRadius();
            // the resting place, not the bobbing one: the bob follows the clock of the frames
            if (Vector3.DistanceSquared(origin, bp) >= (r + 1f + m) * (r + 1f + m)) return;
            attract = true;
            start = origin;
            flightSteps = 0;
        }
        flightSteps++;
        float t = Mathf.Clamp01(4f * flightSteps * Time.FIXED_STEP);
        var p1 = new Vector3(start.X, (start.Y + bp.Y) / 2f, bp.Z);
        var a = Vector3.Lerp(start, p1, t);
        var bb = Vector3.Lerp(p1, bp, t);
        flightPosition = Vector3.Lerp(a, bb, t);
        transform.position = flightPosition;
        if (Vector3.Distance(bp, flightPosition) <= r) b.StarCollect(sceneObject);
    }

    /// <summary>The look of the frame: the rise-in scale and offset, and the bob while the star waits.</summary>
    public override void Update()
    {
        var b = ball;
        if (look == null || b == null || b.isDestroyed || b.gameState != SnowBall.STATE.START) return;
        var p = transform.position;
        float camZ = b.cam != null ? b.cam.transform.position.Z : b.transform.position.Z;
        float c = b._AnimationDuration > 0f ? Mathf.Clamp01((p.Z - camZ - b._AnimationStart) / b._AnimationDuration) : 0f;
        float s = growIn(c);
        look.localScale = initScale * s;
        float bob = attract ? 0f : 0.5f * MathF.Sin(2f * Time.time);
        look.localPosition = new Vector3(0f, bob + s - 1f, 0f);
    }

    /// <summary>1 near the camera, 0 at the far end of the rise-in band.</summary>
    public static float growIn(float c) => 1f + 2.3f * c * c - 3.3f * c * c * c;
}
