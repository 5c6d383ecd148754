using PowderRun.World;
namespace PowderRun.Player;

/// <summary>
/// A soft dark disc on the ground under the ball: it sits the ball on the slope on every graphics preset
/// (the sun's real shadows are the high preset's). It lies on the ground found straight below the ball,
/// tilted to it, grows with the ball and fades as the ball leaves the ground.
/// </summary>
public sealed class BallShadow : Component
{
    /// <summary>Points on the disc's rim; the centre is dark and the rim clear.</summary>
    const int RIM_POINTS = 20;
    /// <summary>How dark the middle of the disc is (alpha), and how far the disc reaches past the ball's radius.</summary>
    public const float DARKNESS = 0.5f, SPREAD = 1.3f;
    /// <summary>Above this many radii between the ball's bottom and the ground the disc is gone.</summary>
    public const float FADE_HEIGHT = 3f;
    /// <summary>Lifts the disc off the ground so the two never fight over depth.</summary>
    const float LIFT = 0.04f;

    public SnowBall? ball;
    MeshRenderer? shown;
    Material? material;
    static readonly int terrainMask = LayerMask.GetMask("Terrain");

    /// <summary>The disc's darkness now: 0 when hidden.</summary>
    public float darkness { get; private set; }

    public override void Awake()
    {
        material = new Material(Shader.Find("Unlit")) { name = "Ball shadow", transparent = true, doubleSided = true };
        material.color = new ColorF(0.03f, 0.05f, 0.1f, 0f);
        shown = sceneObject.AddComponent<MeshRenderer>();
        shown.mesh = GroundShadow.discMesh("Ball shadow", RIM_POINTS);
        shown.material = material;
        shown.castShadows = false;
        shown.receiveShadows = false;
    }

    public override void LateUpdate()
    {
        if (shown == null || material == null) return;
        darkness = 0f;
        var b = ball;
        if (b != null && b.sceneObject.activeInHierarchy)
        {
            var p = b.transform.position;
            float r = b.getActualRadius();
            if (Physics.Raycast(p, -Vector3.UnitY, out var hit, r * (FADE_HEIGHT + 1f) + 1f, terrainMask))
            {
                float above = MathF.Max(0f, hit.distance - r);
                darkness = DARKNESS * (1f - Mathf.Clamp01(above / (FADE_HEIGHT * r)));
                var n = hit.normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.normal) : Vector3.UnitY;
                transform.position = hit.point + n * LIFT;
                transform.rotation = fromTo(Vector3.UnitY, n);
                float s = r * SPREAD * (1f + 0.3f * above / MathF.Max(r, 0.01f));
                transform.localScale = new Vector3(s, 1f, s);
            }
        }
        shown.enabled = darkness > 0.001f;
        var c = material.color;
        if (MathF.Abs(c.a - darkness) > 0.002f) material.color = new ColorF(c.r, c.g, c.b, darkness);
    }

    static Quaternion fromTo(Vector3 a, Vector3 b)
    {
        var axis = Vector3.Cross(a, b);
        float d = Vector3.Dot(a, b);
        if (axis.LengthSquared() < 1e-10f) return d > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.Normalize(new Quaternion(axis, 1f + d));
    }
}
