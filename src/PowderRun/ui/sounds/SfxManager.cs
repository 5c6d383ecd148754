namespace PowderRun.UI.Sounds;

/// <summary>The shop's success and failure sounds.</summary>
public sealed class SfxManager : Component
{
    static SfxManager? _instance;
    public static SfxManager instance => _instance ?? throw new InvalidOperationException("SfxManager.instance is not set: the scene has no sound manager");
    public static bool hasInstance => _instance != null;

    public AudioSource? success, fail;

    /// <summary>
    /// The effects volume for one-shot sounds. The settings manager replaces it with its own query;
    /// until then the stored "sfxVolume" (default 1) is used.
    /// </summary>
    public static Func<float> sfxVolume = static () => Prefs.GetFloat("sfxVolume", 1f);

    public override void Awake() => _instance = this;
    public override void OnDestroy() { if (_instance == this) _instance = null; }

    public static void Success() { if (_instance?.success != null) _instance.success.Play(); }
    public static void Fail() { if (_instance?.fail != null) _instance.fail.Play(); }
}
