using PowderRun.Assets;
using PowderRun.Props;
using PowderRun.World;

namespace PowderRun.Scenes;

/// <summary>
/// Adds to the scene being built everything the endless world needs: the asset registry, the prop
/// pools, the placement sampler, the triangle template, the world manager and the valley's light
/// and air. The game, fly-through, tutorial and calibration scenes all start from it.
/// </summary>
public static class WorldSetup
{
    public const string TEMPLATE_FILE = "assets/terrain/terrain_template.bin";

    /// <summary>Where the shipped template file lies beside the game's binaries.</summary>
    public static string templatePath => Path.Combine(AppContext.BaseDirectory, TEMPLATE_FILE);

    static byte[]? templateBytes;

    /// <summary>Builds the world's objects and returns the world manager (its viewer is the caller's to set).</summary>
    public static WorldManager build()
    {
        var resources = new SceneObject("ResourceManager").AddComponent<ResourceManager>();
        WorldAssets.instance.fill(resources);
        new SceneObject("PropPoolManager").AddComponent<PropPoolManager>();
        new SceneObject("PoissonDiscSampling").AddComponent<PoissonDiscSampling>();
        var parser = new SceneObject("TriangleChunkMeshParser").AddComponent<TriangleChunkMeshParser>();
        parser.terrainBinaryFile = templateBytes ??= readTemplate();
        parser.rebuildTemplate = World.Tools.TriangleTemplateBuilder.shippedBytes;
        parser.terrainFileName = TEMPLATE_FILE;
        var world = new SceneObject("WorldManager").AddComponent<WorldManager>();
        setUpLight();
        return world;
    }

    static byte[] readTemplate()
    {
        var path = templatePath;
        if (!File.Exists(path)) throw new FileNotFoundException("the terrain template is missing: " + path, path);
        return File.ReadAllBytes(path);
    }

    /// <summary>The sun, the sky's ambient light and the valley's haze, as the shaders read them.</summary>
    public static void setUpLight()
    {
        var sun = new SceneObject("Directional Light");
        sun.transform.rotation = EulerAngles.toQuaternion(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = WorldPalette.sunlight;
        light.intensity = 1.05f;
        light.shadowStrength = 0.7f;
        light.shadowDistance = 80f;
        RenderSettings.sun = light;
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = WorldPalette.ambient;
        RenderSettings.ambientEquatorColor = ColorF.Lerp(WorldPalette.ambient, WorldPalette.fog, 0.5f) * 0.85f;
        RenderSettings.ambientGroundColor = WorldPalette.ambient * 0.6f;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = WorldPalette.fog;
        RenderSettings.fogStartDistance = 60f;
        RenderSettings.fogEndDistance = 150f;
    }
}
