using System.Globalization;
using Microsoft.Data.Sqlite;

namespace PowderRun.Platform.Storage;

/// <summary>
/// The key-value store in a SQLite file: one table of (key, type, value) rows. Every write is its own
/// committed transaction in WAL mode with full sync, so a crash or power cut loses at most the write
/// in flight and never tears the file. A file that is not a readable store (failed integrity check,
/// foreign schema, a directory in its place) is set aside (renamed, never deleted) and a fresh store
/// started with every value that still reads out of it (<see cref="StoreSalvage"/>); when no file can
/// be used at all the game runs on a <see cref="MemoryStore"/>, with a line in the log either way.
/// Values carry no checksum of their own: SQLite's integrity check finds damage to the file's
/// structure, each reader checks its value's range, and a byte flipped inside a value that still reads
/// as a valid value cannot be told from a player's own hand edit, which the store keeps working with.
/// </summary>
public sealed class SqliteStore : IKeyValueStore
{
    public const string FILE_NAME = "store.db";
    /// <summary>Suffix of the fresh store being filled with what a damaged one still held.</summary>
    public const string RECOVERING_SUFFIX = ".recovering";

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

    /// <summary>
    /// Opens the store at <paramref name="file"/>. A damaged file (or a directory in its place) is set
    /// aside and a fresh store started with every value that could still be read out of it; a
    /// <see cref="MemoryStore"/> when nothing works.
    /// </summary>
    public static IKeyValueStore openFile(string file)
    {
        var recovering = file + RECOVERING_SUFFIX;
        finishInterruptedRecovery(file, recovering);

        string? damage;
        try
        {
            if (Directory.Exists(file)) throw new StoreDamagedException("a directory is in the store file's place");
            return new SqliteStore(file);
        }
        catch (StoreDamagedException e) { damage = e.Message; }
        catch (SqliteException e) when (isDamage(e)) { damage = e.Message; }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // locked by another copy of the game, a read-only or full file system, no permission: the file may be
            // fine, so leave it be and play on with what it holds
            var kept = StoreSalvage.readInPlace(file);
            Log.Warn("Store unavailable: cannot open " + file + " for writing (" + e.Message + "); " +
                     (kept.Count > 0 ? kept.Count + " value(s) read from it, " : "") + "progress is kept in memory only this session");
            return StoreSalvage.inMemory(kept);
        }

        // read what still reads before anything moves, and build the fresh store beside the damaged one:
        // a crash at any point leaves either the damaged file in place (recovery runs again) or the
        // recovered store ready to be taken up by the next launch
        var salvaged = StoreSalvage.read(file);
        bool built = salvaged.Count > 0 && buildRecovered(recovering, salvaged);

        string aside;
        try { aside = setAside(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line("Store file " + file + " is unreadable (" + damage + ") and could not be set aside (" + e.Message + "); " +
                     salvaged.Count + " value(s) read back are kept in memory only this session");
            tryDelete(recovering);
            return StoreSalvage.inMemory(salvaged);
        }
        Log.Line("Store file " + file + " is unreadable (" + damage + "); set aside as " + Path.GetFileName(aside) + ", starting a fresh store" +
                 (built ? " with the " + salvaged.Count + " value(s) that still read" : salvaged.Count > 0 ? " (the values that still read could not be copied)" : ""));
        if (built)
        {
            try { File.Move(recovering, file, overwrite: false); }
            catch (IOException e)
            {
                Log.Line("Store recovery: could not move the recovered store into place (" + e.Message + ")");
                built = false;
            }
        }

        try { return new SqliteStore(file); }
        catch (Exception e) when (e is SqliteException or StoreDamagedException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Line("Store unavailable: a fresh store could not be started at " + file + " (" + e.Message + "); progress is kept in memory only this session");
            return StoreSalvage.inMemory(salvaged);
        }
    }

    /// <summary>
    /// A recovered store left beside a missing store file means the last launch stopped between setting
    /// the damaged file aside and moving the recovered one in: finish that. Beside a store file it is
    /// the half-built leftover of an interrupted recovery, and the damaged file it came from is still there.
    /// </summary>
    static void finishInterruptedRecovery(string file, string recovering)
    {
        try
        {
            if (!File.Exists(recovering)) return;
            if (File.Exists(file) || Directory.Exists(file)) { tryDelete(recovering); return; }
            File.Move(recovering, file, overwrite: false);
            Log.Line("Store: took up the values recovered by the last launch");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line("Store recovery: could not take up " + recovering + " (" + e.Message + ")");
        }
    }

    /// <summary>Writes <paramref name="rows"/> into a new store file at <paramref name="target"/> in one transaction; false on failure.</summary>
    static bool buildRecovered(string target, List<StoreSalvage.Row> rows)
    {
        tryDelete(target);
        try
        {
            var cs = new SqliteConnectionStringBuilder { DataSource = target, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
            using (var c = new SqliteConnection(cs))
            {
                c.Open();
                using (var pragma = c.CreateCommand())
                {
                    // a plain rollback journal: the file must be whole on its own when it is moved into place
                    pragma.CommandText = "PRAGMA journal_mode = DELETE; PRAGMA synchronous = FULL; " +
                                         "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value)";
                    pragma.ExecuteNonQuery();
                }
                using var tx = c.BeginTransaction();
                using var insert = c.CreateCommand();
                insert.Transaction = tx;
                insert.CommandText = "INSERT INTO kv (key, type, value) VALUES ($key, $type, $value)";
                var key = insert.Parameters.Add("$key", SqliteType.Text);
                var type = insert.Parameters.Add("$type", SqliteType.Integer);
                var value = insert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
                foreach (var row in rows)
                {
                    key.Value = row.key;
                    type.Value = row.type;
                    value.Value = row.value;
                    insert.ExecuteNonQuery();
                }
                tx.Commit();
            }
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Line("Store recovery: could not write the recovered values (" + e.Message + ")");
            tryDelete(target);
            return false;
        }
    }

    static void tryDelete(string ourFile)
    {
        foreach (var suffix in new[] { "", "-journal", "-wal", "-shm" })
        {
            try { if (File.Exists(ourFile + suffix)) File.Delete(ourFile + suffix); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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
        // the full check, not quick_check: only it compares each index with its table, and a key index
        // that lost a row passes quick_check yet makes every read of that key miss (a file of a few
        // pages checks in well under a millisecond)
        c.CommandText = "PRAGMA integrity_check(5)";
        using var r = c.ExecuteReader();
        if (!r.Read()) return;
        var first = r.IsDBNull(0) ? "" : r.GetString(0);
        if (first == "ok") return;
        var problems = new List<string> { first };
        while (r.Read()) problems.Add(r.IsDBNull(0) ? "" : r.GetString(0));
        throw new StoreDamagedException("integrity check failed: " + string.Join("; ", problems));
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

    /// <summary>Renames the damaged file (and its WAL companions), or a directory in its place, to a name nothing has yet; returns the new path.</summary>
    static string setAside(string file)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        bool isDirectory = Directory.Exists(file);
        for (int n = 1; ; n++)
        {
            var target = file + ".corrupt-" + stamp + (n == 1 ? "" : "-" + n);
            if (File.Exists(target) || Directory.Exists(target) || File.Exists(target + "-wal")) continue;
            try
            {
                if (isDirectory) Directory.Move(file, target);
                else File.Move(file, target, overwrite: false);
            }
            catch (IOException) when (File.Exists(target) || Directory.Exists(target)) { continue; } // another process took the name first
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
