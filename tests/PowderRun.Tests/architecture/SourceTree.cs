using System.Text;
using System.Text.RegularExpressions;

namespace PowderRun.Tests.Architecture;

/// <summary>
/// The game's source files as the architecture tests read them: each file's folder (relative to
/// src/PowderRun, "/" separated, "." for the top) and its code with comments, strings and character
/// literals blanked out (line breaks kept, so line numbers still hold).
/// </summary>
public sealed class SourceTree
{
    public sealed record SourceFile(string path, string folder, string code);

    public readonly string root;
    public readonly List<SourceFile> files = new();

    public SourceTree(string root)
    {
        this.root = root;
        foreach (var f in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, f).Replace('\\', '/');
            if (rel.StartsWith("obj/") || rel.StartsWith("bin/")) continue;
            var dir = Path.GetDirectoryName(rel)!.Replace('\\', '/');
            files.Add(new SourceFile(rel, dir.Length == 0 ? "." : dir, stripCommentsAndStrings(File.ReadAllText(f))));
        }
        files.Sort(static (a, b) => string.CompareOrdinal(a.path, b.path));
    }

    /// <summary>The game's source folder, found upwards from the test's output directory.</summary>
    public static string gameSourceRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "PowderRun.slnx"))) return Path.Combine(d.FullName, "src", "PowderRun");
        throw new InvalidOperationException("PowderRun.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The 1-based line of a character offset.</summary>
    public static int lineOf(string code, int index)
    {
        int line = 1;
        for (int i = 0; i < index && i < code.Length; i++) if (code[i] == '\n') line++;
        return line;
    }

    /// <summary>
    /// Blanks comments, string literals (regular, verbatim, raw, interpolated) and character literals
    /// with spaces, keeping line breaks. Interpolation holes are blanked with their string: a type named
    /// only inside one is missed, which the build's own references make up for elsewhere.
    /// </summary>
    public static string stripCommentsAndStrings(string s)
    {
        var o = new StringBuilder(s.Length);
        int i = 0;
        void blank(int end)
        {
            for (; i < end && i < s.Length; i++) o.Append(s[i] == '\n' ? '\n' : ' ');
        }
        while (i < s.Length)
        {
            char c = s[i];
            char n = i + 1 < s.Length ? s[i + 1] : '\0';
            if (c == '/' && n == '/') { int e = s.IndexOf('\n', i); blank(e < 0 ? s.Length : e); continue; }
            if (c == '/' && n == '*') { int e = s.IndexOf("*/", i + 2, StringComparison.Ordinal); blank(e < 0 ? s.Length : e + 2); continue; }
            // string prefixes: $, @, $@, @$, $$…
            int p = i;
            bool verbatim = false;
            while (p < s.Length && (s[p] == '$' || s[p] == '@')) { if (s[p] == '@') verbatim = true; p++; }
            if (p < s.Length && s[p] == '"' && (p == i || !char.IsLetterOrDigit(i > 0 ? s[i - 1] : ' ')))
            {
                int quotes = 0;
                while (p + quotes < s.Length && s[p + quotes] == '"') quotes++;
                if (quotes >= 3)
                {
                    var fence = new string('"', quotes);
                    int e = s.IndexOf(fence, p + quotes, StringComparison.Ordinal);
                    blank(e < 0 ? s.Length : e + quotes);
                    continue;
                }
                int k = p + 1;
                if (quotes == 2) { blank(p + 2); continue; } // ""
                while (k < s.Length)
                {
                    if (verbatim) { if (s[k] == '"') { if (k + 1 < s.Length && s[k + 1] == '"') { k += 2; continue; } break; } }
                    else { if (s[k] == '\\') { k += 2; continue; } if (s[k] == '"' || s[k] == '\n') break; }
                    k++;
                }
                blank(k + 1);
                continue;
            }
            if (c == '\'')
            {
                int k = i + 1;
                while (k < s.Length && s[k] != '\'' && s[k] != '\n') k += s[k] == '\\' ? 2 : 1;
                blank(k + 1);
                continue;
            }
            o.Append(c);
            i++;
        }
        return o.ToString();
    }
}
