namespace PowderRun.World;

/// <summary>
/// A soft dark disc under a prop that sits it on the ground on every graphics preset (real shadows are the
/// high preset's). It is a child of the prop, laid on the ground found under the prop's foot once each time
/// the prop is placed (props stand still), and is drawn with one shared mesh and material for all props.
/// </summary>
public sealed class GroundShadow : Component
{
    /// <summary>
    /// Lifts the disc off the ground found by the ray: the drawn snow lies up to a few tenths above the ground's
    /// collider, and a disc below it would never show.
    /// </summary>
    public const float LIFT = 0.35f;
    /// <summary>How dark the middle of the disc is (alpha); the rim is clear.</summary>
    public const float DARKNESS = 0.38f;
    /// <summary>Frames to wait for the ground's collider under a newly placed prop before the slope's profile is used.</summary>
    const int GROUND_WAIT = 30;
    const int RIM_POINTS = 16;
    static readonly int terrainMask = LayerMask.GetMask("Terrain");
    static Mesh? sharedDisc;
    static Material? sharedMaterial;

    Vector3 placedAt = new(float.NaN);
    int waited;

    /// <summary>True once the disc lies on the ground under the prop's present place.</summary>
    public bool placed { get; private set; }

    /// <summary>Puts a disc of <paramref name="radius"/> (in the prop's own units) under <paramref name="prop"/>.</summary>
    public static GroundShadow attach(Transform prop, float radius)
    {
        var o = new SceneObject("Ground shadow") { layer = prop.sceneObject.layer };
        o.transform.SetParent(prop, false);
        o.transform.localScale = new Vector3(radius, radius, radius);
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = sharedDisc ??= discMesh();
        r.material = sharedMaterial ??= shadowMaterial();
        r.castShadows = false;
        r.receiveShadows = false;
        return o.AddComponent<GroundShadow>();
    }

    static Material shadowMaterial()
    {
        var m = new Material(Shader.Find("Unlit")) { name = "Prop shadow", transparent = true, doubleSided = true };
        m.color = new ColorF(0.03f, 0.05f, 0.1f, DARKNESS);
        return m;
    }

    static Mesh discMesh()
    {
        var v = new Vector3[RIM_POINTS + 1];
        var c = new ColorF[RIM_POINTS + 1];
        var t = new int[RIM_POINTS * 3];
        c[0] = ColorF.white;
        for (int i = 0; i < RIM_POINTS; i++)
        {
            float a = i * MathF.Tau / RIM_POINTS;
            v[i + 1] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            c[i + 1] = new ColorF(1f, 1f, 1f, 0f);
            t[3 * i] = 0; t[3 * i + 1] = i + 1; t[3 * i + 2] = i + 1 < RIM_POINTS ? i + 2 : 1;
        }
        var m = new Mesh { name = "Prop shadow", vertices = v, colors = c, triangles = t };
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    public override void OnEnable()
    {
        placed = false;
        waited = 0;
        placedAt = new Vector3(float.NaN);
    }

    public override void LateUpdate()
    {
        var parent = transform.parent;
        if (parent == null) return;
        var p = parent.position;
        if (placed && p == placedAt) return;
        if (p != placedAt) { placedAt = p; waited = 0; placed = false; }
        Vector3 ground, n;
        if (Physics.Raycast(p + new Vector3(0f, 12f, 0f), -Vector3.UnitY, out var hit, 24f, terrainMask))
        {
            ground = hit.point;
            n = hit.normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.normal) : Vector3.UnitY;
        }
        else if (++waited >= GROUND_WAIT && WorldManager.hasInstance && WorldManager.instance.isSlopeAt(p.Z - 1f) && WorldManager.instance.isSlopeAt(p.Z + 1f))
        {
            var w = WorldManager.instance;
            float dh = (w.getSlopeHeightAt(p.Z + 1f) - w.getSlopeHeightAt(p.Z - 1f)) / 2f;
            ground = p;
            n = Vector3.Normalize(new Vector3(0f, 1f, -dh));
        }
        else return;
        transform.rotation = fromUp(n);
        transform.position = ground + n * LIFT;
        placed = true;
    }

    static Quaternion fromUp(Vector3 n)
    {
        var axis = Vector3.Cross(Vector3.UnitY, n);
        if (axis.LengthSquared() < 1e-10f) return n.Y > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.Normalize(new Quaternion(axis, 1f + n.Y));
    }
}
