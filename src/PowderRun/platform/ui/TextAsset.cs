namespace PowderRun.Platform.Ui;

/// <summary>A text file shipped with the game (language files), read when first used.</summary>
public sealed class TextAsset
{
    public readonly string name;
    readonly Func<string> read;
    string? _text;

    public TextAsset(string name, string text) { this.name = name; _text = text; read = () => text; }
    TextAsset(string name, Func<string> read) { this.name = name; this.read = read; }

    public string text => _text ??= read();

    /// <summary>The directory of the game's assets beside the executable.</summary>
    public static string assetsDirectory => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>A file under the assets directory (for example "lang/en.txt"); a missing or unreadable file reads as empty, with a log line.</summary>
    public static TextAsset fromAssets(string relativePath)
    {
        var path = Path.Combine(assetsDirectory, relativePath);
        return new TextAsset(relativePath, () =>
        {
            try { return File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Line("Asset unreadable: " + path + " (" + e.Message + ")");
                return "";
            }
        });
    }

    public override string ToString() => name;
}
