using Raylib_cs;

namespace PowderRun.Platform.Audio;

/// <summary>
/// Plays a clip (or routes to a <see cref="music"/> stream) with a volume, pitch and loop flag, and
/// overlapping one-shots. The playing state is kept by the source itself, from the clip's length and
/// pitch on the frame clock, so it reads the same with and without a device; with a device the voice
/// is also asked, and a looping clip restarts when its voice ends.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    /// <summary>0 … 1; changes apply while playing.</summary>
    public float volume = 1f, pitch = 1f;
    public bool loop, playOnAwake;

    /// <summary>When set, Play/Stop/isPlaying and the volume act on this music stream instead of <see cref="clip"/>.</summary>
    public MusicStream? music;

    Sound voice;
    bool hasVoice, playing;
    AudioClip? voiceClip, playingClip;
    int voiceGeneration = -1;
    float appliedVolume = -1f, appliedPitch = -1f;
    double endTime, oneShotEndTime;

    static double now => Time.unscaledTime;
    float effectiveVolume => Mathf.Clamp01(float.IsNaN(volume) ? 0f : volume);
    float effectivePitch => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, 0.05f, 4f);

    /// <summary>True while the clip plays (always while a looping clip plays), a one-shot is still sounding, or the music plays.</summary>
    public bool isPlaying
    {
        get
        {
            if (music != null) return music.isPlaying;
            return clipPlaying() || now < oneShotEndTime;
        }
    }

    public override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    public override void OnDisable() => Stop();

    public override void OnDestroy()
    {
        Stop();
        dropVoice();
    }

    /// <summary>Plays the clip from its start (or starts the music).</summary>
    public void Play()
    {
        if (music != null)
        {
            music.volume = effectiveVolume;
            music.play();
            return;
        }
        if (clip == null || clip.frames == 0) return;
        playing = true;
        playingClip = clip;
        endTime = now + clip.length / effectivePitch;
        if (!acquireVoice()) return;
        applySettings(force: true);
        Raylib.PlaySound(voice);
    }

    /// <summary>Stops the clip (or the music). One-shots already sounding finish on their own.</summary>
    public void Stop()
    {
        music?.stop();
        if (!playing) return;
        playing = false;
        if (voiceUsable()) Raylib.StopSound(voice);
    }

    /// <summary>Plays <paramref name="oneShot"/> over whatever this source is playing, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || oneShot.frames == 0) return;
        float p = effectivePitch;
        oneShotEndTime = Math.Max(oneShotEndTime, now + oneShot.length / p);
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        oneShot.playOneShot(Mathf.Clamp01(effectiveVolume * scale), p);
    }

    public override void Update()
    {
        if (music != null)
        {
            music.volume = effectiveVolume;
            return;
        }
        if (!playing) return;
        if (clip != playingClip) { Stop(); return; } // a new clip waits for the next Play, as a swap mid-play should
        if (voiceUsable())
        {
            applySettings(force: false);
            if (!Raylib.IsSoundPlaying(voice))
            {
                if (loop) { Raylib.PlaySound(voice); endTime = now + playingClip!.length / effectivePitch; }
                else playing = false;
            }
        }
    }

    bool clipPlaying() => playing && (loop || now < endTime);

    bool voiceUsable() => hasVoice && voiceGeneration == AudioSystem.generation && AudioSystem.isReady;

    bool acquireVoice()
    {
        if (!AudioSystem.isReady) return false;
        if (voiceUsable() && voiceClip == clip) return true;
        dropVoice();
        var v = clip!.createVoice();
        if (v == null) return false;
        voice = v.Value;
        hasVoice = true;
        voiceClip = clip;
        voiceGeneration = AudioSystem.generation;
        return true;
    }

    void dropVoice()
    {
        if (hasVoice) voiceClip?.releaseVoice(voice, voiceGeneration);
        hasVoice = false;
        voiceClip = null;
        voice = default;
        appliedVolume = appliedPitch = -1f;
    }

    void applySettings(bool force)
    {
        float v = effectiveVolume, p = effectivePitch;
        if (force || v != appliedVolume) { Raylib.SetSoundVolume(voice, v); appliedVolume = v; }
        if (force || p != appliedPitch) { Raylib.SetSoundPitch(voice, p); appliedPitch = p; }
    }
}
