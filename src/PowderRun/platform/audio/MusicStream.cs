using Raylib_cs;

namespace PowderRun.Platform.Audio;

/// <summary>Fills <paramref name="buffer"/> with the next mono samples in −1 … 1. Runs on the main thread.</summary>
public delegate void SampleGenerator(Span<float> buffer);

/// <summary>
/// Music made as it plays: a generator fills float buffers that <see cref="AudioSystem.update"/> hands
/// to a device stream whenever one of its two halves has been played. Without a device the generator
/// is never called and the stream only keeps its playing state.
/// </summary>
public sealed class MusicStream : IDisposable
{
    /// <summary>Frames per half of the device's double buffer (about 93 ms at 44.1 kHz: a slow frame does not starve it).</summary>
    public const int BUFFER_FRAMES = 4096;

    public readonly string name;
    public readonly int sampleRate;

    readonly SampleGenerator generator;
    readonly float[] buffer = new float[BUFFER_FRAMES];
    AudioStream stream;
    bool loaded, playing, disposed;
    int loadedGeneration = -1, failedGeneration = -1;
    float _volume = 1f;

    public MusicStream(string name, SampleGenerator generator, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(generator);
        if (sampleRate < 1000 || sampleRate > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be 1000 … 384000 Hz");
        this.name = name ?? "";
        this.generator = generator;
        this.sampleRate = sampleRate;
    }

    /// <summary>Music that repeats pre-rendered samples without a seam.</summary>
    public static MusicStream looping(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) throw new ArgumentException("no samples", nameof(samples));
        var copy = (float[])samples.Clone();
        int cursor = 0;
        return new MusicStream(name, buffer =>
        {
            for (int i = 0; i < buffer.Length; i++)
            {
                buffer[i] = copy[cursor];
                if (++cursor == copy.Length) cursor = 0;
            }
        }, sampleRate);
    }

    /// <summary>True from <see cref="play"/> until <see cref="stop"/>, with or without a device.</summary>
    public bool isPlaying => playing;

    /// <summary>Stream volume 0 … 1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            float v = Mathf.Clamp01(float.IsNaN(value) ? 0f : value);
            if (v == _volume) return;
            _volume = v;
            if (isLoaded) Raylib.SetAudioStreamVolume(stream, _volume);
        }
    }

    bool isLoaded => loaded && loadedGeneration == AudioSystem.generation && AudioSystem.isReady;

    public void play()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (playing) return;
        playing = true;
        AudioSystem.register(this);
        pump();
    }

    public void stop()
    {
        if (!playing) return;
        playing = false;
        if (isLoaded) Raylib.StopAudioStream(stream);
    }

    /// <summary>Feeds the device: refills each half of the stream's buffer that has been played.</summary>
    internal void pump()
    {
        if (!playing || !AudioSystem.isReady) return;
        if (!isLoaded && (failedGeneration == AudioSystem.generation || !load())) return;
        // at most both halves per frame; the loop ends as soon as the device holds unplayed samples
        for (int n = 0; n < 2 && Raylib.IsAudioStreamProcessed(stream); n++)
        {
            if (!render(buffer)) return;
            unsafe
            {
                fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, BUFFER_FRAMES);
            }
        }
        if (!Raylib.IsAudioStreamPlaying(stream)) Raylib.PlayAudioStream(stream);
    }

    /// <summary>Runs the generator into <paramref name="into"/> and cleans its output; false (and stopped) when it threw.</summary>
    internal bool render(Span<float> into)
    {
        try { generator(into); }
        catch (Exception e)
        {
            Log.Line("Music \"" + name + "\" stopped: its generator failed: " + e.Message);
            stop();
            return false;
        }
        Pcm.sanitize(into);
        return true;
    }

    bool load()
    {
        Raylib.SetAudioStreamBufferSizeDefault(BUFFER_FRAMES);
        stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        loadedGeneration = AudioSystem.generation;
        loaded = Raylib.IsAudioStreamValid(stream);
        if (!loaded)
        {
            // logged once per device; the music stays "playing" (silently) like it does with no device
            Log.Line("Music \"" + name + "\" could not open a stream");
            failedGeneration = AudioSystem.generation;
            return false;
        }
        Raylib.SetAudioStreamVolume(stream, _volume);
        return true;
    }

    internal void releaseNative()
    {
        if (!loaded) return;
        if (loadedGeneration == AudioSystem.generation && AudioSystem.isReady)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }
        stream = default;
        loaded = false;
        loadedGeneration = -1;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        playing = false;
        releaseNative();
        AudioSystem.unregister(this);
    }
}
