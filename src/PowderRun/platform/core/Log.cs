namespace PowderRun.Platform.Core;

/// <summary>
/// The engine log: plain diagnostic lines, without levels, to the console and to a log file in the
/// data directory. Tests can capture lines through <see cref="capture"/>.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter? file;

    /// <summary>When set, every line is also handed to this callback (tests read the log through it).</summary>
    public static Action<string>? capture;

    /// <summary>Echo lines to standard output (the default). Tests switch it off to keep their output clean.</summary>
    public static bool toConsole = true;

    public static string? filePath { get; private set; }

    /// <summary>Opens (appends to) the log file; a file that cannot be opened leaves console logging only.</summary>
    public static void openFile(string path)
    {
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file?.Dispose();
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                filePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine("Log file unavailable: " + e.Message);
            }
        }
    }

    public static void close()
    {
        lock (gate) { file?.Dispose(); file = null; filePath = null; }
    }

    public static void Line(string text)
    {
        lock (gate)
        {
            if (toConsole) Console.WriteLine(text);
            file?.WriteLine(text);
        }
        capture?.Invoke(text);
    }
}
