namespace PowderRun.UI.Animation;

/// <summary>
/// The loading screen of the "Hub" scene: spins the ball icon, runs the physics warm-up once it is on
/// screen, loads the tutorial on a first launch
/// (no "tutorial" key) and the game afterwards in the background, then plays the exit animation,
/// covers the screen white and lets the loaded scene take over.
/// </summary>
public sealed class LoadingAnimation : Component
{
    public const string GAME_SCENE = "SampleScene";
    public const string TUTORIAL_SCENE = "Tutorial_new";
    /// <summary>How long the exit animation (the ball's swell and the fade to white) plays.</summary>
    public const float EXIT_SECONDS = 0.4f;

    public RectTransform? ball;
    public Animator? animator;
    public SceneObject? white;
    public SceneLoadOperation? asyncOperation;

    bool exiting;

    /// <summary>Whether a scene is part of this build (tests replace it; scenes stay registered for the process).</summary>
    internal static Func<string, bool> sceneAvailable = SceneManager.isRegistered;

    /// <summary>The scene a launch continues to: the tutorial until it was finished once.</summary>
    public static string chooseScene() => Prefs.HasKey("tutorial") ? GAME_SCENE : TUTORIAL_SCENE;

    /// <summary>Scene configuration: start-up work done while the loading screen shows (the physics warm-up).</summary>
    public Action? warmUp;

    public override void Start() => StartTask(load());

    IEnumerator load()
    {
        // one frame, so the loading screen is on screen before the physics warm-up and the game scene's build
        yield return null;
        if (warmUp != null)
        {
            warmUp();
            StartupTimes.mark("physics warm-up");
        }
        var name = chooseScene();
        if (!sceneAvailable(name))
        {
            Log.Line("Loading: scene '" + name + "' is not part of this build; loading '" + GAME_SCENE + "' instead");
            name = GAME_SCENE;
        }
        if (!sceneAvailable(name))
        {
            Log.Line("Loading: scene '" + name + "' is not part of this build; staying on the loading screen");
            yield break;
        }
        asyncOperation = SceneManager.LoadSceneAsync(name);
        asyncOperation.allowSceneActivation = false;
    }

    public override void Update()
    {
        if (ball != null) ball.transform.Rotate(new Vector3(0f, 0f, -90f * Time.deltaTime));
        if (!exiting && asyncOperation != null && asyncOperation.progress >= 0.9f)
        {
            exiting = true;
            StartTask(exit());
        }
    }

    IEnumerator exit()
    {
        if (animator != null) animator.enabled = true;
        yield return new WaitSeconds(EXIT_SECONDS);
        white?.SetActive(true);
        if (asyncOperation != null) asyncOperation.allowSceneActivation = true;
    }
}
