using Raylib_cs;

namespace PowderRun.Platform.Audio;

/// <summary>
/// The audio device. <see cref="init"/> opens it; when no playback device is there (or init was never
/// called, as in the headless host) every sound call is a safe no-op, while sources and music still
/// keep their logical playing state so the game behaves the same with and without sound. The engine's
/// frame calls <see cref="update"/> once, after drawing, to feed the music streams.
/// </summary>
public static class AudioSystem
{
    static bool ready, offLogged, onLogged;
    static float _masterVolume = 1f;
    static readonly List<MusicStream> streams = new();
    static readonly List<AudioClip> loadedClips = new();

    /// <summary>Bumped whenever the device closes, so handles from an earlier device are never used again.</summary>
    internal static int generation { get; private set; }

    /// <summary>Whether the "Audio off" line was written already (it is written once per process).</summary>
    internal static bool noDeviceLogged => offLogged;

    /// <summary>True while a playback device is open.</summary>
    public static bool isReady => ready;

    /// <summary>Opens the playback device; without one, logs "Audio off: no sound device" (once per process).</summary>
    public static void init()
    {
        if (ready) return;
        try
        {
            SoundLibraryNoise.quietAlsa();
            // the audio layer's own "failed to initialize" warnings would repeat what the one line below says
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ready = false;
        }
        if (!ready)
        {
            if (!offLogged) Log.Notice("Audio off: no sound device");
            offLogged = true;
            return;
        }
        if (!onLogged) Log.Notice("Audio on");
        onLogged = true;
        Raylib.SetMasterVolume(_masterVolume);
    }

    /// <summary>Releases every sound and stream and closes the device. Sources and music keep their state and reload after another init.</summary>
    public static void shutdown()
    {
        if (!ready) return;
        foreach (var s in streams) s.releaseNative();
        foreach (var c in loadedClips) c.releaseNative();
        loadedClips.Clear();
        generation++;
        ready = false;
        Raylib.CloseAudioDevice();
    }

    /// <summary>Overall volume 0 … 1 applied on top of every source.</summary>
    public static float masterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Mathf.Clamp01(float.IsNaN(value) ? 1f : value);
            if (ready) Raylib.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>Refills the music streams' buffers; call once per frame from the main thread.</summary>
    public static void update()
    {
        if (!ready) return;
        for (int i = 0; i < streams.Count; i++) streams[i].pump();
    }

    internal static void register(MusicStream s) { if (!streams.Contains(s)) streams.Add(s); }
    internal static void unregister(MusicStream s) => streams.Remove(s);
    internal static void clipLoaded(AudioClip c) => loadedClips.Add(c);
    internal static void clipUnloaded(AudioClip c) => loadedClips.Remove(c);
}
