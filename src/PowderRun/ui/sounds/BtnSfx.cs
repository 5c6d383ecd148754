/*
 * Routes button clicks to one audio source through the static Button.clickSound hook, which Awake
 * fills and OnDestroy clears.
 */
namespace PowderRun.UI.Sounds;

/// <summary>Plays the click sound for every button of the scene.</summary>
public sealed class BtnSfx : Component
{
    static BtnSfx? _instance;
    public static BtnSfx instance => _instance ?? throw new InvalidOperationException("BtnSfx.instance is not set: the scene has no click sound");
    public static bool hasInstance => _instance != null;

    public AudioSource? clickSound;

    public override void Awake()
    {
        _instance = this;
        Button.clickSound = playClick;
    }

    public override void OnDestroy()
    {
        // A newer instance may already have taken over the hook, so an older one being destroyed
        // must leave it alone.
        if (_instance != this) return;
        _instance = null;
        Button.clickSound = null;
    }

    public void playClick()
    {
        if (clickSound?.clip != null) clickSound.PlayOneShot(clickSound.clip, 1f);
    }
}
