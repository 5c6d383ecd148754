using System.Text;
using PowderRun.Online;
using PowderRun.UI.Language;
using PowderRun.World;

namespace PowderRun.Tests.Fuzz;

/// <summary>The parsers the game feeds with bytes from outside, each wrapped as a fuzz target.</summary>
static class FuzzTargets
{
    static byte[][] ascii(params string[] tokens) => tokens.Select(Encoding.UTF8.GetBytes).ToArray();

    public enum Mood { Calm, Windy, Stormy }

    /// <summary>A record with every kind of field the reader fills (by reflection, hence no assignments here).</summary>
#pragma warning disable CS0649
    public sealed class Everything
    {
        public string? name;
        public bool flag;
        public int i;
        public long l;
        public short s;
        public byte b;
        public uint u;
        public ulong ul;
        public float f;
        public double d;
        public decimal m;
        public Mood mood;
        public Mood? maybe;
        public int[]? ints;
        public List<string>? words;
        public Dictionary<string, float>? shares;
        public Dictionary<string, Mood>? moods;
        public Everything? inner;
        public JsonResult? result;
    }
#pragma warning restore CS0649

    /// <summary>The ranking answer and a record of every field kind; the documented error is <see cref="JsonFormatException"/>.</summary>
    public static readonly FuzzTarget json = new("json", static data =>
    {
        var text = Encoding.UTF8.GetString(data);
        JsonReader.fill<JsonResult>(text);
        JsonReader.fill<Everything>(text);
        // the ranking client's own checks take any text without throwing
        RegisterMeter.decode(text, out _);
    }, static e => e is JsonFormatException, ascii(
        "\\udc00", "\\ud800", "\\ude00", "\\ud83d\\ude00", "\\u0000", "\\\"", "\"", "{", "}", "[", "]", ":", ",", "null", "true", "false",
        "1e999", "-1e999", "1e-999", "18446744073709551616", "-9223372036854775809", "0.5", "-0", "NaN", "\"Windy\"", "\"windy\"", "\"7\"",
        "{\"inner\":", "\"data\":[", "\"shares\":{", "\"moods\":{\"a\":", "\"time\":4102444800", "\"step\":0", "[[[[[[[[", "{\"\\udc00\":0}"), 16 * 1024);

    /// <summary>Language files as the game reads them from disk; they have no error: every line pair is taken or logged and skipped.</summary>
    public static readonly FuzzTarget language = new("language", static data =>
    {
        // decoded as File.ReadAllText does: a byte order mark chooses the encoding, else UTF-8 with replacement characters
        using var reader = new StreamReader(new MemoryStream(data), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        var into = new Dictionary<string, string>();
        LangManager.read(reader.ReadToEnd(), "fuzz.txt", into);
        foreach (var v in into.Values) _ = v.Replace("\\n", "\n");
    }, static _ => false, ascii("\n", "\r", "\r\n", "\\n", "\uFEFF", "TITLE\n", "START\n", "\0", "\u00e9", "\ud83d\ude00"), 64 * 1024);

    /// <summary>The terrain template file; the documented error is <see cref="InvalidDataException"/> naming the file.</summary>
    public static readonly FuzzTarget template = new("template", static data =>
    {
        TriangleChunkMeshParser.load(data, "fuzz.bin");
    }, static e => e is InvalidDataException ide && ide.Message.StartsWith("fuzz.bin: ", StringComparison.Ordinal), Array.Empty<byte[]>(), 64 * 1024);

    static SqliteStore? sqlite;
    static int storeInputs;

    /// <summary>
    /// Store values read back into the game's settings: the text becomes the stored value of the
    /// leaderboard, the unsent runs and (every 64th input) a round trip through the real store file,
    /// read back as a string and under the wrong types. Nothing here may throw: a value that does not
    /// read falls back to its default.
    /// </summary>
    public static readonly FuzzTarget storeValues = new("store", static data =>
    {
        var text = Encoding.UTF8.GetString(data);
        Prefs.SetString("leaderboard_fuzz", text);
        var board = new LocalLeaderboard("fuzz");
        Assert.True(board.top.Count <= board.capacity);
        for (int i = 1; i < board.top.Count; i++) Assert.True(board.top[i - 1].score >= board.top[i].score);
        Prefs.SetString(RegisterMeter.UNSENT_KEY, text);
        Assert.All(RegisterMeter.readUnsent(), static m => Assert.True(m >= 0));

        if (sqlite != null && storeInputs++ % 64 == 0)
        {
            sqlite.SetString("fuzz", text);
            var back = sqlite.GetString("fuzz", "");
            // known: the store reads a string back only up to its first NUL (reported to the store's owner); the rest must match
            int nul = text.IndexOf('\0');
            Assert.Equal(nul < 0 ? text : text[..nul], nul < 0 ? back : back[..Math.Min(nul, back.Length)]);
            Assert.Equal(7, sqlite.GetInt("fuzz", 7));
            Assert.Equal(0.5f, sqlite.GetFloat("fuzz", 0.5f));
        }
    }, static _ => false, ascii(";", "@", ",", "-", "+", " ", "9223372036854775807", "9223372036854775808", "-0", "1e3", "\0", "\ud800", "00000000000000000001"), 4 * 1024);

    /// <summary>Runs <paramref name="body"/> with the store target's stores in place (a memory store, and a real store file in a temporary folder).</summary>
    public static void withStores(Action body)
    {
        var dir = Path.Combine(Path.GetTempPath(), "powder-run-fuzz-" + Guid.NewGuid().ToString("N")[..8]);
        var before = Prefs.store;
        Prefs.store = new MemoryStore();
        sqlite = SqliteStore.open(dir) as SqliteStore;
        try { body(); }
        finally
        {
            sqlite?.Dispose();
            sqlite = null;
            Prefs.store = before;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
