using System.Runtime.InteropServices;

namespace PowderRun.Dev;

/// <summary>
/// A temporary scene that proves the drawing stack: a faceted test slope drawn as one interleaved row mesh
/// with the terrain shader (snow, grass patches and merged trees that rise in ahead of the camera), a
/// ball and a few rocks with the lit shader, a camera that follows the ball down the slope, a directional
/// light with shadows, trilight ambient and fog.
/// </summary>
public static class DemoScene
{
    const int CELLS_X = 12, CELLS_Z = 30;
    const float CELL = 4f;
    const float HALF_WIDTH = CELLS_X * CELL / 2f;
    public const float SLOPE_LENGTH = CELLS_Z * CELL;
    public const float BALL_RADIUS = 1f;

    /// <summary>The terrain row's vertex: position, normal (float32 × 3), colour and origin + terrain flag (float16 × 4).</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    public struct RowVertex
    {
        public Vector3 position, normal;
        public Half r, g, b, a;
        public Half xOrigin, yOrigin, zOrigin, isTerrain;

        public RowVertex(Vector3 p, Vector3 n, ColorF linear, float alpha, Vector3 origin, bool terrain)
        {
            position = p; normal = n;
            r = (Half)linear.r; g = (Half)linear.g; b = (Half)linear.b; a = (Half)alpha;
            xOrigin = (Half)origin.X; yOrigin = (Half)origin.Y; zOrigin = (Half)origin.Z; isTerrain = (Half)(terrain ? 1f : 0f);
        }
    }

    static readonly ColorF SNOW = new(0.93f, 0.96f, 1f), GRASS = new(0.42f, 0.58f, 0.30f), SKY = new(0.74f, 0.83f, 0.95f);

    public static float heightAt(float x, float z)
        => -0.35f * z + 0.012f * x * x + 1.6f * MathF.Sin(x * 0.31f + 0.7f) * MathF.Cos(z * 0.19f) + 0.8f * MathF.Sin(z * 0.47f + x * 0.13f);

    static bool isGrass(float x, float z) => MathF.Sin(x * 0.21f + 1.3f) * MathF.Sin(z * 0.17f) > 0.55f;

