using System.Diagnostics;
using Raylib_cs;

namespace PowderRun.Platform.Ui;

/// <summary>
/// A font family with a regular and a bold face. Faces load lazily on first use and also without a
/// window (measuring works headless; the glyph atlas is uploaded again once a window exists). The
/// default family is found through fontconfig ("DejaVu Sans"); when no file can be found, Raylib's
/// built-in font draws and widths are estimated.
/// </summary>
public sealed class UiFont
{
    /// <summary>Glyph size the atlases are rasterised at; texts are drawn scaled (with mipmaps) from it.</summary>
    public const int ATLAS_SIZE = 72;

    public readonly string name;
    readonly FontFace regular, bold;

    UiFont(string name, FontFace regular, FontFace bold) { this.name = name; this.regular = regular; this.bold = bold; }

    static UiFont? _default;
    /// <summary>DejaVu Sans (regular and bold) via fontconfig; it covers Latin, Greek and Cyrillic.</summary>
    public static UiFont defaultFont => _default ??= system("DejaVu Sans");

    /// <summary>A family looked up with fc-match (the lookup runs when the font is first used).</summary>
    public static UiFont system(string family)
        => new(family, new FontFace(() => FontFace.match(family, false)), new FontFace(() => FontFace.match(family, true)));

    public static UiFont fromFiles(string name, string regularPath, string? boldPath = null)
        => new(name, new FontFace(() => regularPath), new FontFace(() => boldPath ?? regularPath));

    /// <summary>The code points every face loads: Latin with its extensions, Greek, Cyrillic and common punctuation.</summary>
    public static readonly int[] codepoints = buildCodepoints();

    static int[] buildCodepoints()
    {
        var list = new List<int>();
        void range(int a, int b) { for (int c = a; c <= b; c++) list.Add(c); }
        range(32, 126); range(160, 591); range(0x370, 0x3FF); range(0x400, 0x4FF);
        range(0x2010, 0x2027); range(0x2030, 0x203A); range(0x20AC, 0x20AC); range(0x2116, 0x2116); range(0x2122, 0x2122);
        range(0x2190, 0x2193); range(0x2605, 0x2606); range(0x2713, 0x2714);
        return list.ToArray();
    }

    public static bool covers(int codepoint) => Array.BinarySearch(codepoints, codepoint) >= 0;

    internal FontFace face(bool isBold) => isBold ? bold : regular;

    /// <summary>Width of a single line of text at <paramref name="size"/> UI units.</summary>
    public float measure(string s, float size, bool isBold = false) => face(isBold).measure(s, size);

    public override string ToString() => name;
}

/// <summary>One loaded face: a Raylib font, or nothing (widths are then estimated).</summary>
internal sealed class FontFace
{
    readonly Func<string?> locate;
    bool tried;
    bool hasFile;
    bool withWindow;
    Font font;

    public FontFace(Func<string?> locate) => this.locate = locate;

    /// <summary>The file fontconfig picks for a family, or null when fc-match is missing or fails.</summary>
    internal static string? match(string family, bool isBold)
    {
        try
        {
            var psi = new ProcessStartInfo(fcMatchProgram) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(family + (isBold ? ":bold" : ""));
            using var p = Process.Start(psi);
            if (p == null) return null;
            // both pipes drain in the background, so neither a hung lookup nor a chatty one holds start-up past the wait
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(fcMatchWaitMs) || !output.Wait(500))
            {
                try { p.Kill(true); } catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
                Log.Line("fc-match gave no answer within " + (fcMatchWaitMs / 1000f).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s; using the fallback font");
                return fallbackFile(isBold);
            }
            var path = output.Result.Trim();
            if (p.ExitCode == 0 && path.Length > 0 && File.Exists(path)) return path;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or AggregateException)
        {
            Log.Line("fc-match unavailable: " + e.Message);
        }
        return fallbackFile(isBold);
    }

    /// <summary>How long start-up waits for fontconfig (tests shorten it).</summary>
    internal static int fcMatchWaitMs = 3000;

    /// <summary>The program asked for a font file (tests point it at a stand-in).</summary>
    internal static string fcMatchProgram = "fc-match";

    static string? fallbackFile(bool isBold)
    {
        var fallback = isBold ? "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" : "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        return File.Exists(fallback) ? fallback : null;
    }

    void ensure()
    {
        bool windowNow = Raylib.IsWindowReady();
        if (tried && (!hasFile || withWindow || !windowNow)) return;
        // first use, or the face was loaded before the window existed and has no texture yet
        if (tried && hasFile) Raylib.UnloadFont(font);
        tried = true;
        withWindow = windowNow;
        var path = locate();
        if (path == null) { hasFile = false; if (windowNow) Log.Line("No font file found; using the built-in font"); return; }
        // a few combining marks (U+0489) are taller than the atlas size; raylib warns about each, harmlessly
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        font = Raylib.LoadFontEx(path, UiFont.ATLAS_SIZE, UiFont.codepoints, UiFont.codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        hasFile = font.GlyphCount > 0;
        if (!hasFile) { Log.Line("Font could not be read: " + path); return; }
        if (windowNow && font.Texture.Id != 0)
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
    }

    public float measure(string s, float size)
    {
        if (s.Length == 0) return 0f;
        ensure();
        if (hasFile) return Raylib.MeasureTextEx(font, s, size, 0f).X;
        if (Raylib.IsWindowReady()) return Raylib.MeasureTextEx(Raylib.GetFontDefault(), s, size, size / 10f).X;
        return s.Length * size * 0.56f;
    }

    public void draw(string s, Vector2 at, float size, Color color)
    {
        ensure();
        if (hasFile) Raylib.DrawTextEx(font, s, at, size, 0f, color);
        else Raylib.DrawTextEx(Raylib.GetFontDefault(), s, at, size, size / 10f, color);
    }
}
