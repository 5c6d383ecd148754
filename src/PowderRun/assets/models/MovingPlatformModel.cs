/*
 * Bakes one stone mesh and one rim mesh, then returns a template whose factory builds a new object
 * tree around those shared meshes on each run. The root carries the tag, the terrain layer, the
 * collider and the movement component, while the rim is a drawn child only. The constants feed
 * both the meshes and the collider, so what is seen and what is solid change together.
 */
using PowderRun.Props;
using PowderRun.World;

namespace PowderRun.Assets.Models;

/// <summary>A floating slab of glowing stone that slides across the slope: solid snow-tagged ground carrying a <see cref="MovingPlatform"/>.</summary>
public static class MovingPlatformModel
{
    public const float HALF_WIDTH = 4f, HALF_LENGTH = 4f, THICKNESS = 1.2f;

    public static ObjectTemplate template(Material stone, Material glow)
    {
        var body = new ModelKit()
            .box(new Vector3(-HALF_WIDTH, -THICKNESS, -HALF_LENGTH), new Vector3(HALF_WIDTH, 0f, HALF_LENGTH))
            // a tapering keel under the slab says it floats rather than stands
            .frustum(new Vector3(0f, -THICKNESS, 0f), new Vector3(0f, -THICKNESS - 2.4f, 0f), HALF_WIDTH * 0.9f, 0f, 4, MathF.PI / 4f)
            .bake("moving platform");
        var rim = new ModelKit();
        foreach (float side in new[] { -1f, 1f })
        {
            // Each strip straddles its edge by 0.15 and rises 0.05 above the slab's top at y = 0.
            rim.box(new Vector3(side * HALF_WIDTH - 0.15f, -0.35f, -HALF_LENGTH - 0.15f), new Vector3(side * HALF_WIDTH + 0.15f, 0.05f, HALF_LENGTH + 0.15f));
            rim.box(new Vector3(-HALF_WIDTH - 0.15f, -0.35f, side * HALF_LENGTH - 0.15f), new Vector3(HALF_WIDTH + 0.15f, 0.05f, side * HALF_LENGTH + 0.15f));
        }
        var glowMesh = rim.bake("moving platform rim");
        return new ObjectTemplate("GO_magicCave_movingPlatform", () =>
        {
            var o = PropModel.part("MovingPlatform", body, stone);
            o.tag = "Snow";
            // Replaces the prop layer that PropModel.part has just set.
            o.layer = MeshColliderBuffer.TERRAIN_LAYER;
            PropModel.part("Rim", glowMesh, glow, o.transform);
            var box = o.AddComponent<BoxCollider>();
            box.size = new Vector3(2f * HALF_WIDTH, THICKNESS, 2f * HALF_LENGTH);
            // Half a thickness down puts the box's top at y = 0, level with the drawn slab; the
            // keel stays outside it.
            box.center = new Vector3(0f, -THICKNESS / 2f, 0f);
            o.AddComponent<MovingPlatform>();
            return o;
        });
    }
}
