namespace PowderRun.World;

/// <summary>Which of the game's scene families is running; the world, ball and biomes branch on it.</summary>
public static class CurrentScene
{
    public enum Type { MAIN = 0, CALIB = 1, TUTORIAL = 2 }

    /// <summary>Looked up on every call: a scene change must be seen at once.</summary>
    public static Type get() => SceneManager.activeScene.name switch
    {
        "SampleScene" => Type.MAIN,
        "Calib_new" => Type.CALIB,
        _ => Type.TUTORIAL,
    };
}
