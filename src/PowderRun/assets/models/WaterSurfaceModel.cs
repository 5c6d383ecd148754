namespace PowderRun.Assets.Models;

/// <summary>A chunk of lake surface: a 24 × 24 grid from its corner, fine enough for the world noise to ripple.</summary>
public static class WaterSurfaceModel
{
    public static ObjectTemplate template(Material water)
    {
        var mesh = ModelKit.grid(Vector3.Zero, 24f, 24f, 6, 6, "water surface");
        return new ObjectTemplate("GO_water_surface", () => PropModel.part("WaterSurface", mesh, water));
    }
}
