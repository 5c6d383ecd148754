namespace PowderRun.Player;

/// <summary>
/// A ball shattering into blocks: when it starts it fills a small sphere around itself with 50 little
/// physical cubes. The explosion behaviour on the same object then blows its children apart.
/// </summary>
public sealed class PixelBall : Component
{
    /// <summary>How many cubes a burst should have; the burst always makes <see cref="CUBES"/>.</summary>
    public int count = 100;
    public Material? pixelMaterial;
    /// <summary>The unit cube every block draws (scene configuration).</summary>
    public Mesh? cubeMesh;
    /// <summary>Mass of each block.</summary>
    public float cubeMass = 0.05f;

    public const int CUBES = 50;
    public const float CUBE_SCALE = 0.4f;
    public float startTime;

    public override void Start()
    {
        startTime = Time.time;
        var centre = transform.position;
        for (int i = 0; i < CUBES; i++)
        {
            var o = new SceneObject("Pixel") { layer = LayerMask.NameToLayer("Debris") };
            o.transform.position = centre + Rand.cosmetic.insideUnitSphere;
            o.transform.localScale = new Vector3(CUBE_SCALE);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = cubeMesh;
            r.material = pixelMaterial;
            var rb = o.AddComponent<Rigidbody>();
            rb.mass = cubeMass;
            o.AddComponent<BoxCollider>();
            o.transform.SetParent(transform, true);
        }
    }
}
