using System.Globalization;

namespace PowderRun.UI.Language;

/// <summary>
/// The game's language codes (the engine's system-language numbers; English is 10) and how the
/// operating system's locale maps onto them.
/// </summary>
public static class LanguageCode
{
    public const int ENGLISH = 10, FRENCH = 14, GERMAN = 15, RUSSIAN = 30, SPANISH = 34, UNKNOWN = 42;

    static readonly Dictionary<string, int> byIso = new()
    {
        ["af"] = 0, ["ar"] = 1, ["eu"] = 2, ["be"] = 3, ["bg"] = 4, ["ca"] = 5, ["zh"] = 6, ["cs"] = 7, ["da"] = 8, ["nl"] = 9,
        ["en"] = 10, ["et"] = 11, ["fo"] = 12, ["fi"] = 13, ["fr"] = 14, ["de"] = 15, ["el"] = 16, ["he"] = 17, ["iw"] = 17,
        ["hu"] = 18, ["is"] = 19, ["id"] = 20, ["in"] = 20, ["it"] = 21, ["ja"] = 22, ["ko"] = 23, ["lv"] = 24, ["lt"] = 25,
        ["no"] = 26, ["nb"] = 26, ["nn"] = 26, ["pl"] = 27, ["pt"] = 28, ["ro"] = 29, ["ru"] = 30, ["sh"] = 31, ["sr"] = 31,
        ["hr"] = 31, ["bs"] = 31, ["sk"] = 32, ["sl"] = 33, ["es"] = 34, ["sv"] = 35, ["th"] = 36, ["tr"] = 37, ["uk"] = 38,
        ["vi"] = 39,
    };

    /// <summary>Whether <paramref name="code"/> is one of the codes above (a stored one may be damaged).</summary>
    public static bool isKnown(int code) => byIso.ContainsValue(code);

    /// <summary>The code of a two- or three-letter ISO language name; <see cref="UNKNOWN"/> when it has none.</summary>
    public static int fromIso(string? iso)
    {
        if (string.IsNullOrWhiteSpace(iso)) return UNKNOWN;
        var key = iso.Trim().ToLowerInvariant();
        int cut = key.IndexOfAny(new[] { '_', '-', '.', '@' });
        if (cut > 0) key = key[..cut];
        return byIso.TryGetValue(key, out var code) ? code : UNKNOWN;
    }

    /// <summary>
    /// The operating system's language: the first of LANGUAGE, LC_ALL, LC_MESSAGES and LANG that names
    /// a language (not "C" or "POSIX"), else the .NET user-interface culture.
    /// </summary>
    public static int system(Func<string, string?>? environment = null, string? uiCulture = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = environment(name);
            if (string.IsNullOrWhiteSpace(v)) continue;
            // LANGUAGE may list several, in order of preference
            foreach (var part in v.Split(':', StringSplitOptions.RemoveEmptyEntries))
            {
                if (part is "C" or "POSIX" || part.StartsWith("C.")) continue;
                var code = fromIso(part);
                if (code != UNKNOWN) return code;
            }
        }
        var culture = uiCulture ?? CultureInfo.CurrentUICulture.Name;
        return fromIso(culture);
    }
}
