namespace PowderRun.Assets.Models;

/// <summary>
/// The star pickup: a fat five-pointed star standing upright and facing down the slope, on a child
/// object (the pickup behaviour lives on that child) with a trigger the ball can enter. The mesh sits on
/// a grandchild, "StarLook", so that the star's look can bob and grow on the frame's clock while the
/// trigger stays where the run's steps put it.
/// </summary>
public static class StarModel
{
    public static ObjectTemplate template(Material gold)
    {
        var mesh = starMesh(0.62f, 0.27f, 0.16f);
        return new ObjectTemplate("GO_star", () =>
        {
            var root = new SceneObject("Star");
            var model = PropModel.part("StarModel", null, null, root.transform);
            PropModel.triggerSphere(model, "Star", 0.7f, Vector3.Zero);
            PropModel.part("StarLook", mesh, gold, model.transform);
            return root;
        });
    }

    static Mesh starMesh(float outer, float inner, float depth)
    {
        var kit = new ModelKit();
        var front = new Vector3(0, 0, -depth);
        var back = new Vector3(0, 0, depth);
        var rim = new Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            rim[i] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
        }
        for (int i = 0; i < 10; i++)
        {
            var a = rim[i]; var b = rim[(i + 1) % 10];
            // bevelled faces from the rim to a point in front and one behind give the facets
            kit.faceAway(a, b, front, back);
            kit.faceAway(a, b, back, front);
        }
        return kit.bake("star");
    }
}
