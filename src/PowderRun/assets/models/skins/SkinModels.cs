/*
 * Maps each skin id to a pair of templates, one for the rolling ball and one for its broken form.
 * The first use of the shared instance runs the constructor, which registers all skins and bakes
 * their meshes; later calls only look pairs up. A pattern function turns a direction into a
 * colour, and for chunked skins the same function paints both ball and fragments, so they match.
 * Template factories reuse the baked meshes and materials, and create only scene objects and
 * components.
 */
using PowderRun.Player;
using PowderRun.UI;

namespace PowderRun.Assets.Models.Skins;

/// <summary>
/// The rolling and broken models of every ball skin, made once per process. A rolling model is one
/// lumpy sphere of radius 0.5 (the ball's collider at scale 1) coloured face by face; a broken model
/// is a burst of chunks with rigid bodies that the explosion behaviour blows apart, or for the disco
/// ball the blocks of a pixel burst.
/// </summary>
public sealed class SkinModels
{
    /// <summary>
    /// Filled on first access rather than by an initializer. Static initializers run in textual
    /// order, so building the instance here would sample the patterns before the colour fields
    /// further down were set.
    /// </summary>
    static SkinModels? shared;
    public static SkinModels instance => shared ??= new SkinModels();

    /// <summary>One skin's two templates.</summary>
    public sealed record Pair(ObjectTemplate ball, ObjectTemplate dead);

    public const int DEBRIS_LAYER = 12;
    const float CHUNK_MASS = 0.06f;
    const float EXPLOSION_INTENSITY = 10f;

    readonly Material skinMaterial;
    readonly Dictionary<string, Pair> pairs = new();

    /// <summary>
    /// An unknown id throws instead of falling back to a default skin; ids lists the keys that are
    /// accepted.
    /// </summary>
    public Pair get(string id) => pairs.TryGetValue(id, out var p) ? p : throw new KeyNotFoundException("no ball models for skin '" + id + "'");

    public IReadOnlyCollection<string> ids => pairs.Keys;

    SkinModels()
    {
        // the colours live in the vertices; the material only lights them
        skinMaterial = PropModel.lit("MAT_skin", ColorF.white);

        // After the pattern come lumpiness, subdivisions and the core colour for the broken faces.
        // Each subdivision multiplies the 20 starting faces by four, so 2 gives 320 faces and 3
        // gives 1280, which sharpens fine patterns.
        add("default", snow, 0.06f, 2, ColorF.fromHex("#CFDDEC"));
        add("watermelon", watermelon, 0.02f, 3, ColorF.fromHex("#E8474F"));
        add("basketball", basketball, 0.015f, 3, ColorF.fromHex("#B4541E"));
        add("earth", earth, 0.03f, 3, ColorF.fromHex("#8A5A32"));
        add("magma", magma, 0.07f, 2, ColorF.fromHex("#FF7A1A"));
        addPixel("disco", disco, 3, ColorF.fromHex("#C9D3DE"));
        add("bulb", bulb, 0.01f, 3, ColorF.fromHex("#FFF3B0"));
    }

    void add(string id, SkinMesh.Pattern pattern, float lumpiness, int subdivisions, ColorF core)
    {
        // The mask keeps the seed between 0 and 65535, even when the hash is negative.
        var mesh = SkinMesh.ball("Ball " + id, pattern, lumpiness, subdivisions, 0.5f, id.GetHashCode(StringComparison.Ordinal) & 0xFFFF);
        // Assigning through the indexer means that registering an id again would replace the
        // earlier pair without an error.
        pairs[id] = new Pair(ballTemplate(id, mesh), chunksTemplate(id, pattern, core));
    }

    void addPixel(string id, SkinMesh.Pattern pattern, int subdivisions, ColorF cubeColour)
    {
        // Zero lumpiness cancels the bump term, so every corner lies exactly at radius 0.5 and the
        // seed has no effect.
        var mesh = SkinMesh.ball("Ball " + id, pattern, 0f, subdivisions);
        // The reverse of the ball: the cube's vertices are white and its material holds the
        // colour.
        var cube = SkinMesh.cube("Pixel " + id, ColorF.white);
        var pixelMaterial = PropModel.lit("MAT_pixel_" + id, cubeColour);
        var dead = new ObjectTemplate("Dead " + id, () =>
        {
            var root = new SceneObject("Dead " + id) { layer = DEBRIS_LAYER };
            root.AddComponent<Explosion>().intensity = EXPLOSION_INTENSITY;
            var pixels = root.AddComponent<PixelBall>();
            pixels.pixelMaterial = pixelMaterial;
            pixels.cubeMesh = cube;
            return root;
        });
        // Only the broken form differs from the other skins; the rolling ball uses the common
        // template.
        pairs[id] = new Pair(ballTemplate(id, mesh), dead);
    }

