/*
 * Builds the world, then a camera whose FlyThroughCamera reads slope heights and path centres from
 * that world and is handed back to it as the viewer to build rows around.
 */
using PowderRun.Assets;
using PowderRun.World;
using PowderRun.Scenes;

namespace PowderRun.Dev;

/// <summary>The game scene without the ball: the world and a camera gliding down the path.</summary>
public static class FlyThroughScene
{
    public static void build()
    {
        var world = WorldSetup.build();
        var cam = new SceneObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = WorldPalette.fog;
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 400f;
        var fly = cam.AddComponent<FlyThroughCamera>();
        fly.worldManager = world;
        // FlyThroughCamera implements IWorldViewer, so its followed point and viewerSize stand in
        // for the ball's position and size.
        world.snowball = fly;
        if (Engine.options.stats != null)
            new SceneObject("RunStats").AddComponent<Dev.RunStats>().worldManager = world;
    }
}
