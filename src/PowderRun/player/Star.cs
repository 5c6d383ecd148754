namespace PowderRun.Player;

/// <summary>
/// A star beside the path: it bobs in place, rises and grows in over the band ahead of the camera in
/// which the world rises, and once the ball comes within reach it flies along a curve into the ball's
/// centre, where it is collected. A flight once begun always ends at the ball.
/// </summary>
public sealed class Star : Component
{
    public Vector3 origin;
    public bool attract;
    public float spawnTime = -1f;
    public Vector3 start;
    public float startTime;
    public SnowBall? ball;
    public Vector3 initScale;

    public override void Start()
    {
        origin = transform.position;
        ball = SnowBall.hasInstance ? SnowBall.instance : null;
        initScale = transform.localScale;
        transform.localScale = Vector3.Zero;
    }

    public override void Update()
    {
        var b = ball;
        if (b == null || b.isDestroyed || b.gameState != SnowBall.STATE.START) return;
        var bp = b.transform.position;
        float r = b.getActualRadius();
        float m = b.getMagnetRadius();
        var p = transform.position;
        if (!attract && Vector3.DistanceSquared(p, bp) < (r + 1f + m) * (r + 1f + m))
        {
            attract = true;
            startTime = Time.time;
            start = p;
        }

        float camZ = b.cam != null ? b.cam.transform.position.Z : bp.Z;
        float c = b._AnimationDuration > 0f ? Mathf.Clamp01((p.Z - camZ - b._AnimationStart) / b._AnimationDuration) : 0f;
        float s = growIn(c);
        transform.localScale = initScale * s;
        var o = new Vector3(0f, s - 1f, 0f);

        if (!attract)
        {
            transform.position = origin + new Vector3(0f, 0.5f * MathF.Sin(2f * Time.time), 0f) + o;
            return;
        }
        float t = Mathf.Clamp01(4f * (Time.time - startTime));
        var p1 = new Vector3(start.X, (start.Y + bp.Y) / 2f, bp.Z);
        var a = Vector3.Lerp(start, p1, t);
        var bb = Vector3.Lerp(p1, bp, t);
        var now = Vector3.Lerp(a, bb, t) + o;
        transform.position = now;
        if (Vector3.Distance(bp, now) <= r) b.StarCollect(sceneObject);
    }

    /// <summary>1 near the camera, 0 at the far end of the rise-in band.</summary>
    public static float growIn(float c) => 1f + 2.3f * c * c - 3.3f * c * c * c;
}
