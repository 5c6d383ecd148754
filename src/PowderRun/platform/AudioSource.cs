namespace PowderRun.Platform;

/// <summary>Plays clips with a volume, pitch and loop flag. CONTRACT STUB: the audio layer fills it in.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f, pitch = 1f;
    public bool loop, playOnAwake;
    public bool isPlaying => false;
    public void Play() { }
    public void Stop() { }
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f) { }
}
