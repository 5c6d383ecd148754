/*
 * Bakes a crown of five stacked cones and a trunk once, and returns a template whose factory hangs
 * both under a new root. Only the trunk gets a trigger, so the needles are scenery. The ground
 * shadow is attached to the root last.
 */
using PowderRun.World;

namespace PowderRun.Assets.Models;

/// <summary>A tall, narrow pine for the lake basin (it stands 6 units below the ground lookup).</summary>
public static class TallTreeModel
{
    public static ObjectTemplate template(Material needles, Material bark)
    {
        var kit = new ModelKit();
        for (int i = 0; i < 5; i++)
        {
            // Tiers are 4.6 tall but 3.4 apart, so neighbours overlap by 1.2; the last has y =
            // 21.6 and r = 1.2.
            float y = 8f + i * 3.4f, r = 3.0f - i * 0.45f;
            kit.frustum(new Vector3(0, y, 0), new Vector3(0, y + 4.6f, 0), r, 0f, 7, i * 0.5f);
        }
        var crown = kit.bake("tall tree crown");
        var trunk = new ModelKit().frustum(new Vector3(0, -1f, 0), new Vector3(0, 14f, 0), 0.6f, 0.35f, 6).bake("tall tree trunk");
        return new ObjectTemplate("GO_tall_tree", () =>
        {
            var root = PropModel.part("TallTree", null, null);
            root.tag = "Tree";
            PropModel.part("Crown", crown, needles, root.transform);
            var t = PropModel.part("Trunk", trunk, bark, root.transform);
            // Spans y from -1 to 15.
            PropModel.triggerBox(t, "Tree", new Vector3(1.6f, 16f, 1.6f), new Vector3(0f, 7f, 0f));
            GroundShadow.attach(root.transform, 2.6f);
            return root;
        });
    }
}
