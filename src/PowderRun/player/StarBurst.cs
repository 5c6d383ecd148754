/*
 * Start builds one child object per flake and fills parallel arrays of transforms, velocities and
 * spins; Update walks them by the same index each frame. The flake count and speed are read only
 * in Start, so they must be set before it runs, while lifetime and flakeSize are read again every
 * frame.
 */
namespace PowderRun.Player;

/// <summary>
/// The sparkle left where a star was collected: a handful of small golden flakes thrown outwards and
/// up, slowing, falling and shrinking away, after which the effect removes itself.
/// </summary>
public sealed class StarBurst : Component
{
    public Mesh? flakeMesh;
    public Material? flakeMaterial;
    public int flakes = 12;
    public float speed = 5.5f;
    public float lifetime = 0.6f;
    public float flakeSize = 0.22f;

    Transform[] parts = Array.Empty<Transform>();
    Vector3[] velocities = Array.Empty<Vector3>();
    Vector3[] spins = Array.Empty<Vector3>();
    float born;

    public override void Start()
    {
        born = Time.time;
        parts = new Transform[flakes];
        velocities = new Vector3[flakes];
        spins = new Vector3[flakes];
        for (int i = 0; i < flakes; i++)
        {
            var o = new SceneObject("Flake") { layer = sceneObject.layer };
            o.transform.SetParent(transform, false);
            o.transform.localScale = new Vector3(flakeSize);
            o.transform.rotation = Rand.cosmetic.rotation;
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = flakeMesh;
            r.material = flakeMaterial;
            r.castShadows = false;
            parts[i] = o.transform;
            var d = Rand.cosmetic.onUnitSphere;
            // Folds the height from -1..1 into 0.4..1.2, so even a direction pointing straight
            // down leaves upwards.
            d.Y = MathF.Abs(d.Y) * 0.8f + 0.4f;
            // Normalizing first undoes the stretch from the new height, leaving 3.3 to 5.5 at the
            // default speed.
            velocities[i] = Vector3.Normalize(d) * speed * Rand.cosmetic.Range(0.6f, 1f);
            spins[i] = Rand.cosmetic.insideUnitSphere * 720f;
        }
    }

    public override void Update()
    {
        float age = Time.time - born;
        // Leaving here also keeps a zero lifetime out of the division below.
        if (age >= lifetime)
        {
            SceneObject.Destroy(sceneObject);
            return;
        }
        float dt = Time.deltaTime;
        // Shrinks linearly: 0.22 becomes 0.11 halfway through.
        float s = flakeSize * (1f - age / lifetime);
        for (int i = 0; i < parts.Length; i++)
        {
            // The floor at 0 stops a frame longer than a third of a second from reversing the
            // flake.
            velocities[i] = velocities[i] * MathF.Max(0f, 1f - 3f * dt) + new Vector3(0f, -9f * dt, 0f);
            var t = parts[i];
            t.localPosition += velocities[i] * dt;
            t.Rotate(spins[i] * dt);
            t.localScale = new Vector3(s);
        }
    }
}
