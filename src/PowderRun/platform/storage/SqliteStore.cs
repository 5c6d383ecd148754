using System.Globalization;
using Microsoft.Data.Sqlite;

namespace PowderRun.Platform.Storage;

/// <summary>
/// The key-value store in a SQLite file: one table of (key, type, value) rows. Every write is its own
/// committed transaction in WAL mode with full sync, so a crash or power cut loses at most the write
/// in flight and never tears the file. A file that is not a readable store is set aside (renamed,
/// never deleted) and a fresh store started; when no file can be used at all the game runs on a
/// <see cref="MemoryStore"/>, with a line in the log either way.
/// </summary>
public sealed class SqliteStore : IKeyValueStore
{
    public const string FILE_NAME = "store.db";

    const int TYPE_INT = 1, TYPE_FLOAT = 2, TYPE_STRING = 3;
    const int MAX_LOGGED_FAILURES = 5;

    // SQLite result codes that mean the bytes are not a usable database (rather than, say, a lock)
    const int SQLITE_CORRUPT = 11, SQLITE_FORMAT = 24, SQLITE_NOTADB = 26;

    readonly object gate = new();
    readonly SqliteConnection connection;
    readonly SqliteCommand selectCommand, existsCommand, upsertCommand, deleteCommand;
    readonly SqliteParameter selectKey, existsKey, upsertKey, upsertType, upsertValue, deleteKey;

    // Values whose write failed (disk full, file gone): kept for the session so the game still sees them.
    Dictionary<string, object>? unsaved;
    int failures;
    bool disposed;

    /// <summary>The store file's full path.</summary>
    public string path { get; }

    /// <summary>Opens <c>store.db</c> in <paramref name="dataDirectory"/> (created when missing), or a fallback.</summary>
    public static IKeyValueStore open(string dataDirectory)
    {
        string file;
        try
        {
            var dir = Path.GetFullPath(dataDirectory);
            Directory.CreateDirectory(dir);
            file = Path.Combine(dir, FILE_NAME);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Line("Store unavailable: cannot use the data directory " + dataDirectory + " (" + e.Message + "); progress is kept in memory only this session");
            return new MemoryStore();
        }
        return openFile(file);
    }

    /// <summary>Opens the store at <paramref name="file"/>, setting a damaged file aside; a <see cref="MemoryStore"/> when nothing works.</summary>
    public static IKeyValueStore openFile(string file)
    {
        string? damage;
        try { return new SqliteStore(file); }
        catch (StoreDamagedException e) { damage = e.Message; }
        catch (SqliteException e) when (isDamage(e)) { damage = e.Message; }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // locked by another copy of the game, read-only file, no permission: the file may be fine, so leave it be
            Log.Line("Store unavailable: cannot open " + file + " (" + e.Message + "); progress is kept in memory only this session");
            return new MemoryStore();
        }

        string aside;
        try { aside = setAside(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line("Store file " + file + " is unreadable (" + damage + ") and could not be set aside (" + e.Message + "); progress is kept in memory only this session");
            return new MemoryStore();
        }
        Log.Line("Store file " + file + " is unreadable (" + damage + "); set aside as " + Path.GetFileName(aside) + ", starting a fresh store");

        try { return new SqliteStore(file); }
        catch (Exception e) when (e is SqliteException or StoreDamagedException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Line("Store unavailable: a fresh store could not be started at " + file + " (" + e.Message + "); progress is kept in memory only this session");
            return new MemoryStore();
        }
    }

