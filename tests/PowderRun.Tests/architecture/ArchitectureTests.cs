/*
 * Holds the game to its design rules from two sides: the source text, which SourceTree supplies
 * with comments and strings blanked, and the compiled assembly, which TypeDependencies turns into
 * a graph of folders. outsideWorldReferences searches the text for library names; cycleEdges picks
 * the graph's edges that lie on a cycle, to be compared with a hand-kept allow-list. Both helpers
 * take their input as a parameter, so the tests with a temporary tree and a made-up graph run the
 * same code as those on the real game.
 */
using System.Text.RegularExpressions;

namespace PowderRun.Tests.Architecture;

/// <summary>
/// The design rules the tree must keep: only platform/ touches the outside libraries (window and
/// drawing, physics, the database, HTTP), and the folders depend on each other without new cycles.
/// </summary>
public sealed class ArchitectureTests
{
    /// <summary>
    /// Read on first use and then shared, so the files are loaded and blanked once; tests must not
    /// change it.
    /// </summary>
    static readonly Lazy<SourceTree> tree = new(() => new SourceTree(SourceTree.gameSourceRoot()));

    /// <summary>Names that only code under platform/ may use.</summary>
    static readonly Regex outsideWorld = new(@"\b(Raylib_cs|Jitter2|Microsoft\.Data\.Sqlite|System\.Net\.Http|HttpClient)\b", RegexOptions.Compiled);

    /// <summary>What <see cref="outsideWorld"/> finds in files outside platform/ ("file:line name").</summary>
    internal static List<string> outsideWorldReferences(SourceTree t)
    {
        var found = new List<string>();
        foreach (var f in t.files)
        {
            // The slash in the prefix matters: platform/audio is exempt, while a sibling folder
            // named platformer would still be scanned.
            if (f.folder == "platform" || f.folder.StartsWith("platform/")) continue;
            // Blanking replaces text character for character, so an offset in f.code gives the
            // right line of the file. One qualified name can count twice:
            // System.Net.Http.HttpClient yields an entry for the namespace and one for the class.
            foreach (Match m in outsideWorld.Matches(f.code))
                found.Add(f.path + ":" + SourceTree.lineOf(f.code, m.Index) + " " + m.Value);
        }
        return found;
    }

    [Fact]
    public void OnlyPlatformCodeTouchesTheWindowPhysicsDatabaseAndHttpLibraries()
    {
        var found = outsideWorldReferences(tree.Value);
        Assert.True(found.Count == 0, "outside platform/, these files use a library only platform/ may use:\n" + string.Join("\n", found));

        // the project's global usings would reach every file: none of them may name those libraries either
        var csproj = File.ReadAllText(Path.Combine(tree.Value.root, "PowderRun.csproj"));
        foreach (Match u in Regex.Matches(csproj, "<Using Include=\"([^\"]+)\""))
            Assert.DoesNotMatch(outsideWorld, u.Groups[1].Value);
    }

    /// <summary>A file a reader takes in at once: longer ones are split by concern (partial classes for one type).</summary>
    public const int MAX_FILE_LINES = 500;

    [Fact]
    public void NoSourceFileIsLongerThanAReaderTakesInAtOnce()
    {
        // Lines are counted as line breaks plus one, so a file of 499 lines that ends in a break
        // counts as 500 and just passes.
        var longOnes = tree.Value.files
            .Select(static f => (f.path, lines: f.code.Count(static c => c == '\n') + 1))
            .Where(static f => f.lines > MAX_FILE_LINES)
            .Select(static f => f.path + ": " + f.lines + " lines")
            .ToList();
        Assert.True(longOnes.Count == 0, "split these files by concern (at most " + MAX_FILE_LINES + " lines each):\n" + string.Join("\n", longOnes));
    }

