using System.Globalization;

namespace PowderRun.Platform.Core;

/// <summary>How much a log line matters; see <see cref="Log"/> for where each level goes.</summary>
public enum LogLevel { Debug, Info, Notice, Warning }

/// <summary>
/// The engine log. Every line goes to the log file in the data directory; standard output carries
/// only the few <see cref="Notice"/> lines a player starting the game from a terminal wants to see
/// (version, data directory, ranking address, sound), <see cref="Warn"/> lines go to standard error,
/// and <see cref="Debug"/> lines (per-row and per-contact diagnostics) are dropped unless
/// <c>POWDER_RUN_LOG=debug</c> is set, which also echoes everything to standard output.
/// The file is rotated at <see cref="MAX_FILE_BYTES"/> (one previous file, <c>NAME.1</c>, is kept),
/// and a file that can no longer be written (full disk, a directory gone or turned read-only) turns
/// file logging off with one line on standard error: logging never ends the game.
/// Tests can capture every line, debug lines included, through <see cref="capture"/>.
/// </summary>
public static class Log
{
    /// <summary>The log file is rotated once it would grow past this size.</summary>
    public const long MAX_FILE_BYTES = 1024 * 1024;

    static readonly object gate = new();
    static StreamWriter? file;
    static long fileBytes;

    /// <summary>When set, every line (debug lines too) is also handed to this callback (tests read the log through it).</summary>
    public static Action<string>? capture;

    /// <summary>Echo notices to standard output and warnings to standard error (the default). Tests switch it off to keep their output clean.</summary>
    public static bool toConsole = true;

    /// <summary>Debug lines are kept (file and console) only when this is on: <c>POWDER_RUN_LOG=debug</c>.</summary>
    public static bool debugEnabled = string.Equals(Environment.GetEnvironmentVariable("POWDER_RUN_LOG"), "debug", StringComparison.OrdinalIgnoreCase);

    /// <summary>The rotation size (tests lower it).</summary>
    internal static long maxFileBytes = MAX_FILE_BYTES;

    /// <summary>The open log file, null when there is none (never opened, or turned off after a failed write).</summary>
    public static string? filePath { get; private set; }

    /// <summary>Why file logging was turned off, null while it works or was never opened.</summary>
    public static string? fileOffReason { get; private set; }

    /// <summary>Opens (appends to) the log file, rotating it first when it is full; a file that cannot be opened leaves console logging only.</summary>
    public static void openFile(string path)
    {
        lock (gate)
        {
            closeFile();
            fileOffReason = null;
            try
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                if (File.Exists(full) && new FileInfo(full).Length >= maxFileBytes) File.Move(full, full + ".1", true);
                open(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                turnOff(path, "cannot be opened", e);
            }
        }
    }

    public static void close()
    {
        lock (gate) { closeFile(); filePath = null; }
    }

    /// <summary>An ordinary line: the log file only.</summary>
    public static void Line(string text) => write(LogLevel.Info, text);

    /// <summary>A line for the terminal too: standard output and the log file. Keep these few.</summary>
    public static void Notice(string text) => write(LogLevel.Notice, text);

    /// <summary>Something went wrong that the player may want to know of: standard error and the log file.</summary>
    public static void Warn(string text) => write(LogLevel.Warning, text);

    /// <summary>A diagnostic line, kept only with <see cref="debugEnabled"/>.</summary>
    public static void Debug(string text)
    {
        if (!debugEnabled && capture == null) return;
        write(LogLevel.Debug, text);
    }

    /// <summary>A diagnostic label and number (built only when the line is kept, so steady play allocates nothing for it).</summary>
    public static void Debug(string label, int value)
    {
        if (!debugEnabled && capture == null) return;
        write(LogLevel.Debug, label + value.ToString(CultureInfo.InvariantCulture));
    }

    public static void write(LogLevel level, string text)
    {
        bool keep = level != LogLevel.Debug || debugEnabled;
        if (keep)
        {
            lock (gate)
            {
                if (toConsole)
                {
                    try
                    {
                        if (level == LogLevel.Warning) Console.Error.WriteLine(text);
                        else if (level == LogLevel.Notice || debugEnabled) Console.WriteLine(text);
                    }
                    catch (IOException) { } // a terminal that went away does not end the game either
                }
                if (file != null) toFile(level, text);
            }
        }
        capture?.Invoke(text);
    }

    static void toFile(LogLevel level, string text)
    {
        try
        {
            if (fileBytes >= maxFileBytes) rotate();
            if (file == null) return;
            file.Write(DateTime.UtcNow.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture));
            if (level == LogLevel.Debug) file.Write("debug ");
            else if (level == LogLevel.Warning) file.Write("warning ");
            file.WriteLine(text);
            fileBytes = file.BaseStream.Position;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            var path = filePath;
            closeFile();
            turnOff(path, "can no longer be written", e);
        }
    }

    // the current file becomes NAME.1 (replacing the one before) and a fresh file starts
    static void rotate()
    {
        var path = filePath!;
        closeFile();
        File.Move(path, path + ".1", true);
        open(path);
    }

    static void open(string full)
    {
        // no buffer in the stream: a failing write fails here and now, and nothing is left to flush later
        var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        file = new StreamWriter(stream) { AutoFlush = true };
        fileBytes = stream.Position;
        filePath = full;
    }

    static void closeFile()
    {
        var f = file;
        file = null;
        if (f == null) return;
        // a writer over a full disk fails its last flush as well; it closes the file all the same
        try { f.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException) { }
    }

    static void turnOff(string? path, string what, Exception e)
    {
        filePath = null;
        fileOffReason = "log file " + path + " " + what + " (" + e.Message + ")";
        // stderr itself may be gone (a closed terminal); the game goes on regardless
        try { Console.Error.WriteLine("PowderRun: " + fileOffReason + "; file logging is off, the game goes on"); }
        catch (IOException) { }
    }
}
