namespace PowderRun.Platform.Storage;

/// <summary>
/// The persistent key-value store: int, float and string values under string keys. Every write is
/// committed at once. The game's file is a <see cref="SqliteStore"/>; tests and the fallback for an
/// unusable data directory use <see cref="MemoryStore"/>.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    bool HasKey(string key);
    void DeleteKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    /// <summary>
    /// Writes every value (each an int, a float or a string) in one transaction: after a crash either all
    /// of them are stored or none. A value of another type is refused before anything is written.
    /// </summary>
    void SetAll(IReadOnlyList<KeyValuePair<string, object>> values);
}

/// <summary>The store the game uses, reached from anywhere (set at start-up; tests set an in-memory one).</summary>
public static class Prefs
{
    public static IKeyValueStore store { get; set; } = new MemoryStore();

    public static bool HasKey(string key) => store.HasKey(key);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static void SetAll(IReadOnlyList<KeyValuePair<string, object>> values) => store.SetAll(values);

    /// <summary>Throws when a batch holds a null key or a value the store cannot keep.</summary>
    internal static void checkBatch(IReadOnlyList<KeyValuePair<string, object>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        for (int i = 0; i < values.Count; i++)
        {
            var (key, value) = values[i];
            ArgumentNullException.ThrowIfNull(key);
            if (value is not (int or float or string))
                throw new ArgumentException("store value for \"" + key + "\" must be an int, a float or a string, not " + (value?.GetType().Name ?? "null"), nameof(values));
        }
    }
}

/// <summary>A store that lives in memory (tests, and a fallback when no file can be used).</summary>
public sealed class MemoryStore : IKeyValueStore
{
    readonly Dictionary<string, object> values = new();
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public int GetInt(string key, int d = 0) => values.TryGetValue(key, out var v) && v is int i ? i : d;
    public float GetFloat(string key, float d = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : d;
    public string GetString(string key, string d = "") => values.TryGetValue(key, out var v) && v is string s ? s : d;
    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value;
    public void SetAll(IReadOnlyList<KeyValuePair<string, object>> batch)
    {
        Prefs.checkBatch(batch);
        for (int i = 0; i < batch.Count; i++) values[batch[i].Key] = batch[i].Value;
    }
    public void Dispose() { }
}
