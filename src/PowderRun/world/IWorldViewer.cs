namespace PowderRun.World;

/// <summary>
/// What the world reads from whatever it is built around: the snowball in a run, the gliding camera
/// of the fly-through. Rows are created and released around <see cref="position"/>; biomes record
/// <see cref="size"/> when they lay out a row.
/// </summary>
public interface IWorldViewer
{
    Vector3 position { get; }
    float size { get; }
}
