namespace PowderRun.Platform;

/// <summary>Where the game keeps its files on a desktop, following the XDG base directories.</summary>
public static class DataPaths
{
    public static string defaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "powder-run");
    }

    /// <summary>
    /// Makes sure the data directory can hold the store and the log: creates it when missing and checks
    /// that a file can be written there. Returns null when it can, else one line saying why not. A directory
    /// that is there but takes no new file (a read-only mount, no permission) still holds the player's
    /// progress: the game plays on with it read-only, so that is null too, with <paramref name="readOnly"/>
    /// saying why nothing can be written.
    /// </summary>
    public static string? prepareDataDirectory(string dir, out string? readOnly)
    {
        readOnly = null;
        if (string.IsNullOrWhiteSpace(dir)) return "the data directory is an empty path";
        if (File.Exists(dir)) return "the data directory " + dir + " is a file, not a directory";
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // a part of the path that is a file gives a message about the whole path; name that part
            var blocker = fileOnPath(dir);
            return blocker != null
                ? "cannot create the data directory " + dir + ": " + blocker + " is a file"
                : "cannot create the data directory " + dir + ": " + e.Message;
        }
        var probe = Path.Combine(dir, ".powder-run-write-test-" + Environment.ProcessId);
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            readOnly = "the data directory " + dir + " is not writable (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>The first ancestor of <paramref name="path"/> that is a file, or null.</summary>
    static string? fileOnPath(string path)
    {
        for (var p = Path.GetDirectoryName(Path.GetFullPath(path)); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
            if (File.Exists(p)) return p;
        return null;
    }

    /// <summary>The user's pictures folder (XDG_PICTURES_DIR, or the one named in user-dirs.dirs), else null (also when the one named is blocked by a file).</summary>
    public static string? picturesDirectory()
    {
        var env = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(env) && Path.IsPathRooted(env))
        {
            // a folder that cannot be one is passed over, saying so once per picture
            var blocker = File.Exists(env) ? env : fileOnPath(env);
            if (blocker == null) return env;
            Log.Line("Pictures folder " + env + " (XDG_PICTURES_DIR) cannot be used: " + blocker + " is a file; the picture goes to the data directory");
            return null;
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config)) config = Path.Combine(home, ".config");
        var dirs = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (File.Exists(dirs))
                foreach (var line in File.ReadLines(dirs))
                {
                    var t = line.Trim();
                    if (!t.StartsWith("XDG_PICTURES_DIR=")) continue;
                    var v = t["XDG_PICTURES_DIR=".Length..].Trim('"').Replace("$HOME", home);
                    if (Path.IsPathRooted(v) && Directory.Exists(v)) return v;
                }
        }
        catch (IOException) { }
        return null;
    }

    /// <summary>Two-letter language code from LANGUAGE, LC_ALL, LC_MESSAGES or LANG; "en" when none is set.</summary>
    public static string systemLanguageCode()
    {
        foreach (var v in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var s = Environment.GetEnvironmentVariable(v);
            if (string.IsNullOrWhiteSpace(s)) continue;
            s = s.Split(':')[0];
            if (s is "C" or "POSIX" || s.StartsWith("C.")) continue;
            var code = s.Split('_', '.', '@', '-')[0].ToLowerInvariant();
            if (code.Length >= 2) return code;
        }
        return "en";
    }
}
