/*
 * Turns command-line arguments, environment variables and an optional JSON file into one validated
 * RankingServerOptions. Parse first walks the arguments and only collects them, then applies file,
 * environment and collected arguments in that order to a single options object, so a later source
 * overwrites an earlier one. All three sources go through the same table, whose delegates convert
 * text to a typed value and assign one property. A value that cannot be converted raises
 * RankingSettingsException, which applyOne labels with its source.
 */
using System.Collections;
using System.Globalization;
using System.Net;
using System.Text.Json;

namespace PowderRun.RankingServer;

/// <summary>
/// Reads the service's settings from, in rising precedence, an optional JSON settings file, environment
/// variables prefixed <c>POWDERRUN_RANKING_</c> and the command line. Unknown names are errors, so that a
/// typo does not silently leave a default in place.
/// </summary>
public static class RankingSettings
{
    public const string ENV_PREFIX = "POWDERRUN_RANKING_";

    /// <summary>One setting: its command-line flag, the tail of its environment variable and its key in the settings file.</summary>
    sealed record Setting(string Flag, string Env, string Json, string? Argument, Action<RankingServerOptions, string> Apply);

    /// <summary>
    /// One row per setting, each assigning a different property, so row order affects only which
    /// error is met first. A null Argument marks a switch that does not consume the next argument.
    /// </summary>
    static readonly Setting[] settings =
    [
        new("--listen", "LISTEN", "listen", "ADDR", static (o, v) => o.ListenAddress = v.Trim()),
        new("--port", "PORT", "port", "N", static (o, v) => o.Port = integer("port", v, 0, 65535)),
        new("--database", "DATABASE", "database", "KIND", static (o, v) => o.Database = v.Trim().ToLowerInvariant() switch
        {
            "sqlite" => RankingDatabase.Sqlite,
            "postgres" or "postgresql" => RankingDatabase.Postgres,
            _ => throw new RankingSettingsException($"database must be sqlite or postgres, not '{v}'"),
        }),
        new("--sqlite-path", "SQLITE_PATH", "sqlitePath", "FILE", static (o, v) => o.SqlitePath = v),
        new("--postgres", "POSTGRES", "postgres", "CONNSTR", static (o, v) => o.PostgresConnectionString = v),
        new("--cache-seconds", "CACHE_SECONDS", "cacheSeconds", "S", static (o, v) => o.CacheInterval = seconds("cache interval", v, 0)),
        new("--insert-limit", "INSERT_LIMIT", "insertLimit", "N", static (o, v) => o.InsertLimit = integer("insert limit", v, 0, int.MaxValue)),
        new("--insert-window-seconds", "INSERT_WINDOW_SECONDS", "insertWindowSeconds", "S", static (o, v) => o.InsertWindow = seconds("insert window", v, 0.001)),
        new("--trusted-proxy", "TRUSTED_PROXIES", "trustedProxies", "ADDR,…", static (o, v) => o.TrustedProxies = addresses(v)),
        new("--access-log", "ACCESS_LOG", "accessLog", null, static (o, v) => o.AccessLog = boolean("access log", v)),
    ];

    /// <summary>
    /// Written by hand: names and defaults here repeat the table above and the initialisers in
    /// RankingServerOptions, so change them together.
    /// </summary>
    public const string USAGE = """
        PowderRun.RankingServer — collects Powder Run's run distances and serves their distribution.

        Usage: PowderRun.RankingServer [options]

          --listen ADDR              IP address to listen on, or localhost (default 127.0.0.1)
          --port N                   TCP port, 0 for any free one (default 8080)
          --database KIND            sqlite (default) or postgres
          --sqlite-path FILE         the SQLite file (default ranking.db)
          --postgres CONNSTR         Npgsql connection string, e.g. "Host=db;Database=ranking;Username=ranking;Password=…"
                                     (prefer the environment variable or the settings file: the command line is
                                     visible to every user of the machine)
          --cache-seconds S          recompute the distribution at most every S seconds (default 10)
          --insert-limit N           inserts per client address per window, 0 for no limit (default 30);
                                     /insert.php and /daily/insert each have this many
          --insert-window-seconds S  the window of the insert limit (default 60)
          --trusted-proxy ADDR,…     reverse proxies whose X-Forwarded-For names the client (default none)
          --access-log               log one line per request
          --settings FILE            read settings from a JSON file (keys: listen, port, database, sqlitePath,
                                     postgres, cacheSeconds, insertLimit, insertWindowSeconds, trustedProxies,
                                     accessLog)
          --help                     show this text

        Every option can also be set in the environment: POWDERRUN_RANKING_ followed by the option's name in
        capitals with underscores, e.g. POWDERRUN_RANKING_PORT=9000, POWDERRUN_RANKING_POSTGRES=…,
        POWDERRUN_RANKING_SETTINGS=/etc/powderrun/ranking.json. The command line wins over the environment,
        the environment over the settings file.
        """;

