/*
 * Builds the crystal from two cones set base to base and the ring from twelve straight rods, then
 * bakes both once. Each copy gets the crystal as its root and the ring as a child, so moving the
 * crystal carries the ring along.
 */
namespace PowderRun.Assets.Models;

/// <summary>The force cave's force point: a floating crystal inside a slowly tilted ring. Scenery only.</summary>
public static class ForcePointModel
{
    public static ObjectTemplate template(Material crystal, Material ring)
    {
        var gem = new ModelKit()
            .frustum(new Vector3(0f, 0f, 0f), new Vector3(0f, 1.8f, 0f), 1.1f, 0f, 6)
            .frustum(new Vector3(0f, 0f, 0f), new Vector3(0f, -1.8f, 0f), 1.1f, 0f, 6)
            .bake("force point crystal");
        var band = new ModelKit();
        const int segments = 12;
        for (int i = 0; i < segments; i++)
        {
            // Each rod spans 30 degrees, and the last ends at a full turn, where the first began,
            // so the ring closes.
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * 2.4f;
            var p1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * 2.4f;
            band.frustum(p0, p1, 0.16f, 0.16f, 4, 0f);
        }
        // The tilt is baked into the vertices, about 26 degrees around x and then 17 around z, so
        // it has to come before bake.
        band.transform(Matrix4x4.CreateRotationX(0.45f) * Matrix4x4.CreateRotationZ(0.3f));
        var ringMesh = band.bake("force point ring");
        return new ObjectTemplate("GO_forcePoint", () =>
        {
            var o = PropModel.part("ForcePoint", gem, crystal);
            PropModel.part("Ring", ringMesh, ring, o.transform);
            return o;
        });
    }
}
