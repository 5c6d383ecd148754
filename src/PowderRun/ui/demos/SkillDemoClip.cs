using PowderRun.Assets;
using PowderRun.Assets.Models;

namespace PowderRun.UI.Demos;

/// <summary>
/// A skill's demonstration in the shop: a little snowy diorama with a rolling ball, posed for each frame
/// and photographed by its own camera. The ground and the scenery at its sides scroll toward the camera
/// while the ball turns in place, and every clip is laid out so that its last frame runs into its
/// first. The diorama lives far below the world, hidden except while a frame is taken, so no other
/// camera ever sees it.
/// </summary>
public abstract class SkillDemoClip : VideoClip
{
    /// <summary>The layer of the dioramas; only their own cameras look at it.</summary>
    public const int LAYER = 13;
    public const float BALL_RADIUS = 1f;
    /// <summary>How far ahead the ground must reach (the haze hides its far edge).</summary>
    const float VIEW_DEPTH = 62f;

    static int nextSlot;
    readonly Vector3 origin;
    SceneObject? root;
    Camera? camera;
    readonly List<SceneObject> tiles = new();

    /// <summary>Scrolling speed of the ground, units per second.</summary>
    protected float speed = 6f;
    /// <summary>Length of one ground tile; speed × length must be a whole number of tiles for a seamless loop.</summary>
    protected float tileLength = 14.4f;
    /// <summary>Whole turns the ball makes in one pass of the clip.</summary>
    protected int ballTurns = 5;
    protected float ballScale = 1f;
    protected Vector3 cameraOffset = new(0f, 3.4f, -7.2f);
    protected Vector3 cameraTarget = new(0f, 0.9f, 4f);
    protected float fieldOfView = 48f;

    protected SceneObject ball = null!;
    protected Transform world = null!;

    protected SkillDemoClip(string name, float length)
    {
        this.name = name;
        this.length = length;
        frameRate = 30f;
        width = 400;
        height = 300;
        origin = new Vector3(2000f + 400f * nextSlot++, -4000f, 0f);
    }

    /// <summary>Adds the clip's own objects under <see cref="world"/> (scrolling with the ground) or the diorama root.</summary>
    protected abstract void build();

    /// <summary>Places everything for time <paramref name="t"/> (0 … length).</summary>
    protected abstract void pose(float t);

