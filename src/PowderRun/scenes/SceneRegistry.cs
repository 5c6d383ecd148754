namespace PowderRun.Scenes;

/// <summary>Registers every scene by name.</summary>
public static class SceneRegistry
{
    public const string FIRST_SCENE = "Demo";

    public static void registerAll()
    {
        SceneManager.register("Demo", DemoScene.build);
        SceneManager.register(HubScene.NAME, HubScene.build);
        // the game scene; until the ball exists it is the world without it
        SceneManager.register("SampleScene", FlyThroughScene.build);
    }
}
