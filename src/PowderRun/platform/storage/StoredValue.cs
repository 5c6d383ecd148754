namespace PowderRun.Platform.Storage;

/// <summary>
/// The one log line for a stored value that fails its own check (a damaged or hand-edited store): the
/// reader falls back to the default and says so once per key and value, however often it reads it.
/// </summary>
public static class StoredValue
{
    static readonly HashSet<string> reported = new();

    /// <summary>Logs that <paramref name="key"/> held <paramref name="stored"/>, which is not valid, and that <paramref name="used"/> is used instead.</summary>
    public static void rejected(string key, string stored, string used)
    {
        lock (reported)
            if (!reported.Add(key + "\n" + stored)) return;
        Log.Line("Stored " + key + " '" + stored + "' is not valid; using '" + used + "'");
    }

    /// <summary>Forgets what was reported (tests).</summary>
    internal static void reset()
    {
        lock (reported) reported.Clear();
    }
}