    SqliteStore(string file)
    {
        path = Path.GetFullPath(file);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // no pool: a damaged file must be fully closed before it is renamed, and Dispose must really close
            Pooling = false,
        }.ToString();
        connection = new SqliteConnection(cs);
        try
        {
            connection.Open();
            exec("PRAGMA busy_timeout = 2000");
            checkIntegrity();
            checkSchema();
            exec("PRAGMA journal_mode = WAL");
            exec("PRAGMA synchronous = FULL");
            exec("CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value)");

            selectCommand = prepare("SELECT type, value FROM kv WHERE key = $key", out selectKey);
            existsCommand = prepare("SELECT 1 FROM kv WHERE key = $key", out existsKey);
            deleteCommand = prepare("DELETE FROM kv WHERE key = $key", out deleteKey);
            upsertCommand = prepare("INSERT INTO kv (key, type, value) VALUES ($key, $type, $value) " +
                                    "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value", out upsertKey);
            upsertType = upsertCommand.Parameters.Add("$type", SqliteType.Integer);
            // no declared type: each value binds as what it is (integer, real or text)
            upsertValue = upsertCommand.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
            selectCommand.Prepare();
            existsCommand.Prepare();
            deleteCommand.Prepare();
            upsertCommand.Prepare();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    static bool isDamage(SqliteException e) => e.SqliteErrorCode is SQLITE_CORRUPT or SQLITE_NOTADB or SQLITE_FORMAT;

    void exec(string sql)
    {
        using var c = connection.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    void checkIntegrity()
    {
        using var c = connection.CreateCommand();
        c.CommandText = "PRAGMA quick_check";
        using var r = c.ExecuteReader();
        if (!r.Read()) return;
        var first = r.IsDBNull(0) ? "" : r.GetString(0);
        if (first != "ok") throw new StoreDamagedException("integrity check failed: " + first);
    }

    void checkSchema()
    {
        var columns = new List<string>();
        using (var c = connection.CreateCommand())
        {
            c.CommandText = "SELECT name FROM pragma_table_info('kv') ORDER BY cid";
            using var r = c.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }
        if (columns.Count == 0)
        {
            using var c = connection.CreateCommand();
            c.CommandText = "SELECT count(*) FROM sqlite_schema";
            if (Convert.ToInt64(c.ExecuteScalar(), CultureInfo.InvariantCulture) > 0)
                throw new StoreDamagedException("a database of something else: it has no key-value table");
            return; // a new, empty file
        }
        if (columns.Count != 3 || columns[0] != "key" || columns[1] != "type" || columns[2] != "value")
            throw new StoreDamagedException("unexpected table layout (" + string.Join(", ", columns) + ")");
    }

    SqliteCommand prepare(string sql, out SqliteParameter key)
    {
        var c = connection.CreateCommand();
        c.CommandText = sql;
        key = c.Parameters.Add("$key", SqliteType.Text);
        return c;
    }

    /// <summary>Renames the damaged file (and its WAL companions) to a name no file has yet; returns the new path.</summary>
    static string setAside(string file)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            var target = file + ".corrupt-" + stamp + (n == 1 ? "" : "-" + n);
            if (File.Exists(target) || File.Exists(target + "-wal")) continue;
            try { File.Move(file, target, overwrite: false); }
            catch (IOException) when (File.Exists(target)) { continue; } // another process took the name first
            // the WAL belongs to the damaged file; left behind it would be replayed into the fresh one
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(file + suffix)) File.Move(file + suffix, target + suffix, overwrite: false);
            return target;
        }
    }

    // --- IKeyValueStore ---

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            checkOpen();
            if (unsaved != null && unsaved.ContainsKey(key)) return true;
            try
            {
                existsKey.Value = key;
                return existsCommand.ExecuteScalar() != null;
            }
            catch (SqliteException e) { fail("read", key, e); return false; }
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            checkOpen();
            unsaved?.Remove(key);
            try
            {
                deleteKey.Value = key;
                deleteCommand.ExecuteNonQuery();
            }
            catch (SqliteException e) { fail("delete", key, e); }
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return read(key, TYPE_INT, out var v) && v is long l && l >= int.MinValue && l <= int.MaxValue ? (int)l : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
            return read(key, TYPE_FLOAT, out var v) && v is double d ? (float)d : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
            return read(key, TYPE_STRING, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value) { lock (gate) write(key, TYPE_INT, (long)value); }

    /// <summary>Stores a float. SQLite keeps no NaN, so a NaN reads back as the caller's default.</summary>
    public void SetFloat(string key, float value) { lock (gate) write(key, TYPE_FLOAT, (double)value); }

    /// <summary>Stores a string; null is stored as the empty string.</summary>
    public void SetString(string key, string value) { lock (gate) write(key, TYPE_STRING, value ?? ""); }

    public void SetAll(IReadOnlyList<KeyValuePair<string, object>> values)
    {
        Prefs.checkBatch(values);
        lock (gate)
        {
            checkOpen();
            SqliteTransaction? tx = null;
            try
            {
                tx = connection.BeginTransaction();
                upsertCommand.Transaction = tx;
                for (int i = 0; i < values.Count; i++)
                {
                    var (key, v) = values[i];
                    upsertKey.Value = key;
                    upsertType.Value = v switch { int => TYPE_INT, float => TYPE_FLOAT, _ => TYPE_STRING };
                    upsertValue.Value = v switch { int n => (long)n, float f => (double)f, _ => v };
                    upsertCommand.ExecuteNonQuery();
                }
                tx.Commit();
                if (unsaved != null)
                    for (int i = 0; i < values.Count; i++) unsaved.Remove(values[i].Key);
            }
            catch (SqliteException e)
            {
                try { tx?.Rollback(); } catch (SqliteException) { } // a failed commit may have ended it already
                fail("batch write", values.Count > 0 ? values[0].Key : "", e);
                // the whole batch is kept for the session, as a single failed write is
                unsaved ??= new Dictionary<string, object>();
                for (int i = 0; i < values.Count; i++)
                {
                    var (key, v) = values[i];
                    unsaved[key] = v switch { int n => (long)n, float f => (double)f, _ => v };
                }
            }
            finally
            {
                upsertCommand.Transaction = null;
                tx?.Dispose();
            }
        }
    }

    /// <summary>Reads the row for <paramref name="key"/>; false when absent or of another type.</summary>
    bool read(string key, int type, out object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        checkOpen();
        value = null;
        if (unsaved != null && unsaved.TryGetValue(key, out var held))
        {
            value = held;
            return typeOf(held) == type;
        }
        try
        {
            selectKey.Value = key;
            using var r = selectCommand.ExecuteReader();
            if (!r.Read() || r.IsDBNull(0) || r.GetInt64(0) != type || r.IsDBNull(1)) return false;
            var stored = r.GetFieldType(1);
            if (type == TYPE_INT && stored == typeof(long)) value = r.GetInt64(1);
            else if (type == TYPE_FLOAT && (stored == typeof(double) || stored == typeof(long))) value = r.GetDouble(1);
            else if (type == TYPE_STRING && stored == typeof(string)) value = r.GetString(1);
            return value != null;
        }
        catch (SqliteException e) { fail("read", key, e); return false; }
    }

    void write(string key, int type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        checkOpen();
        try
        {
            upsertKey.Value = key;
            upsertType.Value = type;
            upsertValue.Value = value;
            upsertCommand.ExecuteNonQuery();
            unsaved?.Remove(key);
        }
        catch (SqliteException e)
        {
            fail("write", key, e);
            (unsaved ??= new Dictionary<string, object>())[key] = value;
        }
    }

    static int typeOf(object v) => v switch { long => TYPE_INT, double => TYPE_FLOAT, _ => TYPE_STRING };

    void fail(string what, string key, SqliteException e)
    {
        failures++;
        if (failures <= MAX_LOGGED_FAILURES)
            Log.Line("Store " + what + " failed for \"" + key + "\": " + e.Message + (what == "write" ? " (value kept for this session)" : ""));
        if (failures == MAX_LOGGED_FAILURES) Log.Line("Store: further failures are not logged");
    }

    void checkOpen() => ObjectDisposedException.ThrowIf(disposed, this);

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            if (unsaved is { Count: > 0 }) Log.Line("Store closed with " + unsaved.Count + " value(s) that could not be saved");
            selectCommand.Dispose();
            existsCommand.Dispose();
            upsertCommand.Dispose();
            deleteCommand.Dispose();
            connection.Dispose();
        }
    }

    /// <summary>The file opened but is not a store we can read (failed integrity check, foreign schema).</summary>
    sealed class StoreDamagedException(string message) : Exception(message);
}
