/*
 * Builds the world's materials and object templates from the palette and the model classes, and
 * copies references to them into a scene's registry. The first read of instance runs the private
 * constructor, which does all the building; later reads return the same object. Each scene's
 * ResourceManager is then passed to fill. Because scenes share these objects, a change made to a
 * material through one registry shows in the others as well.
 */
using PowderRun.Assets.Models;
using PowderRun.World;

namespace PowderRun.Assets;

/// <summary>
/// The materials and object templates of the world, made once per process (templates share their
/// meshes and materials across every copy and every scene) and handed to a scene's registry.
/// </summary>
public sealed class WorldAssets
{
    /// <summary>
    /// Null until instance is first read, and not reset here afterwards, so the assets outlive the
    /// scenes that use them.
    /// </summary>
    static WorldAssets? shared;
    public static WorldAssets instance => shared ??= new WorldAssets();

    public readonly Material snow, grassTerrain, rockTerrain, desert, iceLight, ice, general, generalTrans;
    public readonly ObjectTemplate spruceTree, tallTree, fenceRail, fencePost, worldBorder, star, icePlane, waterSurface;
    public readonly ObjectTemplate[] bigRocks, desertRocks, frozenValleyRocks, cacti;
    public readonly Material[] frozenValleyRockMaterials;
    public readonly ObjectTemplate[] templeRoads, templeStairs;
    public readonly ObjectTemplate forcePoint, movingPlatform;

    /// <summary>
    /// The order matters where one asset feeds another: ice comes before icePlane, snowCap and bark
    /// before the trees, and the frozen rock materials before their rocks. A field read too early
    /// would still be null.
    /// </summary>
    WorldAssets()
    {
        snow = terrain("MAT_snow", WorldPalette.snow);
        grassTerrain = terrain("MAT_grass_terrain", WorldPalette.grassTerrain);
        rockTerrain = terrain("MAT_rock_terrain", WorldPalette.rockTerrain);
        desert = terrain("MAT_desert", WorldPalette.desert);
        iceLight = terrain("MAT_ice_light", WorldPalette.iceLight);
        ice = PropModel.lit("MAT_ice", WorldPalette.ice);
        // The row mesh carries its colours per vertex; the world shader does the rise-in band.
        general = new Material(Shader.Find("Terrain")) { name = "MAT_general" };
        generalTrans = new Material(Shader.Find("Terrain")) { name = "MAT_general_trans" };

        // One snow material serves the spruces as well as the temple roads and stairs, and one
        // bark serves both trees, so changing either shows on all of them.
        var snowCap = PropModel.lit("MAT_snow_cap", WorldPalette.snowCap);
        var bark = PropModel.lit("MAT_bark", WorldPalette.bark);
        spruceTree = SpruceTreeModel.template(PropModel.lit("MAT_spruce", WorldPalette.spruceNeedles), snowCap, bark);
        tallTree = TallTreeModel.template(PropModel.lit("MAT_tall_tree", WorldPalette.tallTreeNeedles), bark);
        fenceRail = FenceModels.rail(PropModel.lit("MAT_fence_rail", WorldPalette.fenceRail));
        fencePost = FenceModels.post(PropModel.lit("MAT_fence_post", WorldPalette.fencePost));
        worldBorder = WorldBorderModel.template();
        star = StarModel.template(PropModel.lit("MAT_star", WorldPalette.star));
        icePlane = IcePlaneModel.template(ice);
        waterSurface = WaterSurfaceModel.template(PropModel.lit("MAT_water", WorldPalette.water));
        cacti = CactusModels.templates(PropModel.lit("MAT_cactus", WorldPalette.cactus));

        // The radii are in model units: 0.017 across becomes 1.7 to 3.4 once a rock is scaled by
        // 100 to 200. BoulderModels seeds variant v with seed + 17 * v, so three colours give 11,
        // 28, 45 here, 23, 40, 57 for the desert and 37, 54, 71 for the valley. No two coincide,
        // so no two variants draw the same random numbers.
        bigRocks = BoulderModels.templates("GO_big_rocks", materials("MAT_rock", WorldPalette.rocks), new Vector3(0.017f, 0.012f, 0.015f), 0.28f, 11);
        desertRocks = BoulderModels.templates("GO_big_rocks_desert", materials("MAT_desert_rock", WorldPalette.desertRocks), new Vector3(0.02f, 0.014f, 0.018f), 0.22f, 23);
        // Kept in a field because fill hands out these same materials next to the rocks made from
        // them.
        frozenValleyRockMaterials = materials("MAT_frozenValley_rocks", WorldPalette.frozenRocks);
        // Tall and big: the valley sets them deep into the foot of its walls, so only their tops show along the path.
        frozenValleyRocks = BoulderModels.templates("GO_frozenValley_rocks", frozenValleyRockMaterials, new Vector3(0.05f, 0.1f, 0.05f), 0.3f, 37, groundShadow: false);

        var templeStone = PropModel.lit("MAT_temple_stone", WorldPalette.templeStone);
        var templeTrim = PropModel.lit("MAT_temple_trim", WorldPalette.templeTrim);
        templeRoads = TempleRoadModels.roads(templeStone, templeTrim, snowCap);
        templeStairs = TempleRoadModels.stairs(templeStone, templeTrim, snowCap);
        forcePoint = ForcePointModel.template(PropModel.lit("MAT_force_crystal", WorldPalette.forceCrystal), PropModel.lit("MAT_force_ring", WorldPalette.forceRing));
        movingPlatform = MovingPlatformModel.template(PropModel.lit("MAT_platform_stone", WorldPalette.platformStone), PropModel.lit("MAT_platform_glow", WorldPalette.platformGlow));
    }