    protected internal override void renderFrame(RenderTexture target, float time)
    {
        if (root == null || !root.alive) create();
        root!.SetActive(true);
        float travelled = speed * time;
        float offset = travelled % tileLength;
        for (int i = 0; i < tiles.Count; i++)
            tiles[i].transform.localPosition = new Vector3(0f, 0f, (i - 1) * tileLength - offset);
        float spin = MathF.Tau * ballTurns * time / length;
        ball.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin);
        pose(time);
        var cam = camera!;
        cam.targetTexture = target;
        var shadow = Shader.GetGlobalVector("_ShadowParams");
        // the world's shadow map has nothing to say about the diorama
        Shader.SetGlobalVector("_ShadowParams", Vector4.Zero);
        try { cam.Render(); }
        finally
        {
            Shader.SetGlobalVector("_ShadowParams", shadow);
            root.SetActive(false);
        }
    }

    protected internal override void release()
    {
        if (root != null && root.alive) SceneObject.Destroy(root);
        root = null;
        camera = null;
        tiles.Clear();
    }

    void create()
    {
        tiles.Clear();
        root = new SceneObject("Demo " + name) { layer = LAYER };
        root.transform.position = origin;
        var camObj = child("Camera", root.transform);
        camObj.transform.localPosition = cameraOffset;
        camObj.transform.LookAt(origin + cameraTarget);
        camera = camObj.AddComponent<Camera>();
        // photographed on demand only
        camera.enabled = false;
        camera.cullingMask = 1 << LAYER;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = sky;
        camera.fieldOfView = fieldOfView;
        camera.nearClipPlane = 0.2f;
        camera.farClipPlane = 160f;

        world = child("World", root.transform).transform;
        // enough tiles that the far edge stays beyond sight however far the scroll has moved them
        int tileCount = (int)MathF.Ceiling(VIEW_DEPTH / tileLength) + 2;
        for (int i = 0; i < tileCount; i++)
        {
            var tile = child("Tile " + i, world);
            part("Snow", Shapes.groundTile(tileLength), Shapes.snow, tile.transform);
            decorateTile(tile.transform, i);
            tiles.Add(tile);
        }
        var hills = part("Hills", Shapes.hills, Shapes.hillMaterial, root.transform);
        hills.transform.localPosition = new Vector3(0f, -2f, 70f);
        ball = part("Ball", Shapes.snowball, Shapes.ballMaterial, root.transform);
        ball.transform.localScale = new Vector3(ballScale);
        ball.transform.localPosition = new Vector3(0f, BALL_RADIUS * ballScale, 0f);
        build();
        root.SetActive(false);
    }

    static readonly ColorF sky = ColorF.fromHex("#CFE5F6");

    static readonly (float x, float z, float scale)[] trees = { (-7.6f, 0.2f, 1.2f), (8.2f, 0.62f, 1.4f), (11.5f, 0.12f, 0.9f), (-11f, 0.75f, 1.05f) };
    static readonly (float x, float z, float scale)[] rocks = { (-5.4f, 0.52f, 0.8f), (6f, 0.9f, 0.55f) };

    /// <summary>
    /// Spruces and rocks beside the path. Every tile carries the same, so that the picture after a whole
    /// number of tiles is the picture before them (the loop point).
    /// </summary>
    protected virtual void decorateTile(Transform tile, int index)
    {
        foreach (var (x, z, s) in trees)
        {
            var tree = part("Tree", null, null, tile);
            tree.transform.localPosition = new Vector3(x, 0f, tileLength * z);
            tree.transform.localScale = new Vector3(s);
            Shapes.addSpruce(tree.transform, this);
        }
        foreach (var (x, z, s) in rocks)
        {
            var rock = part("Rock", Shapes.rock, Shapes.rockMaterial, tile);
            rock.transform.localPosition = new Vector3(x, 0.1f, tileLength * z);
            rock.transform.localScale = new Vector3(s, s * 0.75f, s);
        }
    }

    // ------------------------------------------------------------------ helpers for the clips

    protected SceneObject child(string name, Transform parent)
    {
        var o = new SceneObject(name) { layer = LAYER };
        o.transform.SetParent(parent, false);
        return o;
    }

    /// <summary>A drawn part (or an empty group when <paramref name="mesh"/> is null).</summary>
    protected internal SceneObject part(string name, Mesh? mesh, Material? material, Transform parent)
    {
        var o = child(name, parent);
        if (mesh != null)
        {
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = material;
            r.castShadows = false;
        }
        return o;
    }

    protected Transform rootTransform => root!.transform;

    /// <summary>0 … 1 over [<paramref name="a"/>, <paramref name="b"/>].</summary>
    protected static float phase(float t, float a, float b) => Math.Clamp((t - a) / (b - a), 0f, 1f);

    protected static float easeOut(float x) => 1f - (1f - x) * (1f - x) * (1f - x);
    protected static float easeIn(float x) => x * x * x;

    /// <summary>A springy 0 → 1 that overshoots a little (pop-ins).</summary>
    protected static float pop(float x)
    {
        if (x <= 0f) return 0f;
        if (x >= 1f) return 1f;
        return 1f - MathF.Cos(x * MathF.PI * 2.5f) * MathF.Exp(-x * 5f);
    }

    protected static void show(SceneObject o, bool visible)
    {
        if (o.activeSelf != visible) o.SetActive(visible);
    }

    protected static void scale(SceneObject o, float s)
    {
        show(o, s > 0.001f);
        o.transform.localScale = new Vector3(s);
    }

    /// <summary>The shared meshes and materials of the dioramas.</summary>
    protected internal static class Shapes
    {
        public static readonly Material snow = PropModel.lit("Demo snow", WorldPalette.snow);
        public static readonly Material hillMaterial = PropModel.lit("Demo hills", ColorF.fromHex("#B9CDE3"));
        public static readonly Material ballMaterial = PropModel.lit("Demo ball", ColorF.fromHex("#F7FBFF"));
        public static readonly Material rockMaterial = PropModel.lit("Demo rock", WorldPalette.rocks[0]);
        public static readonly Material needles = PropModel.lit("Demo needles", WorldPalette.spruceNeedles);
        public static readonly Material snowCap = PropModel.lit("Demo snow cap", WorldPalette.snowCap);
        public static readonly Material bark = PropModel.lit("Demo bark", WorldPalette.bark);
        public static readonly Material gold = PropModel.lit("Demo star", WorldPalette.star);
        public static readonly Material white = PropModel.lit("Demo white", ColorF.white);

        public static Material glow(string name, ColorF c) => new(Shader.Find("Unlit")) { name = name, color = c, transparent = true, doubleSided = true };

        public static readonly Mesh snowball = sphere(BALL_RADIUS, 12, 8, "demo ball");
        public static readonly Mesh star = starMesh(0.62f, 0.27f, 0.18f);
        public static readonly Mesh rock = new ModelKit().boulder(Vector3.Zero, new Vector3(1f, 0.8f, 1f), Vector3.UnitY, new Random(5), 0.3f).bake("demo rock");
        public static readonly Mesh cube = new ModelKit().box(new Vector3(-0.5f), new Vector3(0.5f)).bake("demo cube");
        public static readonly Mesh trunk = new ModelKit().frustum(Vector3.Zero, new Vector3(0, 1.2f, 0), 0.28f, 0.2f, 6).bake("demo trunk");
        public static readonly Mesh[] crowns =
        {
            new ModelKit().frustum(new Vector3(0, 0.9f, 0), new Vector3(0, 2.6f, 0), 1.45f, 0f, 7).bake("demo crown 0"),
            new ModelKit().frustum(new Vector3(0, 1.9f, 0), new Vector3(0, 3.5f, 0), 1.1f, 0f, 7, 0.4f).bake("demo crown 1"),
            new ModelKit().frustum(new Vector3(0, 2.8f, 0), new Vector3(0, 4.3f, 0), 0.75f, 0f, 7, 0.8f).bake("demo crown 2"),
        };
        public static readonly Mesh[] caps =
        {
            new ModelKit().frustum(new Vector3(0, 2.0f, 0), new Vector3(0, 2.62f, 0), 0.55f, 0f, 7).bake("demo cap 0"),
            new ModelKit().frustum(new Vector3(0, 2.95f, 0), new Vector3(0, 3.52f, 0), 0.42f, 0f, 7, 0.4f).bake("demo cap 1"),
            new ModelKit().frustum(new Vector3(0, 3.75f, 0), new Vector3(0, 4.32f, 0), 0.3f, 0f, 7, 0.8f).bake("demo cap 2"),
        };
        public static readonly Mesh hills = hillMesh();
        public static readonly Mesh ring = ringMesh(1f, 0.86f, 48);

        static readonly Dictionary<float, Mesh> groundTiles = new();

        /// <summary>A faceted strip of snow, <paramref name="length"/> long, whose bumps repeat with its length.</summary>
        public static Mesh groundTile(float length)
        {
            lock (groundTiles)
            {
                if (groundTiles.TryGetValue(length, out var m)) return m;
                var kit = new ModelKit();
                const int nx = 14;
                int nz = Math.Max(2, (int)MathF.Round(length / 2.4f));
                const float half = 22f;
                float h(int i, int j)
                {
                    float x = -half + 2f * half * i / nx, z = length * j / nz;
                    float w = MathF.Tau * z / length;
                    float edge = MathF.Max(0f, MathF.Abs(x) - 3f) * 0.06f;
                    // the path stays nearly flat, the banks rise toward the edges
                    return edge * edge * 4f + edge * (0.35f * MathF.Sin(w * 2f + x * 0.7f) + 0.25f * MathF.Cos(w + x * 0.3f))
                           + 0.06f * MathF.Sin(w * 3f + i);
                }
                Vector3 p(int i, int j) => new(-half + 2f * half * i / nx, h(i, j % nz), length * j / nz);
                for (int j = 0; j < nz; j++)
                    for (int i = 0; i < nx; i++)
                    {
                        Vector3 a = p(i, j), b = p(i + 1, j), c = p(i, j + 1), d = p(i + 1, j + 1);
                        // faces point up: (b − a) × (c − a) for a → c → b
                        kit.triangle(a, c, b).triangle(b, c, d);
                    }
                return groundTiles[length] = kit.bake("demo ground");
            }
        }

        /// <summary>A low ridge of snowy hills along the horizon.</summary>
        static Mesh hillMesh()
        {
            var kit = new ModelKit();
            var rng = new Random(11);
            for (int k = -6; k <= 6; k++)
            {
                float x = k * 14f + (float)rng.NextDouble() * 6f;
                float hgt = 9f + (float)rng.NextDouble() * 10f;
                var peak = new Vector3(x, hgt, (float)rng.NextDouble() * 10f);
                var l = new Vector3(x - 16f, 0f, 0f); var r = new Vector3(x + 16f, 0f, 0f);
                var front = new Vector3(x + 2f, 0f, -10f);
                kit.faceAway(l, peak, front, new Vector3(x, 3f, 8f));
                kit.faceAway(front, peak, r, new Vector3(x, 3f, 8f));
            }
            return kit.bake("demo hills");
        }

        /// <summary>A flat ring in the ground's plane, radius 1 outside, facing up.</summary>
        static Mesh ringMesh(float outer, float inner, int segments)
        {
            var kit = new ModelKit();
            for (int i = 0; i < segments; i++)
            {
                float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
                var o0 = new Vector3(MathF.Cos(a0) * outer, 0, MathF.Sin(a0) * outer); var o1 = new Vector3(MathF.Cos(a1) * outer, 0, MathF.Sin(a1) * outer);
                var i0 = new Vector3(MathF.Cos(a0) * inner, 0, MathF.Sin(a0) * inner); var i1 = new Vector3(MathF.Cos(a1) * inner, 0, MathF.Sin(a1) * inner);
                kit.faceAway(o0, o1, i1, new Vector3(0, -1, 0)).faceAway(o0, i1, i0, new Vector3(0, -1, 0));
            }
            return kit.bake("demo ring");
        }

        /// <summary>A faceted ball: latitude bands of flat quads.</summary>
        static Mesh sphere(float r, int around, int bands, string name)
        {
            var kit = new ModelKit();
            Vector3 at(int i, int j) => ModelKit.bandedSpherePoint(i, j, around, bands, r);
            for (int j = 0; j < bands; j++)
                for (int i = 0; i < around; i++)
                {
                    Vector3 a = at(i, j), b = at(i + 1, j), c = at(i, j + 1), d = at(i + 1, j + 1);
                    kit.faceAway(a, b, d, Vector3.Zero);
                    kit.faceAway(a, d, c, Vector3.Zero);
                }
            return kit.bake(name);
        }

        static Mesh starMesh(float outer, float inner, float depth)
        {
            var kit = new ModelKit();
            var front = new Vector3(0, 0, -depth); var back = new Vector3(0, 0, depth);
            var rim = new Vector3[10];
            for (int i = 0; i < 10; i++)
            {
                float a = MathF.PI / 2f + i * MathF.PI / 5f;
                float rr = i % 2 == 0 ? outer : inner;
                rim[i] = new Vector3(MathF.Cos(a) * rr, MathF.Sin(a) * rr, 0f);
            }
            for (int i = 0; i < 10; i++)
            {
                kit.faceAway(rim[i], rim[(i + 1) % 10], front, back);
                kit.faceAway(rim[i], rim[(i + 1) % 10], back, front);
            }
            return kit.bake("demo star");
        }

        /// <summary>A spruce of three needle cones with snow caps on a trunk, each a part of its own (so it can break apart).</summary>
        public static void addSpruce(Transform parent, SkillDemoClip clip, List<SceneObject>? pieces = null)
        {
            var t = clip.part("Trunk", trunk, bark, parent);
            pieces?.Add(t);
            for (int i = 0; i < 3; i++)
            {
                var c = clip.part("Crown", crowns[i], needles, parent);
                clip.part("Cap", caps[i], snowCap, c.transform);
                pieces?.Add(c);
            }
        }
    }
}
