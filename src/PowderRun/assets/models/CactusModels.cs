/*
 * Builds three cactus variants from a small table of height, arm count and seed. Each mesh is
 * baked once, and the template's factory reuses it for every copy, adding a trigger box tagged
 * "Tree". Fixed seeds give the same arms on each start.
 */
namespace PowderRun.Assets.Models;

/// <summary>Saguaro-like cacti: a ribbed column with zero to two bent arms.</summary>
public static class CactusModels
{
    public static ObjectTemplate[] templates(Material green)
    {
        (float height, int arms, int seed)[] shapes = { (5.2f, 2, 1), (3.8f, 1, 2), (6.0f, 2, 3) };
        var result = new ObjectTemplate[shapes.Length];
        for (int v = 0; v < shapes.Length; v++)
        {
            var (height, arms, seed) = shapes[v];
            var rng = new Random(seed);
            var kit = new ModelKit();
            // The column starts 0.8 below the origin, so its foot stays buried on uneven ground.
            kit.frustum(new Vector3(0, -0.8f, 0), new Vector3(0, height, 0), 0.5f, 0.42f, 8);
            kit.frustum(new Vector3(0, height, 0), new Vector3(0, height + 0.35f, 0), 0.42f, 0f, 8);
            for (int a = 0; a < arms; a++)
            {
                // The first arm points to +x and the second to −x; a third would land on the
                // second's side.
                float side = a == 0 ? 1f : -1f;
                // Arms leave the column at 38 to 58 percent of its height: 1.98 to 3.02 for the
                // 5.2 cactus.
                float y = height * (0.38f + 0.2f * rng.NextSingle());
                float reach = 1.0f + 0.3f * rng.NextSingle();
                float up = 1.2f + 0.9f * rng.NextSingle();
                var elbow = new Vector3(side * reach, y, 0);
                kit.frustum(new Vector3(0, y, 0), elbow, 0.3f, 0.3f, 6);
                // Starting one arm radius (0.3) below the elbow fills the outer corner of the
                // bend.
                kit.frustum(elbow - new Vector3(0, 0.3f, 0), elbow + new Vector3(0, up, 0), 0.3f, 0.26f, 6);
                kit.frustum(elbow + new Vector3(0, up, 0), elbow + new Vector3(0, up + 0.25f, 0), 0.26f, 0f, 6);
            }
            var mesh = kit.bake("cactus " + v);
            float h = height;
            result[v] = new ObjectTemplate("GO_cactus[" + v + "]", () =>
            {
                var o = PropModel.part("Cactus", mesh, green);
                // The box runs from −0.5 to h + 0.5, or 5.7 for the 5.2 cactus. It is 0.55 to each
                // side, so the arms, reaching 1.0 or more, stick out of it.
                PropModel.triggerBox(o, "Tree", new Vector3(1.1f, h + 1f, 1.1f), new Vector3(0f, h / 2f, 0f));
                return o;
            });
        }
        return result;
    }
}
