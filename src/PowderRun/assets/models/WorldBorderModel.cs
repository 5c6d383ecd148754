namespace PowderRun.Assets.Models;

/// <summary>An invisible solid unit block; the wall kind stretches it to 100 × 100 × span.</summary>
public static class WorldBorderModel
{
    public static ObjectTemplate template() => new("GO_world_border", () =>
    {
        var o = new SceneObject("WorldBorder");
        var box = o.AddComponent<BoxCollider>();
        box.size = Vector3.One;
        // reaches well below the path so nothing slips under it, and far above it
        box.center = new Vector3(0f, 0.25f, 0f);
        return o;
    });
}
