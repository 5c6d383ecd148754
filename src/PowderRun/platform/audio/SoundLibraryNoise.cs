using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace PowderRun.Platform.Audio;

/// <summary>
/// Keeps the sound libraries quiet while the device opens. ALSA prints a screenful of configuration
/// errors to standard error on a machine without a sound card (before the audio layer falls back to
/// "no device"); its error handler is replaced by one that drops them, so the game's own one line
/// ("Audio off: no sound device") is all a player sees. Systems without ALSA are left alone.
/// </summary>
internal static unsafe class SoundLibraryNoise
{
    static bool done;

    // ALSA's handler is variadic (file, line, function, err, fmt, ...): a callee that reads none of
    // the arguments is safe with any of them
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void ignore(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }

    /// <summary>Replaces ALSA's error printer (once per process; safe when ALSA is missing).</summary>
    public static void quietAlsa()
    {
        if (done) return;
        done = true;
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        // the audio layer opens the same library later and so shares this handler
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        set(&ignore);
    }
}
