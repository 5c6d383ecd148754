namespace PowderRun.Dev;

/// <summary>
/// Rolls a ball over a small bumpy sheet in a private scene for a second of simulated time, once at
/// start-up. The physics library's and the contact bookkeeping's code is generic over their own value
/// types, which a background compile cannot reach; running it once here, while the game is loading,
/// keeps that compiling out of the first run's frames. Nothing of it stays behind.
/// </summary>
public static class PhysicsWarmup
{
    const int STEPS = 60;

    sealed class Listener : Component
    {
        public int contacts, triggers;
        public override void OnCollisionEnter(Collision c) => contacts++;
        public override void OnCollisionStay(Collision c) => contacts++;
        public override void OnCollisionExit(Collision c) => contacts++;
        public override void OnTriggerEnter(Collider other) => triggers++;
        public override void OnTriggerExit(Collider other) => triggers++;
    }

    /// <summary>Runs the simulation; returns the contact and trigger reports it saw (none means it did not work).</summary>
    public static int run()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var scene = new Scene("Physics warm-up");
        Listener? listener = null;
        try
        {
            Rigidbody? ball = null;
            var pieces = new List<Rigidbody>();
            scene.buildScope(() =>
            {
                var ground = new SceneObject("Ground", scene) { tag = "Snow" };
                ground.AddComponent<MeshCollider>().mesh = sheet(8, 4f);
                var wall = new SceneObject("Box", scene);
                wall.transform.position = new Vector3(0f, 1f, 10f);
                wall.AddComponent<BoxCollider>();
                var gate = new SceneObject("Trigger", scene);
                gate.transform.position = new Vector3(0f, 1f, 6f);
                gate.AddComponent<BoxCollider>().isTrigger = true;

                var b = new SceneObject("Ball", scene);
                b.transform.position = new Vector3(0.3f, 1.5f, 0f);
                b.AddComponent<SphereCollider>().radius = 0.5f;
                ball = b.AddComponent<Rigidbody>();
                ball.useContinuousDetection = true;
                listener = b.AddComponent<Listener>();

                // a heap of small balls and cubes, like a ball breaking apart: bodies against bodies
                for (int i = 0; i < 6; i++)
                {
                    var piece = new SceneObject("Piece", scene);
                    piece.transform.position = new Vector3(-3f + 0.45f * i, 0.8f + 0.4f * (i % 3), -2f + 0.2f * i);
                    if (i % 2 == 0) piece.AddComponent<SphereCollider>().radius = 0.3f;
                    else piece.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
                    pieces.Add(piece.AddComponent<Rigidbody>());
                }
            });
            scene.runStarts();
            foreach (var p in pieces) p.AddExplosionForce(30f, new Vector3(-2f, 0f, -2f), 5f, 0.5f, ForceMode.Impulse);
            ball!.velocity = new Vector3(0.5f, 0f, 12f);
            for (int i = 0; i < STEPS; i++)
            {
                ball.AddForce(new Vector3(0f, 0f, 5f));
                scene.runFixedUpdates();
                scene.physics.step(Time.FIXED_STEP);
                scene.physics.raycast(ball.position + Vector3.UnitY, -Vector3.UnitY, 5f, -1, out _);
                scene.physics.sphereCast(ball.position + Vector3.UnitY, 0.4f, -Vector3.UnitY, 5f, -1, out _);
            }
            scene.physics.overlapSphere(ball.position, 3f, new List<Collider>(), -1, true);
            int reports = listener!.contacts + listener.triggers;
            Log.Line("Physics warm-up: " + reports + " reports in " + System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds.ToString("0") + " ms");
            return reports;
        }
        finally
        {
            scene.unload();
        }
    }

    /// <summary>A sheet of n × n cells of <paramref name="cell"/> units, gently bumped, facing up.</summary>
    static Mesh sheet(int n, float cell)
    {
        var verts = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                verts[z * (n + 1) + x] = new Vector3((x - n / 2) * cell, 0.3f * MathF.Sin(x * 1.3f + z * 0.7f), (z - 1) * cell);
        var tris = new int[n * n * 6];
        int k = 0;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                // (b − a) × (c − a) points up for these windings
                tris[k++] = a; tris[k++] = c; tris[k++] = b;
                tris[k++] = b; tris[k++] = c; tris[k++] = d;
            }
        return new Mesh { name = "Warm-up sheet", vertices = verts, triangles = tris };
    }
}
