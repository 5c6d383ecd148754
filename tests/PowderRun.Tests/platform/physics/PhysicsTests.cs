namespace PowderRun.Tests.Platform.Physics;

/// <summary>Base of the physics tests: scene builders for grounds, balls and probes, stepping by physics steps.</summary>
public abstract class PhysicsTests : EngineTest
{
    /// <summary>Runs <paramref name="n"/> frames of exactly one physics step each.</summary>
    protected static void steps(int n) => frames(n, Time.FIXED_STEP);

    /// <summary>
    /// A terrain-like mesh: <paramref name="rows"/> × <paramref name="cols"/> quads of size <paramref name="cell"/>
    /// from (x0, z0), each split into two triangles with their own vertices (as the row buffers are built),
    /// wound so that (b − a) × (c − a) points up, at the heights of <paramref name="height"/>(x, z).
    /// </summary>
    protected static Mesh gridMesh(int rows, int cols, float cell, float x0, float z0, Func<float, float, float> height)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        Vector3 p(float x, float z) => new(x, height(x, z), z);
        void tri(Vector3 a, Vector3 b, Vector3 c) { int i = v.Count; v.Add(a); v.Add(b); v.Add(c); t.Add(i); t.Add(i + 1); t.Add(i + 2); }
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                float x = x0 + c * cell, z = z0 + r * cell;
                var a = p(x, z); var b = p(x, z + cell); var cc = p(x + cell, z); var d = p(x + cell, z + cell);
                tri(a, b, cc);
                tri(cc, b, d);
            }
        return new Mesh { name = "grid", vertices = v.ToArray(), triangles = t.ToArray() };
    }

    protected static SceneObject ground(Mesh mesh, string tag = "Snow", string name = "Mesh Collider Snow")
    {
        var o = new SceneObject(name) { tag = tag, layer = LayerMask.NameToLayer("Terrain") };
        o.AddComponent<MeshCollider>().mesh = mesh;
        return o;
    }

    protected static SceneObject flatGround(float size = 40f, float y = 0f, string tag = "Snow")
        => ground(gridMesh((int)size, (int)size, 1f, -size / 2f, -size / 2f, (_, _) => y), tag);

    /// <summary>A ball like the game's: a unit-radius-0.5 sphere collider scaled to <paramref name="radius"/>, with a rigid body.</summary>
    protected SceneObject ball(Vector3 at, float radius = 1.75f, float mass = 1f, bool body = true, string tag = "Player")
    {
        SceneObject o = null!;
        scene.buildScope(() =>
        {
            o = new SceneObject("Ball") { tag = tag, layer = LayerMask.NameToLayer("Ball") };
            o.transform.position = at;
            o.transform.localScale = new Vector3(radius * 2f);
            o.AddComponent<SphereCollider>();
            if (body) o.AddComponent<Rigidbody>().mass = mass;
        });
        return o;
    }

    protected static SceneObject box(Vector3 at, Vector3 size, bool trigger = false, string tag = "Untagged", int layer = 0)
    {
        var o = new SceneObject("Box") { tag = tag, layer = layer };
        o.transform.position = at;
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return o;
    }

    /// <summary>Records the physics callbacks its object receives.</summary>
    public sealed class Probe : Component
    {
        public readonly List<string> calls = new();
        public int enters, stays, exits, triggerEnters, triggerExits;
        public Vector3 lastNormal, lastPoint;
        public Rigidbody? lastOtherBody;

        public override void OnCollisionEnter(Collision c) { enters++; calls.Add("enter " + c.sceneObject.tag); lastNormal = c.normal; lastPoint = c.point; lastOtherBody = c.rigidbody; }
        public override void OnCollisionStay(Collision c) { stays++; lastNormal = c.normal; }
        public override void OnCollisionExit(Collision c) { exits++; calls.Add("exit " + c.sceneObject.tag); }
        public override void OnTriggerEnter(Collider other) { triggerEnters++; calls.Add("trigger enter " + other.sceneObject.tag); }
        public override void OnTriggerExit(Collider other) { triggerExits++; calls.Add("trigger exit " + other.sceneObject.tag); }
    }
}
