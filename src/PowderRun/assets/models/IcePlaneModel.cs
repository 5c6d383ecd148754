namespace PowderRun.Assets.Models;

/// <summary>The frozen pond's sheet: a thin slab across the whole path, one row long, solid ground tagged "Ice".</summary>
public static class IcePlaneModel
{
    public const float WIDTH = 64f, LENGTH = 24f, THICKNESS = 0.3f;

    public static ObjectTemplate template(Material ice)
    {
        // split into strips so the sheet breaks up into pieces as it rises in with the terrain
        var kit = new ModelKit();
        for (int i = 0; i < 8; i++)
        {
            float x0 = -WIDTH / 2f + i * WIDTH / 8f;
            for (int j = 0; j < 3; j++)
            {
                float z0 = -LENGTH / 2f + j * LENGTH / 3f;
                kit.box(new Vector3(x0, -THICKNESS, z0), new Vector3(x0 + WIDTH / 8f, 0f, z0 + LENGTH / 3f));
            }
        }
        var mesh = kit.bake("ice plane");
        return new ObjectTemplate("GO_ice_plane", () =>
        {
            var o = PropModel.part("IcePlane", mesh, ice);
            o.tag = "Ice";
            o.layer = 10;
            var box = o.AddComponent<BoxCollider>();
            box.size = new Vector3(WIDTH, THICKNESS, LENGTH);
            box.center = new Vector3(0f, -THICKNESS / 2f, 0f);
            return o;
        });
    }
}
