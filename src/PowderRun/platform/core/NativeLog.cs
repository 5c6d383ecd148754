using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace PowderRun.Platform.Core;

/// <summary>
/// Raylib's messages, through the game's log instead of raylib's own printing: warnings and errors
/// become <see cref="Log.Warn"/> lines (standard error and the log file), and the messages of raylib's
/// built-in F12 capture are dropped (that capture is made to fail on purpose; the game's F12 saves the
/// picture to the pictures folder).
/// </summary>
public static unsafe class NativeLog
{
    static bool installed;

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    /// <summary>Routes raylib's messages of <paramref name="level"/> and above into the log (once per process; later calls only set the level).</summary>
    public static void install(Raylib_cs.TraceLogLevel level = Raylib_cs.TraceLogLevel.Warning)
    {
        RL.SetTraceLogLevel(level);
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        RL.SetTraceLogCallback(&onMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void onMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            int n = vsnprintf(buffer, size, format, args);
            if (n < 0) return;
            var text = System.Text.Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
            if (isOwnCapture(text)) return;
            var line = "raylib: " + text;
            if (level >= (int)Raylib_cs.TraceLogLevel.Warning) Log.Warn(line);
            else Log.Line(line);
        }
        catch (Exception)
        {
            // nothing may unwind into native code
        }
    }

    /// <summary>The messages of raylib's built-in F12 capture (screenshotNNN.png), which the game does not use.</summary>
    internal static bool isOwnCapture(string text) =>
        text.Contains("Screenshot could not be saved", StringComparison.Ordinal)
        || (text.StartsWith("FILEIO: [", StringComparison.Ordinal) && text.Contains("/screenshot", StringComparison.Ordinal) && text.Contains(".png]", StringComparison.Ordinal));
}