    ObjectTemplate ballTemplate(string id, Mesh mesh) => new("Ball " + id, () =>
    {
        // the renderer sits on the model's root: the restart hides the ball through it
        var o = new SceneObject("Model " + id) { layer = 8 };
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = skinMaterial;
        return o;
    });

    ObjectTemplate chunksTemplate(string id, SkinMesh.Pattern pattern, ColorF core)
    {
        // one chunk over each face of an icosahedron, plus a few from the middle
        var dirs = new List<Vector3>();
        // With no subdivision there are 20 faces, hence 20 directions and 20 chunks per broken
        // ball.
        foreach (var (a, b, c) in SkinMesh.geodesic(0)) dirs.Add(Vector3.Normalize(a + b + c));
        var meshes = new Mesh[dirs.Count];
        var sizes = new float[dirs.Count];
        for (int i = 0; i < dirs.Count; i++)
        {
            // Ranges from 0.13 to 0.20. The size is kept because the collider made later needs the
            // same value as the mesh.
            sizes[i] = 0.13f + 0.07f * SkinMesh.hash(dirs[i], 7);
            meshes[i] = SkinMesh.chunk("Chunk " + id + " " + i, pattern, dirs[i], core, sizes[i], i + 3);
        }
        return new ObjectTemplate("Dead " + id, () =>
        {
            var root = new SceneObject("Dead " + id) { layer = DEBRIS_LAYER };
            for (int i = 0; i < dirs.Count; i++)
            {
                var o = new SceneObject("Chunk") { layer = DEBRIS_LAYER };
                o.transform.SetParent(root.transform, false);
                // Sets the chunk back on the side its colours were sampled from, inside the ball's
                // 0.5 radius.
                o.transform.localPosition = dirs[i] * 0.3f;
                var r = o.AddComponent<MeshRenderer>();
                r.mesh = meshes[i];
                r.material = skinMaterial;
                var rb = o.AddComponent<Rigidbody>();
                rb.mass = CHUNK_MASS;
                rb.friction = 0.8f;
                // Corners lie between 0.7 and 1.3 times the size from the chunk's centre, so a
                // sphere of 0.8 follows the body and lets the longer tips stick out.
                o.AddComponent<SphereCollider>().radius = sizes[i] * 0.8f;
            }
            root.AddComponent<Explosion>().intensity = EXPLOSION_INTENSITY;
            return root;
        });
    }

    // ---- patterns ----

    static ColorF mix(ColorF a, ColorF b, float t) => ColorF.Lerp(a, b, Mathf.Clamp01(t));

    static readonly ColorF snowLight = ColorF.fromHex("#F7FAFE"), snowShade = ColorF.fromHex("#DCE7F3");
    /// <summary>
    /// The height term adds 0 at the top and 0.2 at the bottom, so the underside leans towards the
    /// shade colour while the sum stays within 0 to 1.
    /// </summary>
    static ColorF snow(Vector3 d) => mix(snowLight, snowShade, SkinMesh.hash(d, 11) * 0.8f + 0.1f * (1f - d.Y));

    static readonly ColorF melonDark = ColorF.fromHex("#2F6B2A"), melonLight = ColorF.fromHex("#7DBA4A");
    static ColorF watermelon(Vector3 d)
    {
        // stripes run from pole to pole about the rolling axis, so they turn as the ball rolls
        float a = MathF.Atan2(d.Y, d.Z);
        // The angle enters both sines with whole-number factors, so the stripes join up where
        // Atan2 jumps from pi to -pi.
        float wobble = 0.35f * MathF.Sin(d.X * 6f + a * 2f);
        // Seven cycles fit round the axis, and the wobble shifts them by up to 1.05 radians.
        return MathF.Sin(a * 7f + wobble * 3f) > 0.15f ? melonDark : melonLight;
    }