    /// <summary>The options for <paramref name="args"/> and <paramref name="environment"/> (null: the process's),
    /// or null when --help was asked for.</summary>
    public static RankingServerOptions? Parse(IReadOnlyList<string> args, IDictionary? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariables();
        // Held back until file and environment are applied, since --settings may stand anywhere in
        // the line. Order is kept, so of a repeated option the last wins.
        var fromCommandLine = new List<(Setting setting, string value)>();
        string? settingsFile = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Returns at once, so later arguments go unchecked, while a bad option name before it
            // has already thrown.
            if (a is "--help" or "-h") return null;
            string name = a, inline = "";
            bool hasInline = false;
            int eq = a.IndexOf('=');
            // Splits at the first '=' only, so a connection string keeps its own:
            // "--postgres=Host=db;Port=1" gives the value "Host=db;Port=1".
            if (a.StartsWith("--") && eq > 0) { name = a[..eq]; inline = a[(eq + 1)..]; hasInline = true; }
            // Advances the loop's own index when it takes the next argument, so call it at most
            // once per option. That argument is taken as it stands, even if it begins with "--".
            string value()
            {
                if (hasInline) return inline;
                if (i + 1 >= args.Count) throw new RankingSettingsException(name + " needs a value");
                return args[++i];
            }
            // Kept out of the table because the path must be known before any setting is applied;
            // a settings file therefore cannot name another one.
            if (name == "--settings") { settingsFile = value(); continue; }
            var s = Array.Find(settings, x => x.Flag == name) ?? throw new RankingSettingsException($"unknown option '{name}' (see --help)");
            // A switch takes a value only inline: "--access-log=false" turns it off, whereas in
            // "--access-log false" the second word is rejected as an unknown option.
            fromCommandLine.Add((s, s.Argument == null ? (hasInline ? inline : "true") : value()));
        }

        var o = new RankingServerOptions();
        // The variable counts only when --settings is absent. "--settings=" yields an empty path,
        // not null, so it suppresses the variable and no file is read.
        settingsFile ??= environment[ENV_PREFIX + "SETTINGS"] as string;
        if (!string.IsNullOrEmpty(settingsFile)) applyFile(o, settingsFile);
        foreach (var s in settings)
            if (environment[ENV_PREFIX + s.Env] is string v) applyOne(s, o, v, ENV_PREFIX + s.Env);
        foreach (var (s, v) in fromCommandLine) applyOne(s, o, v, s.Flag);
        // Rules spanning settings can be checked only now: the database kind may come from the
        // file and its connection string from the environment.
        o.Validate();
        return o;
    }

    /// <summary>
    /// Puts the source before the message, as in "--port: port must be a whole number from 0 to
    /// 65535, not 'x'".
    /// </summary>
    static void applyOne(Setting s, RankingServerOptions o, string value, string source)
    {
        try { s.Apply(o, value); }
        catch (RankingSettingsException e) { throw new RankingSettingsException(source + ": " + e.Message); }
    }

    static void applyFile(RankingServerOptions o, string path)
    {
        JsonDocument doc;
        // A missing file is an error too, as its exception is an IOException.
        try { doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new RankingSettingsException($"cannot read the settings file '{path}': {e.Message}"); }
        catch (JsonException e) { throw new RankingSettingsException($"the settings file '{path}' is not valid JSON: {e.Message}"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new RankingSettingsException($"the settings file '{path}' must hold a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Keys match regardless of case, unlike flags. A repeated key is applied twice, so
                // the last one stands.
                var s = Array.Find(settings, x => string.Equals(x.Json, p.Name, StringComparison.OrdinalIgnoreCase))
                    ?? throw new RankingSettingsException($"the settings file '{path}' has an unknown key '{p.Name}'");
                string value = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Array => string.Join(',', p.Value.EnumerateArray().Select(static e => e.ValueKind == JsonValueKind.String ? e.GetString() : e.GetRawText())),
                    _ => throw new RankingSettingsException($"the settings file '{path}': '{p.Name}' needs a value"),
                };
                applyOne(s, o, value, $"{path}: {p.Name}");
            }
        }
    }

    /// <summary>
    /// Both bounds are inclusive. A number too large for int fails to parse and gets the same
    /// message.
    /// </summary>
    static int integer(string what, string v, int min, int max)
    {
        if (!int.TryParse(v.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new RankingSettingsException($"{what} must be a whole number from {min} to {max}, not '{v}'");
        return n;
    }

    static TimeSpan seconds(string what, string v, double min)
    {
        // NaN would pass both range comparisons, as each is false for it, hence the finite test.
        // Fractions are accepted: "0.5" is 500 ms.
        if (!double.TryParse(v.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s < min || s > 86400)
            throw new RankingSettingsException($"{what} must be a number of seconds from {min.ToString(CultureInfo.InvariantCulture)} to 86400, not '{v}'");
        return TimeSpan.FromSeconds(s);
    }

    static bool boolean(string what, string v) => v.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" => true,
        "false" or "0" or "no" or "off" or "" => false,
        _ => throw new RankingSettingsException($"{what} must be true or false, not '{v}'"),
    };

    /// <summary>
    /// The result replaces the whole list from an earlier source instead of extending it; empty
    /// text gives an empty list, which clears it.
    /// </summary>
    static IReadOnlyList<IPAddress> addresses(string v)
    {
        var list = new List<IPAddress>();
        foreach (var part in v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!IPAddress.TryParse(part, out var ip)) throw new RankingSettingsException($"'{part}' is not an IP address");
            list.Add(ip);
        }
        return list;
    }
}
