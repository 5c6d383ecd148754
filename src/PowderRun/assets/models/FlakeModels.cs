namespace PowderRun.Assets.Models;

/// <summary>The unit meshes the run's particles are drawn with: a box for trail marks and streaks, a chunk for snow and debris.</summary>
public static class FlakeModels
{
    static Mesh? boxMesh, chunkMesh;

    /// <summary>A box one unit on each side about its centre.</summary>
    public static Mesh box => boxMesh ??= new ModelKit().box(new Vector3(-0.5f), new Vector3(0.5f)).bake("flake box");

    /// <summary>A small lumpy chunk about one unit across.</summary>
    public static Mesh chunk => chunkMesh ??= new ModelKit()
        .boulder(Vector3.Zero, new Vector3(0.5f), Vector3.UnitY, new Random(7), 0.3f, -1f)
        .bake("flake chunk");
}
