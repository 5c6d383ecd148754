using PowderRun.World;

namespace PowderRun.Assets.Models;

/// <summary>
/// The spruce: child 0 is the crown (three needle tiers with snow on their shoulders), child 1 the
/// trunk, modelled along its own +z and stood up, so that widening its local x and y thickens it.
/// </summary>
public static class SpruceTreeModel
{
    public static ObjectTemplate template(Material needles, Material snow, Material bark)
    {
        var crown = crownMesh(out var caps);
        var trunk = trunkMesh();
        return new ObjectTemplate("GO_spruce_tree", () =>
        {
            var root = PropModel.part("SpruceTree", null, null);
            root.tag = "Tree";
            var c = PropModel.part("Crown", crown, needles, root.transform);
            PropModel.part("CrownSnow", caps, snow, c.transform);
            var t = PropModel.part("Trunk", trunk, bark, root.transform);
            t.transform.localRotation = EulerAngles.toQuaternion(-90f, 0f, 0f);
            PropModel.triggerBox(t, "Tree", new Vector3(1.3f, 1.3f, 9f), new Vector3(0f, 0f, 3f));
            GroundShadow.attach(root.transform, 3f);
            return root;
        });
    }

    static Mesh crownMesh(out Mesh caps)
    {
        // (base height, radius, tier height): the crown starts high enough that sliding it 3 units
        // down still leaves trunk showing under the lowest tier.
        (float y, float r, float h)[] tiers = { (4.2f, 3.4f, 4.6f), (6.9f, 2.7f, 4.0f), (9.3f, 1.9f, 3.5f) };
        var kit = new ModelKit();
        var snow = new ModelKit();
        for (int i = 0; i < tiers.Length; i++)
        {
            var (y, r, h) = tiers[i];
            float twist = i * 0.45f;
            kit.frustum(new Vector3(0, y, 0), new Vector3(0, y + h, 0), r, 0f, 7, twist);
            // snow on the upper third of each tier, standing a hair proud of the needles
            float capFrom = 0.62f;
            snow.frustum(new Vector3(0, y + h * capFrom, 0), new Vector3(0, y + h + 0.06f, 0), r * (1f - capFrom) * 1.07f, 0f, 7, twist, capBottom: false);
        }
        caps = snow.bake("spruce snow");
        return kit.bake("spruce crown");
    }

    static Mesh trunkMesh() => new ModelKit()
        .frustum(new Vector3(0, 0, -1.5f), new Vector3(0, 0, 5.5f), 0.42f, 0.3f, 6)
        .bake("spruce trunk");
}
