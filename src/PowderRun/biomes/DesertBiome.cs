using PowderRun.Props;
using PowderRun.World;

namespace PowderRun.Biomes;

/// <summary>
/// The sand valley: the forest's path, borders, fences and walls, but the ground beside the path
/// only swells and dips, the path's patches are sand, and cacti and sandstone stand where the
/// forest has spruces and rocks. Cacti are spaced for the ball's size and grow denser further on.
/// </summary>
public sealed class DesertBiome : ForestBiome
{
    public DesertBiome(WorldManager worldManager) : base(worldManager) { }

    public override Biome getClone() => new DesertBiome(worldManager);
    public override int getId() => 3;
    public override int getMinDistance() => 4000;

    /// <summary>No rising wall: dunes up to 10 units above or below the path level.</summary>
    protected override float wallHeight(float d, float xw, float z) => wallRise(d, z) * 10f * noise(xw, z);

    protected override Material? secondSurfaceMaterial(ResourceManager rm) => rm.MAT_desert;

    // A big ball gets wider gaps between the cacti than the forest gives it between trees.
    protected override float treeSpacingSize => ballSize;
    protected override float thinningCap => 0.8f;
    protected override Prop treeKind => Prop.Cactus;
    protected override Prop rockKind => Prop.DesertRock;
}
