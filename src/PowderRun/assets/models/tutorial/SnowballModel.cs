/*
 * Builds two snow props from one icosphere routine: a smooth-looking ball, and a burst ball made
 * of seven coarse chunks in a ring. Each mesh is generated on first use and then kept in a static
 * field, so changing a returned mesh changes it for every user. The chunk mesh is made inside the
 * template's build function, not when the template is created.
 */
namespace PowderRun.Assets.Models.Tutorial;

/// <summary>
/// A plain faceted snowball of radius 0.5 (scaled by its size like the game's ball) and its broken
/// form: a ring of chunks lying where the ball burst. The calibration and staged-tutorial balls use it.
/// </summary>
public static class SnowballModel
{
    static Mesh? sphere, chunk;

    /// <summary>A twice-subdivided icosahedron, flat-shaded.</summary>
    public static Mesh ball() => sphere ??= icosphere(2, 0.5f, "snowball");

    public static ObjectTemplate cracked(Material snow) => new("GO_crackedBall", () =>
    {
        var root = PropModel.part("CrackedBall", null, null);
        var piece = chunk ??= icosphere(0, 0.22f, "snow chunk");
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7f;
            var p = PropModel.part("Chunk" + i, piece, snow, root.transform);
            p.transform.localPosition = new Vector3(0.42f * MathF.Cos(a), -0.3f + 0.05f * (i % 3), 0.42f * MathF.Sin(a));
            p.transform.localRotation = EulerAngles.toQuaternion(37f * i, 53f * i, 0f);
            // The remainder cycles through 0, 1, 2, giving scales 0.8, 0.95 and 1.1, so one shared
            // mesh passes for chunks of different sizes.
            float s = 0.8f + 0.15f * (i % 3);
            p.transform.localScale = new Vector3(s, 0.7f * s, s);
        }
        return root;
    });

    static Mesh icosphere(int subdivisions, float radius, string name)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        // The corners start about 1.9 long, while midpoints are added at length 1; without this
        // step the twelve corners would stick out as spikes.
        for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
        for (int s = 0; s < subdivisions; s++)
        {
            var cache = new Dictionary<(int, int), int>();
            int mid(int a, int b)
            {
                // Neighbouring faces walk their shared edge in opposite directions, so ordering
                // the pair lets both find the same midpoint.
                var key = a < b ? (a, b) : (b, a);
                if (cache.TryGetValue(key, out int m)) return m;
                v.Add(Vector3.Normalize((v[a] + v[b]) / 2f));
                return cache[key] = v.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = mid(a, b), bc = mid(b, c), ca = mid(c, a);
                // Three corner triangles and the middle one replace each face: 20 become 80, then
                // 320 after two passes.
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var kit = new ModelKit();
        foreach (var (a, b, c) in faces) kit.faceAway(v[a] * radius, v[b] * radius, v[c] * radius, Vector3.Zero);
        return kit.bake(name);
    }
}
