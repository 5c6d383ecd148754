namespace PowderRun.Scenes;

/// <summary>Registers every scene by name.</summary>
public static class SceneRegistry
{
    public const string FIRST_SCENE = "Demo";

    public static void registerAll()
    {
        SceneManager.register("Demo", DemoScene.build);
    }
}
