using PowderRun.Dev;

namespace PowderRun.Scenes;

/// <summary>Registers every scene by name.</summary>
public static class SceneRegistry
{
    public const string FIRST_SCENE = HubScene.NAME;

    public static void registerAll()
    {
        SceneManager.register("Demo", DemoScene.build);
        SceneManager.register(HubScene.NAME, HubScene.build);
        // --flythrough shows the endless world without the ball (development and benchmarks)
        SceneManager.register(GameScene.NAME, static () =>
        {
            if (Engine.options.flythrough) FlyThroughScene.build();
            else GameScene.build();
        });
        SceneManager.register(TutorialScene.NAME, TutorialScene.build);
        SceneManager.register(CalibScene.NAME, CalibScene.build);
        // the older staged tutorial course, reachable with --scene StagedTutorial (development)
        SceneManager.register(StagedTutorialScene.NAME, StagedTutorialScene.build);
        // the shop and settings try-out stands in for the game scene (developer option --scene ShopDemo)
        if (Engine.options.scene == ShopDemoScene.NAME) ShopDemoScene.register();
    }
}