    public static void build()
    {
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = new ColorF(0.52f, 0.58f, 0.70f);
        RenderSettings.ambientEquatorColor = new ColorF(0.44f, 0.48f, 0.56f);
        RenderSettings.ambientGroundColor = new ColorF(0.30f, 0.30f, 0.34f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = SKY;
        RenderSettings.fogStartDistance = 25f;
        RenderSettings.fogEndDistance = 75f;

        var sun = new SceneObject("Sun");
        sun.transform.eulerAngles = new Vector3(48f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new ColorF(1f, 0.96f, 0.88f);
        light.intensity = 1.05f;
        light.shadowStrength = 0.75f;
        light.shadowDistance = 70f;

        var terrainMaterial = new Material(Shader.Find("Terrain")) { name = "Demo terrain" };
        var row = new SceneObject("Terrain Render 0");
        var rowRenderer = row.AddComponent<MeshRenderer>();
        rowRenderer.mesh = buildSlope();
        rowRenderer.material = terrainMaterial;
        rowRenderer.ownsMesh = true;

        var rockMaterial = new Material(Shader.Find("Lit")) { name = "Demo rock", color = new ColorF(0.55f, 0.53f, 0.52f) };
        var rockMesh = icosphere(1, 1f, ColorF.white);
        for (int i = 0; i < 6; i++)
        {
            float z = 14f + i * 17f, x = (i % 2 == 0 ? -1f : 1f) * (9f + 3f * (i % 3));
            var rock = new SceneObject("Rock " + i);
            rock.transform.position = new Vector3(x, heightAt(x, z) + 0.4f, z);
            rock.transform.localScale = new Vector3(1.6f, 1.1f, 1.3f) * (1f + 0.25f * (i % 3));
            rock.transform.eulerAngles = new Vector3(0f, i * 53f, 0f);
            var r = rock.AddComponent<MeshRenderer>();
            r.mesh = rockMesh;
            r.material = rockMaterial;
        }

        // the slope also collides: one static triangle mesh on the terrain layer
        var ground = new SceneObject("Mesh Collider Snow") { tag = "Snow", layer = LayerMask.NameToLayer("Terrain") };
        ground.AddComponent<MeshCollider>().mesh = buildCollisionSlope();

        var ball = new SceneObject("Ball") { layer = LayerMask.NameToLayer("Ball") };
        ball.transform.position = Follow.startPosition();
        var ballRenderer = ball.AddComponent<MeshRenderer>();
        ballRenderer.mesh = icosphere(2, BALL_RADIUS, ColorF.white);
        ballRenderer.material = new Material(Shader.Find("Lit")) { name = "Demo ball", color = new ColorF(0.97f, 0.98f, 1f) };
        ball.AddComponent<SphereCollider>().radius = BALL_RADIUS;
        var body = ball.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.friction = 0.8f;

        var canvas = UiFactory.canvas("Demo Canvas");
        var caption = UiFactory.text("Caption", canvas, "<b>Powder Run</b>  a ball rolling down a test slope under physics", 22, new ColorF(0.16f, 0.22f, 0.32f), TextAnchor.UpperLeft);
        caption.rectTransform.stretch(24f, 0f, 24f, 18f);

        var camObject = new SceneObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        var cam = camObject.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = SKY;
        cam.fieldOfView = 60f;
        cam.farClipPlane = 400f;

        var driver = new SceneObject("Demo Driver").AddComponent<Follow>();
        driver.ball = ball.transform;
        driver.cam = camObject.transform;
        driver.terrain = terrainMaterial;
    }

    /// <summary>The slope's collision surface: the same height field as the drawn row, wound the same way.</summary>
    static Mesh buildCollisionSlope()
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int j = 0; j <= CELLS_Z; j++)
            for (int i = 0; i <= CELLS_X; i++)
            {
                float x = -HALF_WIDTH + i * CELL, z = j * CELL;
                verts.Add(new Vector3(x, heightAt(x, z), z));
            }
        int w = CELLS_X + 1;
        for (int j = 0; j < CELLS_Z; j++)
            for (int i = 0; i < CELLS_X; i++)
            {
                int a = j * w + i, b = a + 1, c = a + w, d = c + 1;
                // clockwise seen from above: (b - a) x (c - a) points up
                tris.Add(a); tris.Add(c); tris.Add(b);
                tris.Add(b); tris.Add(c); tris.Add(d);
            }
        var mesh = new Mesh { name = "Demo slope collider", vertices = verts.ToArray(), triangles = tris.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The slope as one row mesh: two unshared triangles per cell, plus a few merged trees that scale in.</summary>
    static Mesh buildSlope()
    {
        var verts = new List<RowVertex>();
        var idx = new List<ushort>();
        Vector3 at(int i, int j) { float x = -HALF_WIDTH + i * CELL, z = j * CELL; return new Vector3(x, heightAt(x, z), z); }
        void tri(Vector3 a, Vector3 b, Vector3 c, ColorF gamma, float alpha, Vector3? origin, bool terrain)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var o = origin ?? (a + b + c) / 3f;
            var lin = gamma.linear;
            foreach (var p in new[] { a, b, c })
            {
                idx.Add((ushort)verts.Count);
                verts.Add(new RowVertex(p, n, lin, alpha, o, terrain));
            }
        }
        for (int j = 0; j < CELLS_Z; j++)
            for (int i = 0; i < CELLS_X; i++)
            {
                Vector3 p00 = at(i, j), p10 = at(i + 1, j), p01 = at(i, j + 1), p11 = at(i + 1, j + 1);
                var c1 = (p00 + p01 + p10) / 3f;
                var c2 = (p10 + p01 + p11) / 3f;
                tri(p00, p01, p10, isGrass(c1.X, c1.Z) ? GRASS : SNOW, 1f, null, true);
                tri(p10, p01, p11, isGrass(c2.X, c2.Z) ? GRASS : SNOW, 1f, null, true);
            }
        // trees merged into the row: cones on trunks, alpha 0 so they grow in with the band
        for (int k = 0; k < 14; k++)
        {
            float z = 6f + k * 8.3f, x = (k % 2 == 0 ? -1f : 1f) * (13f + 4f * (k % 4));
            var basePos = new Vector3(x, heightAt(x, z), z);
            addCone(tri, basePos + new Vector3(0f, 1.2f, 0f), 1.8f, 4.5f, new ColorF(0.16f, 0.36f, 0.22f), basePos);
            addCone(tri, basePos, 0.35f, 1.4f, new ColorF(0.40f, 0.27f, 0.16f), basePos);
        }
        var mesh = new Mesh { name = "Demo slope" };
        mesh.setInterleaved<RowVertex>(CollectionsMarshal.AsSpan(verts), VertexLayout.terrainRow, CollectionsMarshal.AsSpan(idx));
        mesh.RecalculateBounds();
        return mesh;
    }

    delegate void TriSink(Vector3 a, Vector3 b, Vector3 c, ColorF gamma, float alpha, Vector3? origin, bool terrain);

    static void addCone(TriSink tri, Vector3 bottom, float radius, float height, ColorF color, Vector3 origin)
    {
        const int sides = 7;
        var top = bottom + new Vector3(0f, height, 0f);
        for (int s = 0; s < sides; s++)
        {
            float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
            var p0 = bottom + new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius;
            var p1 = bottom + new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius;
            // clockwise seen from outside: the face normal points away from the axis
            tri(p0, top, p1, color, 0f, origin, false);
        }
    }

    /// <summary>A flat-shaded icosphere wound clockwise seen from outside (every triangle has its own vertices).</summary>
    public static Mesh icosphere(int subdivisions, float radius, ColorF color)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var pts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < pts.Count; i++) pts[i] = Vector3.Normalize(pts[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var mid = new Dictionary<(int, int), int>();
            int middle(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (mid.TryGetValue(key, out int m)) return m;
                pts.Add(Vector3.Normalize((pts[a] + pts[b]) / 2f));
                return mid[key] = pts.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = middle(a, b), bc = middle(b, c), ca = middle(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var v = new Vector3[faces.Count * 3];
        var tris = new int[faces.Count * 3];
        for (int f = 0; f < faces.Count; f++)
        {
            var (a, b, c) = faces[f];
            Vector3 pa = pts[a] * radius, pb = pts[b] * radius, pc = pts[c] * radius;
            if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), pa + pb + pc) < 0f) (pb, pc) = (pc, pb);
            v[f * 3] = pa; v[f * 3 + 1] = pb; v[f * 3 + 2] = pc;
            tris[f * 3] = f * 3; tris[f * 3 + 1] = f * 3 + 1; tris[f * 3 + 2] = f * 3 + 2;
        }
        var colors = new ColorF[v.Length];
        Array.Fill(colors, color);
        var mesh = new Mesh { name = "Icosphere", vertices = v, triangles = tris, colors = colors };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Rolls the ball down the slope on a weaving path and keeps the camera behind and above it.</summary>
    public sealed class Follow : Component
    {
        public Transform? ball, cam;
        public Material? terrain;
        // start far enough in that the camera behind the ball never looks past the slope's upper edge
        const float START_Z = 12f;
        Rigidbody? body;

        public static Vector3 startPosition() => new(0f, heightAt(0f, START_Z) + BALL_RADIUS + 0.5f, START_Z);

        public override void Start() => body = ball?.sceneObject.GetComponent<Rigidbody>();

        public override void Update()
        {
            if (ball == null || cam == null) return;
            // roll again from the top before the slope ends, so the band ahead always has ground to raise
            if (ball.position.Z > SLOPE_LENGTH - 70f || ball.position.Y < heightAt(ball.position.X, ball.position.Z) - 10f)
            {
                ball.position = startPosition();
                if (body != null) { body.velocity = Vector3.Zero; body.angularVelocity = Vector3.Zero; }
            }
            var p = ball.position;
            float speed = MathF.Max(4f, body?.velocity.Z ?? 9f);

            const float behind = -8f;
            cam.position = p + new Vector3(0f, 5.5f, behind);
            cam.LookAt(p + new Vector3(0f, 1.5f, 4f));

            // the world material's band: it ends 60 ahead of the camera and is 0.8 × the forward speed long
            float d = speed * 0.8f;
            terrain?.SetFloat("_AnimationDuration", d);
            terrain?.SetFloat("_AnimationStart", 60f - d);
            Shader.SetGlobalFloat("_CameraOffset", behind);
        }
    }
}
