using System.Runtime.InteropServices;
using Raylib_cs;

namespace PowderRun.Platform.Audio;

/// <summary>
/// A mono sound built from PCM samples the game synthesises. The samples are kept; the device copy is
/// made the first time the clip plays on an open device, and overlapping plays use aliases of it
/// (one buffer, separate voices).
/// </summary>
public sealed class AudioClip
{
    /// <summary>One-shot voices per clip; a further overlapping play restarts the oldest.</summary>
    public const int MAX_ONE_SHOT_VOICES = 8;

    public readonly string name;
    public readonly int sampleRate;
    /// <summary>Seconds at pitch 1.</summary>
    public readonly float length;

    readonly float[] samples;
    Sound sound;
    bool loaded, loadFailed;
    int loadedGeneration = -1;
    readonly List<Sound> oneShotVoices = new(MAX_ONE_SHOT_VOICES);
    readonly List<Sound> ownedVoices = new();
    int nextOneShot;

    AudioClip(string name, float[] samples, int sampleRate)
    {
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
        length = samples.Length / (float)sampleRate;
    }

    /// <summary>A mono clip from samples in −1 … 1 (copied; louder values clip).</summary>
    public static AudioClip fromPcm(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate < 1000 || sampleRate > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be 1000 … 384000 Hz");
        return new AudioClip(name ?? "", (float[])samples.Clone(), sampleRate);
    }

    /// <summary>Samples (frames) in the clip.</summary>
    public int frames => samples.Length;

    /// <summary>The clip's samples as given (read-only view).</summary>
    public ReadOnlySpan<float> pcm => samples;

    /// <summary>Whether the clip has a sound on the open device (false with no device, or before its first play).</summary>
    public bool isLoaded => loaded && loadedGeneration == AudioSystem.generation && AudioSystem.isReady;

    /// <summary>Loads the device copy when a device is open; false when the clip cannot sound.</summary>
    internal bool ensureLoaded()
    {
        if (!AudioSystem.isReady || samples.Length == 0) return false;
        if (loaded && loadedGeneration == AudioSystem.generation) return true;
        if (loadFailed && loadedGeneration == AudioSystem.generation) return false;
        loadedGeneration = AudioSystem.generation;
        loaded = false;
        oneShotVoices.Clear();
        ownedVoices.Clear();
        unsafe
        {
            var pcm16 = (short*)NativeMemory.Alloc((nuint)samples.Length, sizeof(short));
            try
            {
                Pcm.toInt16(samples, new Span<short>(pcm16, samples.Length));
                // raylib converts (and copies) the wave into the device format, so the buffer is ours to free
                var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = pcm16 };
                sound = Raylib.LoadSoundFromWave(wave);
            }
            finally { NativeMemory.Free(pcm16); }
        }
        // an alias of an invalid sound crashes raylib, so an invalid one is never used again
        loaded = Raylib.IsSoundValid(sound);
        loadFailed = !loaded;
        if (loaded) AudioSystem.clipLoaded(this);
        else Log.Line("Audio: clip \"" + name + "\" could not be loaded");
        return loaded;
    }

    /// <summary>A voice of its own for a source (its own volume and pitch); null when the clip cannot sound.</summary>
    internal Sound? createVoice()
    {
        if (!ensureLoaded()) return null;
        var v = Raylib.LoadSoundAlias(sound);
        ownedVoices.Add(v);
        return v;
    }

    internal void releaseVoice(Sound v, int voiceGeneration)
    {
        if (voiceGeneration != AudioSystem.generation || !isLoaded) return; // the device took it down already
        for (int i = 0; i < ownedVoices.Count; i++)
            if (ownedVoices[i].Stream.Buffer == v.Stream.Buffer)
            {
                Raylib.StopSound(v);
                Raylib.UnloadSoundAlias(v);
                ownedVoices.RemoveAt(i);
                return;
            }
    }

    /// <summary>Plays the clip on a pooled voice so it can overlap itself; does nothing without a device.</summary>
    internal void playOneShot(float volume, float pitch)
    {
        if (!ensureLoaded()) return;
        Sound v = default;
        bool found = false;
        for (int i = 0; i < oneShotVoices.Count; i++)
            if (!Raylib.IsSoundPlaying(oneShotVoices[i])) { v = oneShotVoices[i]; found = true; break; }
        if (!found)
        {
            if (oneShotVoices.Count < MAX_ONE_SHOT_VOICES)
            {
                v = Raylib.LoadSoundAlias(sound);
                oneShotVoices.Add(v);
            }
            else
            {
                v = oneShotVoices[nextOneShot];
                nextOneShot = (nextOneShot + 1) % MAX_ONE_SHOT_VOICES;
            }
        }
        Raylib.SetSoundVolume(v, volume);
        Raylib.SetSoundPitch(v, pitch);
        Raylib.PlaySound(v);
    }

    /// <summary>Frees the device copy and every voice (the samples stay; it reloads on the next play).</summary>
    public void unload()
    {
        if (!isLoaded) return;
        releaseNative();
        AudioSystem.clipUnloaded(this);
    }

    internal void releaseNative()
    {
        if (!loaded) return;
        foreach (var v in oneShotVoices) { Raylib.StopSound(v); Raylib.UnloadSoundAlias(v); }
        foreach (var v in ownedVoices) { Raylib.StopSound(v); Raylib.UnloadSoundAlias(v); }
        oneShotVoices.Clear();
        ownedVoices.Clear();
        Raylib.UnloadSound(sound);
        sound = default;
        loaded = false;
        loadFailed = false;
        loadedGeneration = -1;
    }

    public override string ToString() => name + " (" + length.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s)";
}
