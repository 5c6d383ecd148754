namespace PowderRun.UI.Shop;

/// <summary>
/// A collected star's icon flying to the star counter: along a quadratic curve from where the star was
/// seen to (−30, −30) from its anchor (the counter's corner), shrinking from 1.5 to 0.75 and spinning,
/// then gone after <see cref="animationTime"/>.
/// </summary>
public sealed class StarImageAnimation : Component
{
    public Vector2 initPos;
    public float targetX, targetY;
    public float startTime;
    public RectTransform? rectTransform;
    /// <summary>Seconds of flight (scene configuration; the ball sets 0.6).</summary>
    public float animationTime = 0.6f;

    static readonly Vector2 END = new(-30f, -30f);

    public override void Start()
    {
        rectTransform ??= GetComponent<RectTransform>();
        startTime = Time.time;
        if (rectTransform != null) initPos = rectTransform.anchoredPosition;
    }

    public override void Update()
    {
        float u = animationTime > 0f ? (Time.time - startTime) / animationTime : 1f;
        if (u >= 1f)
        {
            SceneObject.Destroy(sceneObject);
            return;
        }
        float s = u * u;
        if (rectTransform != null) rectTransform.anchoredPosition = bezier(initPos, s);
        float k = Mathf.Lerp(1.5f, 0.75f, s);
        transform.localScale = new Vector3(k, k, k);
        transform.localRotation = Quaternion.Concatenate(transform.localRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 3600f * Mathf.Deg2Rad * Time.deltaTime));
    }

    /// <summary>The flight's point at <paramref name="s"/> (0 … 1) from <paramref name="p0"/>, bending through (p0.x, −30).</summary>
    public static Vector2 bezier(Vector2 p0, float s)
    {
        var p1 = new Vector2(p0.X, -30f);
        return Vector2.Lerp(Vector2.Lerp(p0, p1, s), Vector2.Lerp(p1, END, s), s);
    }
}
