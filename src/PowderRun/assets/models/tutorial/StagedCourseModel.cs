namespace PowderRun.Assets.Models.Tutorial;

/// <summary>
/// The pieces of the staged tutorial course: a floor slab (snow or grass, colliding on the terrain
/// layer with its surface tag), the side banks, a rock the ball breaks or breaks on, and a tree that
/// is an obstacle. Everything is built along +z with the floor's top at y = 0.
/// </summary>
public static class StagedCourseModel
{
    public const float HALF_WIDTH = 15f;

    static Mesh? rockMesh, treeMesh, trunkMesh;

    /// <summary>A floor slab from <paramref name="z0"/> to <paramref name="z1"/> whose ground reads as <paramref name="tag"/>.</summary>
    public static SceneObject floor(string tag, float z0, float z1, Material material)
    {
        var o = new SceneObject("Floor " + tag + " " + z0) { tag = tag, layer = LayerMask.NameToLayer("Terrain") };
        var mesh = new ModelKit().box(new Vector3(-HALF_WIDTH, -1f, z0), new Vector3(HALF_WIDTH, 0f, z1)).bake("staged floor");
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        var c = o.AddComponent<BoxCollider>();
        c.center = new Vector3(0f, -1f, (z0 + z1) / 2f);
        c.size = new Vector3(2f * HALF_WIDTH, 2f, z1 - z0);
        return o;
    }

    /// <summary>Low walls on both sides of the course from <paramref name="z0"/> to <paramref name="z1"/>.</summary>
    public static void banks(float z0, float z1, Material material)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            var o = new SceneObject(s < 0 ? "LeftBank" : "RightBank");
            float x = s * (HALF_WIDTH + 1f);
            var mesh = new ModelKit().box(new Vector3(x - 1f, -1f, z0), new Vector3(x + 1f, 2.5f, z1)).bake("staged bank");
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = material;
            var c = o.AddComponent<BoxCollider>();
            c.center = new Vector3(x, 0.75f, (z0 + z1) / 2f);
            c.size = new Vector3(2f, 3.5f, z1 - z0);
        }
    }

    public static ObjectTemplate rock(Material material) => new("StagedRock", () =>
    {
        rockMesh ??= new ModelKit().boulder(Vector3.Zero, new Vector3(1.6f, 1.3f, 1.5f), Vector3.UnitY, new Random(5)).bake("staged rock");
        var o = PropModel.part("Rock", rockMesh, material);
        PropModel.triggerSphere(o, "Rock", 1.7f, new Vector3(0f, 0.4f, 0f));
        return o;
    });

    public static ObjectTemplate tree(Material needles, Material bark) => new("StagedTree", () =>
    {
        treeMesh ??= new ModelKit()
            .frustum(new Vector3(0, 1.5f, 0), new Vector3(0, 5f, 0), 2.2f, 0f, 7)
            .frustum(new Vector3(0, 3.5f, 0), new Vector3(0, 6.5f, 0), 1.6f, 0f, 7, 0.4f).bake("staged crown");
        trunkMesh ??= new ModelKit().box(new Vector3(-0.3f, 0f, -0.3f), new Vector3(0.3f, 1.8f, 0.3f)).bake("staged trunk");
        var root = PropModel.part("Tree", null, null);
        PropModel.part("Crown", treeMesh, needles, root.transform);
        var trunk = PropModel.part("Trunk", trunkMesh, bark, root.transform);
        PropModel.triggerBox(trunk, "Obstacle", new Vector3(1f, 5f, 1f), new Vector3(0f, 2.5f, 0f));
        return root;
    });
}
