using PowderRun.Scenes;
using PowderRun.World;

namespace PowderRun.Tests.World;

/// <summary>A stand-in for the ball: the world is built around its position.</summary>
public sealed class TestViewer : IWorldViewer
{
    public Vector3 position { get; set; }
    public float size { get; set; } = 3f;
}

/// <summary>
/// Loads a scene holding the whole world set-up, configured as the builder of the scene called
/// <c>sceneName</c> configures its world, started and initialised, with the viewer at z = 0.
/// </summary>
public static class WorldTestScene
{
    public static WorldManager load(string sceneName, TestViewer viewer, Func<WorldManager, Biome>[]? kinds = null)
    {
        WorldManager world = null!;
        SceneManager.loadEmpty(sceneName, () =>
        {
            world = WorldSetup.build();
            world.snowball = viewer;
            configure(sceneName, world);
            if (kinds != null) world.biomeKinds = kinds;
        });
        // the first frame runs the starts (registry, sampler); the world is empty until init
        Engine.RunFrame(1f / 60f);
        world.init();
        return world;
    }

    static void configure(string sceneName, WorldManager world)
    {
        if (sceneName == TutorialScene.NAME) TutorialScene.configureWorld(world);
        else if (sceneName == CalibScene.NAME) CalibScene.configureWorld(world);
    }

    /// <summary>Moves the viewer to row <paramref name="row"/> row by row, as a ball would travel.</summary>
    public static void travelTo(WorldManager world, TestViewer viewer, int row)
    {
        int from = (int)MathF.Floor(viewer.position.Z / Chunk.ACTUAL_SIZE);
        for (int r = from; r <= row; r++)
        {
            viewer.position = new Vector3(0f, 0f, r * Chunk.ACTUAL_SIZE + 12f);
            // one physics step a frame: the world follows the viewer in the steps
            Engine.RunFrame(Time.FIXED_STEP);
        }
    }
}
