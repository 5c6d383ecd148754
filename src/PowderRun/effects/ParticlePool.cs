namespace PowderRun.Effects;

/// <summary>
/// A fixed set of small flakes (one mesh and material for all) that the feedback effects throw: snow
/// trail, spray, landing puffs, debris. Every flake object is made once when the pool wakes; emitting
/// takes the oldest flake when all are in use, so a burst never allocates and never grows the pool.
/// Flakes fall under <see cref="gravity"/>, slow with <see cref="drag"/>, shrink to nothing over their
/// life and stop drawing when it ends.
/// </summary>
public sealed class ParticlePool : Component
{
    public Mesh? mesh;
    public Material? material;
    public int capacity = 64;
    public float gravity = 9f;
    /// <summary>Share of the speed lost per second.</summary>
    public float drag = 2f;
    /// <summary>Flakes shrink only over the last part of their life (0: from the start, 1: never).</summary>
    public float holdShare;
    /// <summary>Flakes tumble at up to this many degrees per second.</summary>
    public float spin = 540f;

    Transform[] flakes = Array.Empty<Transform>();
    MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    Vector3[] velocity = Array.Empty<Vector3>(), scale = Array.Empty<Vector3>(), spins = Array.Empty<Vector3>();
    float[] age = Array.Empty<float>(), life = Array.Empty<float>();
    int next;

    /// <summary>Flakes alive now.</summary>
    public int aliveCount { get; private set; }

    public override void Awake()
    {
        int n = Math.Max(1, capacity);
        flakes = new Transform[n];
        renderers = new MeshRenderer[n];
        velocity = new Vector3[n]; scale = new Vector3[n]; spins = new Vector3[n];
        age = new float[n]; life = new float[n];
        for (int i = 0; i < n; i++)
        {
            var o = new SceneObject("Flake") { layer = sceneObject.layer };
            o.transform.SetParent(transform, false);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = material;
            r.castShadows = false;
            r.receiveShadows = false;
            r.enabled = false;
            flakes[i] = o.transform;
            renderers[i] = r;
        }
    }

    /// <summary>Throws one flake from <paramref name="position"/> (world space) for <paramref name="seconds"/>.</summary>
    public void emit(Vector3 position, Vector3 speed, Vector3 size, float seconds)
        => emit(position, speed, size, seconds, spin > 0f ? Rand.cosmetic.rotation : Quaternion.Identity);

    /// <summary>As <see cref="emit(Vector3, Vector3, Vector3, float)"/>, turned to <paramref name="rotation"/> (a flake laid on a slope).</summary>
    public void emit(Vector3 position, Vector3 speed, Vector3 size, float seconds, Quaternion rotation)
    {
        if (flakes.Length == 0 || seconds <= 0f) return;
        int i = next;
        next = (next + 1) % flakes.Length;
        if (!renderers[i].enabled) { renderers[i].enabled = true; aliveCount++; }
        flakes[i].position = position;
        flakes[i].rotation = rotation;
        flakes[i].localScale = size;
        velocity[i] = speed;
        scale[i] = size;
        spins[i] = spin > 0f ? Rand.cosmetic.insideUnitSphere * spin : Vector3.Zero;
        age[i] = 0f;
        life[i] = seconds;
    }

    /// <summary>Puts every flake away (a new run, a scene change).</summary>
    public void clear()
    {
        for (int i = 0; i < renderers.Length; i++) renderers[i].enabled = false;
        aliveCount = 0;
    }

    public override void Update()
    {
        if (aliveCount == 0) return;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        float keep = MathF.Max(0f, 1f - drag * dt);
        var fall = new Vector3(0f, -gravity * dt, 0f);
        for (int i = 0; i < flakes.Length; i++)
        {
            if (!renderers[i].enabled) continue;
            age[i] += dt;
            if (age[i] >= life[i])
            {
                renderers[i].enabled = false;
                aliveCount--;
                continue;
            }
            velocity[i] = velocity[i] * keep + fall;
            var t = flakes[i];
            t.position += velocity[i] * dt;
            if (spins[i] != Vector3.Zero) t.Rotate(spins[i] * dt);
            t.localScale = scale[i] * shrink(age[i] / life[i], holdShare);
        }
    }

    /// <summary>The size factor at <paramref name="u"/> of the life (0 … 1): full until <paramref name="hold"/>, then down to 0.</summary>
    public static float shrink(float u, float hold)
    {
        if (u <= hold) return 1f;
        if (u >= 1f) return 0f;
        return 1f - (u - hold) / (1f - hold);
    }
}
