/*
 * Holds the materials, object templates and particle templates of the running scene in public
 * fields, and publishes itself through a static reference. Awake sets that reference and OnDestroy
 * clears it, so lookups through `instance` work only between the two. Single assets start as null
 * and variant lists as empty arrays; the `required` overloads turn either unset state into an
 * exception that names the field.
 */
namespace PowderRun.World;

/// <summary>
/// The scene's registry of shared assets. The scene file fills it; the world, props, biomes and the
/// ball only read it, so no generator needs to know how the scene was wired.
/// </summary>
public sealed class ResourceManager : Component
{
    static ResourceManager? _instance;
    /// <summary>
    /// Throws instead of returning null, so a lookup made before Awake has run fails here with a
    /// clear message; code that can do without the registry tests hasInstance first.
    /// </summary>
    public static ResourceManager instance => _instance ?? throw new InvalidOperationException("ResourceManager.instance: no ResourceManager in this scene");
    public static bool hasInstance => _instance != null;

    // materials
    public Material? MAT_snow, MAT_grass_terrain, MAT_rock_terrain;
    /// <summary>
    /// Variant lists start empty, not null, so an unfilled one can still be measured by its Length,
    /// which is what the array overload of required relies on.
    /// </summary>
    public Material[] MAT_grass = Array.Empty<Material>();
    public Material[] MAT_house_walls = Array.Empty<Material>();
    public Material[] MAT_frozenValley_rocks = Array.Empty<Material>();
    public Material? MAT_ice, MAT_general, MAT_general_trans, MAT_desert, MAT_ice_light;

    // object templates
    public ObjectTemplate? GO_spruce_tree, GO_stone, GO_woodlog, GO_woodlogcoll, GO_scarf_stick, GO_fence_column, GO_fence_row,
        GO_world_border, GO_water, GO_table, GO_barrel, GO_star;
    public ObjectTemplate[] GO_grass = Array.Empty<ObjectTemplate>();
    public ObjectTemplate? GO_crackedBall;
    public ObjectTemplate[] GO_big_rocks = Array.Empty<ObjectTemplate>();
    public ObjectTemplate[] GO_wooden_bridge = Array.Empty<ObjectTemplate>();
    public ObjectTemplate[] GO_houses = Array.Empty<ObjectTemplate>();
    public ObjectTemplate[] GO_town_objects = Array.Empty<ObjectTemplate>();
    public ObjectTemplate? GO_stone_brick;
    public ObjectTemplate[] GO_cylinders = Array.Empty<ObjectTemplate>();
    public ObjectTemplate[] GO_caves = Array.Empty<ObjectTemplate>();
    public ObjectTemplate? GO_cave_entrance, GO_frozenValley_ice;
    public ObjectTemplate[] GO_frozenValley_rocks = Array.Empty<ObjectTemplate>();
    public ObjectTemplate[] GO_frozenValley_iceRocks = Array.Empty<ObjectTemplate>();
    public ObjectTemplate[] GO_templeRoad_roads = Array.Empty<ObjectTemplate>();
    public ObjectTemplate[] GO_templeRoad_stairs = Array.Empty<ObjectTemplate>();
    public ObjectTemplate? GO_forcePoint;
    public ObjectTemplate[] GO_forceObstacle = Array.Empty<ObjectTemplate>();
    public ObjectTemplate? GO_magicCave_movingPlatform, GO_magicCave_jumpPlatform, GO_grass_test, GO_ice_plane;
    public ObjectTemplate[] GO_cactus = Array.Empty<ObjectTemplate>();
    public ObjectTemplate[] GO_big_rocks_desert = Array.Empty<ObjectTemplate>();
    public ObjectTemplate? GO_tall_tree, GO_water_surface;

    // particle templates
    public ObjectTemplate? PA_fog, PA_starEffect;

    /// <summary>Shader keywords switched on for the world material (logged at start).</summary>
    public string[] generalKeywords = Array.Empty<string>();

    public override void Awake() => _instance = this;

    public override void Start()
    {
        // Only writes the names to the log; nothing is applied to a material here, and an empty
        // list logs nothing.
        for (int i = 0; i < generalKeywords.Length; i++) Log.Debug("Keyword : " + generalKeywords[i]);
    }

    public override void OnDestroy()
    {
        // The check matters when another registry has already woken and taken the reference:
        // destroying the older one must not clear the newer one's entry.
        if (_instance == this) _instance = null;
    }

    /// <summary>A template the scene must supply; its absence is a scene wiring error worth naming.</summary>
    public static ObjectTemplate required(ObjectTemplate? template, string field)
        => template ?? throw new InvalidOperationException("ResourceManager." + field + " is not set in this scene");

    /// <summary>
    /// Tests the length only, not the elements. An unfilled GO_grass passed with "GO_grass" has
    /// length 0 and throws "ResourceManager.GO_grass has no variants in this scene", which says
    /// more than the empty-list error from RandomUtils.pickIndex.
    /// </summary>
    public static ObjectTemplate[] required(ObjectTemplate[] templates, string field)
        => templates.Length > 0 ? templates : throw new InvalidOperationException("ResourceManager." + field + " has no variants in this scene");

    public static Material required(Material? material, string field)
        => material ?? throw new InvalidOperationException("ResourceManager." + field + " is not set in this scene");
}