    [Fact]
    public void TheScanFindsALibraryUseInCodeAndIgnoresItInCommentsAndStrings()
    {
        var dir = Directory.CreateTempSubdirectory("powder-run-arch-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "world"));
            Directory.CreateDirectory(Path.Combine(dir.FullName, "platform", "rendering"));
            // Hides one library name each in a line comment, a block comment, a plain string and a
            // raw string over several lines; a name that leaks through adds an entry to the
            // result.
            File.WriteAllText(Path.Combine(dir.FullName, "world", "Clean.cs"),
                "// Raylib_cs is used by the renderer\nnamespace PowderRun.World;\n/* Jitter2 */ class Clean { string s = \"HttpClient\"; string r = \"\"\"\nSystem.Net.Http\n\"\"\"; char c = '\"'; }\n");
            File.WriteAllText(Path.Combine(dir.FullName, "world", "Dirty.cs"), "using Raylib_cs;\nnamespace PowderRun.World;\nclass Dirty { object w = new Jitter2.World(); }\n");
            File.WriteAllText(Path.Combine(dir.FullName, "platform", "rendering", "Fine.cs"), "using Raylib_cs;\nnamespace PowderRun.Platform.Rendering;\nclass Fine { }\n");
            var found = outsideWorldReferences(new SourceTree(dir.FullName));
            // Comparing the whole list also proves that Clean.cs and the nested platform/rendering
            // folder add nothing. The order is fixed because SourceTree sorts files by path and
            // matches come in text order.
            Assert.Equal(new[] { "world/Dirty.cs:1 Raylib_cs", "world/Dirty.cs:3 Jitter2" }, found);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Folder edges that lie on a dependency cycle today. The list may only shrink: a new cycle fails,
    /// and so does an edge here that no longer closes a cycle (remove it, so it cannot come back).
    /// </summary>
    static readonly string[] allowedCycleEdges =
    {
        "biomes -> props",
        "biomes -> tutorial",
        "biomes -> world",
        "calibration -> player",
        "calibration -> ui/animation",
        "calibration -> world",
        "dev -> scenes",
        "platform -> platform/audio",
        "platform -> platform/core",
        "platform -> platform/devices",
        "platform -> platform/physics",
        "platform -> platform/rendering",
        "platform -> platform/storage",
        "platform -> platform/ui",
        "platform/audio -> platform/core",
        "platform/core -> platform",
        "platform/core -> platform/physics",
        "platform/devices -> platform",
        "platform/devices -> platform/core",
        "platform/devices -> platform/storage",
        "platform/physics -> platform",
        "platform/physics -> platform/core",
        "platform/physics -> platform/rendering",
        "platform/rendering -> platform",
        "platform/rendering -> platform/core",
        "platform/rendering -> platform/ui",
        "platform/storage -> platform/core",
        "platform/ui -> platform",
        "platform/ui -> platform/core",
        "platform/ui -> platform/devices",
        "platform/ui -> platform/rendering",
        "player -> biomes",
        "player -> ui",
        "player -> ui/animation",
        "player -> world",
        "props -> world",
        "scenes -> dev",
        "tutorial -> calibration",
        "tutorial -> player",
        "tutorial -> ui",
        "tutorial -> ui/animation",
        "tutorial -> world",
        "ui -> player",
        "ui -> ui/animation",
        "ui/animation -> ui",
        "world -> biomes",
        "world -> props",
    };

    /// <summary>The edges "a -> b" whose two folders lie in one strongly connected component.</summary>
    internal static SortedSet<string> cycleEdges(Dictionary<string, Dictionary<string, string>> deps)
    {
        // Tarjan's algorithm: index numbers folders in the order they are first visited, low holds
        // the smallest index found to be reachable through folders still on the stack, and
        // component is set once a folder's whole group is known.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var component = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        int next = 0, components = 0;
        void visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            if (deps.TryGetValue(v, out var to))
                foreach (var w in to.Keys)
                {
                    // A visited folder that has left the stack belongs to a finished component
                    // with no way back to v, so its index must not lower low[v]; otherwise
                    // separate components would run together.
                    if (!index.ContainsKey(w)) { visit(w); low[v] = Math.Min(low[v], low[w]); }
                    else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
                }
            // Only the first visited folder of a component keeps low equal to index. By then the
            // rest of its component lies above it on the stack, so popping down to v collects
            // exactly that group.
            if (low[v] != index[v]) return;
            string x;
            do { x = stack.Pop(); onStack.Remove(x); component[x] = components; } while (x != v);
            components++;
        }
        // Starts from each unvisited key, since one start need not reach the whole graph. Folders
        // that appear only as targets are visited through their edges, so the component lookups
        // below find them too.
        foreach (var v in deps.Keys.OrderBy(static k => k, StringComparer.Ordinal))
            if (!index.ContainsKey(v)) visit(v);
        var edges = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (from, to) in deps)
            foreach (var target in to.Keys)
                if (component[from] == component[target]) edges.Add(from + " -> " + target);
        return edges;
    }

    [Fact]
    public void FoldersGainNoDependencyCycleAndTheAllowedCyclesOnlyShrink()
    {
        var deps = TypeDependencies.folders(typeof(Engine).Assembly);
        var edges = cycleEdges(deps);
        var allowed = new HashSet<string>(allowedCycleEdges, StringComparer.Ordinal);
        var added = edges.Where(e => !allowed.Contains(e)).Select(e =>
        {
            var parts = e.Split(" -> ");
            return e + "   (" + deps[parts[0]][parts[1]] + ")";
        }).ToList();
        // Catches edges that have vanished as well as those still present but off any cycle. By
        // this list, if scenes stopped using dev, both "scenes -> dev" and "dev -> scenes" would
        // turn up here.
        var gone = allowed.Where(e => !edges.Contains(e)).ToList();
        Assert.True(added.Count == 0, "new folder dependencies on a cycle (break the cycle, e.g. move the type or turn the call around):\n" + string.Join("\n", added));
        Assert.True(gone.Count == 0, "these allowed edges no longer close a cycle; remove them from the allow-list:\n" + string.Join("\n", gone));
    }

    [Fact]
    public void TheCycleCheckFindsEveryEdgeOfACycleAndNoneOutsideIt()
    {
        static Dictionary<string, string> to(params string[] folders) => folders.ToDictionary(static f => f, static f => "x");
        var deps = new Dictionary<string, Dictionary<string, string>>
        {
            ["a"] = to("b"), ["b"] = to("c"), ["c"] = to("a", "d"), ["d"] = to(), ["e"] = to("a"),
        };
        // From a, the folders a, b, c and d get indices 0 to 3. d closes alone, c reaches back to
        // a and takes low 0, and a then pops c, b and a as one component. e only points into the
        // cycle, so "e -> a" is left out like "c -> d".
        Assert.Equal(new[] { "a -> b", "b -> c", "c -> a" }, cycleEdges(deps));
    }
}
