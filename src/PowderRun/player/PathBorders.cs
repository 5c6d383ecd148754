using PowderRun.Biomes;
using PowderRun.World;

namespace PowderRun.Player;

/// <summary>Where the path runs at a distance: the border lines that the biomes of the forest family keep.</summary>
public static class PathBorders
{
    /// <summary>The path's left and right x at world z; false where the row's biome keeps no border lines.</summary>
    public static bool tryGet(WorldManager world, float z, out float left, out float right)
    {
        left = right = 0f;
        if (!world.isSlopeAt(z) && z >= 0f) return false;
        var biome = world.getBiomeAt(z);
        if (biome is ForestBiome f && f.borders.TryGetValue((int)MathF.Floor(z), out var b))
        {
            left = b[0];
            right = b[1];
            return true;
        }
        left = biome.getBorder(z, true);
        right = biome.getBorder(z, false);
        return left != right;
    }
}