    static readonly ColorF ballOrange = ColorF.fromHex("#E8772E"), seam = ColorF.fromHex("#2A1A12");
    static ColorF basketball(Vector3 d)
    {
        // Two great circles plus a curved line in each half. The curve sits at height 0.72 where X
        // is 0 and dips to 0.63 where X is 0.6.
        bool line = MathF.Abs(d.X) < 0.055f || MathF.Abs(d.Z) < 0.055f || MathF.Abs(MathF.Abs(d.Y) - 0.72f + 0.25f * d.X * d.X) < 0.05f;
        return line ? seam : mix(ballOrange, ballOrange * 0.86f, SkinMesh.hash(d, 5) * 0.6f);
    }

    static readonly ColorF ocean = ColorF.fromHex("#2C6FB7"), land = ColorF.fromHex("#4E9A47"), sand = ColorF.fromHex("#C9B27A"), polar = ColorF.fromHex("#F2F6FA");
    static ColorF earth(Vector3 d)
    {
        // Tested first, so the caps stay white whatever the noise below would give.
        if (MathF.Abs(d.Y) > 0.86f) return polar;
        float n = MathF.Sin(3.1f * d.X + 1.3f) * MathF.Sin(2.7f * d.Y + 0.4f) * MathF.Sin(3.3f * d.Z + 2.1f)
                + 0.45f * MathF.Sin(7.3f * d.X + 5.2f * d.Z) * MathF.Sin(6.1f * d.Y + 1f);
        // Sand needs the higher value, so it appears inside land: 0.3 is land and 0.5 is sand.
        if (n > 0.18f) return n > 0.42f ? sand : land;
        return mix(ocean, ocean * 0.82f, SkinMesh.hash(d, 9) * 0.5f);
    }

    static readonly ColorF basalt = ColorF.fromHex("#2B2424"), basaltLight = ColorF.fromHex("#453A38"), lava = ColorF.fromHex("#FF6A14"), lavaHot = ColorF.fromHex("#FFC23D");
    static ColorF magma(Vector3 d)
    {
        float f = MathF.Sin(6.5f * d.X + 0.3f) + MathF.Sin(6.5f * d.Y + 1.7f) + MathF.Sin(6.5f * d.Z + 2.9f);
        // The wave sum changes sign along curves over the sphere, and its absolute value is small
        // on both sides of them. The narrow band becomes hot lava and the wider one its darker
        // border; a sum of -0.2 gives lava.
        float crack = MathF.Abs(f);
        if (crack < 0.16f) return lavaHot;
        if (crack < 0.38f) return lava;
        return mix(basalt, basaltLight, SkinMesh.hash(d, 13));
    }

    static readonly ColorF[] discoTints =
    {
        ColorF.fromHex("#D9E2EC"), ColorF.fromHex("#A9B6C4"), ColorF.fromHex("#F4F7FA"), ColorF.fromHex("#8FA0B3"),
        ColorF.fromHex("#FFD6F4"), ColorF.fromHex("#C8F1FF"), ColorF.fromHex("#FFF2B8"),
    };
    /// <summary>
    /// A hash of 0.5 picks index 3. The hash can be exactly 1, which gives 7, and the remainder
    /// wraps that to 0.
    /// </summary>
    static ColorF disco(Vector3 d) => discoTints[(int)(SkinMesh.hash(d, 17) * discoTints.Length) % discoTints.Length];

    static readonly ColorF glass = ColorF.fromHex("#FFF1A6"), glassGlow = ColorF.fromHex("#FFFBE0"), screw = ColorF.fromHex("#9AA3AD"), screwDark = ColorF.fromHex("#6B737C");
    static ColorF bulb(Vector3 d)
    {
        // The sine repeats about every 0.105 of height, which makes roughly four pairs of light
        // and dark rings below -0.55.
        if (d.Y < -0.55f) return MathF.Sin(d.Y * 60f) > 0f ? screw : screwDark;
        // The blend runs from about 0.22 just above the screw, near the glow colour, to 1 at the
        // top, which is plain glass.
        return mix(glassGlow, glass, 0.5f + 0.5f * d.Y);
    }
}
