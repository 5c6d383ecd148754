using PowderRun.World;

namespace PowderRun.Scenes;

/// <summary>The game scene without the ball: the world and a camera gliding down the path.</summary>
public static class FlyThroughScene
{
    public static void build()
    {
        var world = WorldSetup.build();
        var cam = new SceneObject("Main Camera");
        var fly = cam.AddComponent<FlyThroughCamera>();
        fly.worldManager = world;
        world.snowball = fly;
    }
}
