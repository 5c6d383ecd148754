namespace PowderRun.Assets.Models;

/// <summary>Fence pieces: a rail one unit long along z (stretched to each span) and a post. Decoration only.</summary>
public static class FenceModels
{
    public static ObjectTemplate rail(Material wood)
    {
        var mesh = new ModelKit().box(new Vector3(-0.09f, -0.1f, -0.5f), new Vector3(0.09f, 0.1f, 0.5f)).bake("fence rail");
        return new ObjectTemplate("GO_fence_row", () => PropModel.part("FenceRail", mesh, wood));
    }

    public static ObjectTemplate post(Material wood)
    {
        var mesh = new ModelKit()
            .box(new Vector3(-0.17f, -2.2f, -0.17f), new Vector3(0.17f, 1.05f, 0.17f))
            .frustum(new Vector3(0, 1.05f, 0), new Vector3(0, 1.3f, 0), 0.24f, 0f, 4, MathF.PI / 4f)
            .bake("fence post");
        return new ObjectTemplate("GO_fence_column", () => PropModel.part("FencePost", mesh, wood));
    }
}
