namespace PowderRun.UI.Sounds;

/// <summary>A one-shot sound object (star pickups): plays at the effects volume and removes itself like <see cref="SelfDestroy"/>.</summary>
public sealed class InstantSfx : SelfDestroy
{
    public AudioSource? audioSource;

    public override void Start()
    {
        base.Start();
        if (audioSource != null) audioSource.volume = SfxManager.sfxVolume();
    }
}