    static Material terrain(string name, ColorF color)
    {
        // Only the base colour is read (into the row's vertices); the material is never drawn itself.
        var m = new Material(Shader.Find("Lit")) { name = name };
        // Code that takes the row's colour from this material has to ask for the same property
        // name.
        m.SetColor("_BaseColor", color);
        return m;
    }

    /// <summary>
    /// Makes one lit material per colour, in palette order and numbered from 0, so three rock
    /// colours give MAT_rock_0 to MAT_rock_2. BoulderModels makes one variant per material, so an
    /// empty palette array would give no rocks.
    /// </summary>
    static Material[] materials(string name, ColorF[] colors)
    {
        var result = new Material[colors.Length];
        for (int i = 0; i < colors.Length; i++) result[i] = PropModel.lit(name + "_" + i, colors[i]);
        return result;
    }

    /// <summary>Fills a scene's registry with every world asset.</summary>
    public void fill(ResourceManager rm)
    {
        // An asset added to this class reaches scenes only if it is assigned here too; the
        // compiler does not notice a missing line.
        rm.MAT_snow = snow;
        rm.MAT_grass_terrain = grassTerrain;
        rm.MAT_rock_terrain = rockTerrain;
        rm.MAT_desert = desert;
        rm.MAT_ice_light = iceLight;
        rm.MAT_ice = ice;
        rm.MAT_general = general;
        rm.MAT_general_trans = generalTrans;
        rm.MAT_frozenValley_rocks = frozenValleyRockMaterials;

        rm.GO_spruce_tree = spruceTree;
        rm.GO_tall_tree = tallTree;
        // The registry's names differ from the fields': the row is the rail, and the column is the
        // post.
        rm.GO_fence_row = fenceRail;
        rm.GO_fence_column = fencePost;
        rm.GO_world_border = worldBorder;
        rm.GO_star = star;
        rm.GO_ice_plane = icePlane;
        rm.GO_water_surface = waterSurface;
        rm.GO_big_rocks = bigRocks;
        rm.GO_big_rocks_desert = desertRocks;
        rm.GO_frozenValley_rocks = frozenValleyRocks;
        rm.GO_cactus = cacti;
        rm.GO_templeRoad_roads = templeRoads;
        rm.GO_templeRoad_stairs = templeStairs;
        rm.GO_forcePoint = forcePoint;
        rm.GO_magicCave_movingPlatform = movingPlatform;
    }
}
