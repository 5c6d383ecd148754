namespace PowderRun.Scenes;

/// <summary>A temporary scene that proves the stack: a ball rolling down a test slope.</summary>
public static class DemoScene
{
    public static void build()
    {
        new SceneObject("Demo");
    }
}
