using Microsoft.Data.Sqlite;

namespace PowderRun.Platform.Storage;

/// <summary>
/// Reads what can still be read out of a damaged store file, so setting it aside costs as little
/// progress as possible. It works on a private copy of the file (and its WAL), never on the damaged
/// file itself, whose bytes stay exactly as they were. Rows are read from the table's own b-tree (the
/// key index may be the damaged part), and a row is kept only when its value is of the type it claims.
/// </summary>
public static class StoreSalvage
{
    /// <summary>One value read back: type is 1 (int), 2 (float) or 3 (string); value is long, double or string.</summary>
    public readonly record struct Row(string key, int type, object value);

    // Rowids past a page that cannot be read are probed one by one this far before the scan resumes.
    const long PROBE_WINDOW = 256;
    // A store of this game holds dozens of keys, so its rowids stay small; this many probe windows in a
    // row with nothing readable end the search.
    const int MAX_EMPTY_WINDOWS = 8;
    const int BATCH = 256;

    /// <summary>
    /// The rows of <paramref name="file"/> whose values read back, in key order of first write; a key
    /// found twice (possible when the index was damaged and a write added a second row) keeps its
    /// later row. Empty when nothing can be read; never throws for a damaged or foreign file.
    /// </summary>
    public static List<Row> read(string file)
    {
        var rows = new List<Row>();
        if (!File.Exists(file)) return rows;
        var copy = file + ".salvage-" + Environment.ProcessId;
        try
        {
            deleteCopy(copy);
            File.Copy(file, copy);
            if (File.Exists(file + "-wal")) File.Copy(file + "-wal", copy + "-wal");
            readCopy(copy, rows);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line("Store recovery: could not copy " + file + " to read it (" + e.Message + ")");
        }
        finally
        {
            try { deleteCopy(copy); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return rows;
    }

    /// <summary>
    /// The rows of a store file that cannot be opened for writing (a read-only or full file system),
    /// read where it lies without writing a byte: the file, its WAL and the directory stay as they are.
    /// Empty when it cannot be read at all.
    /// </summary>
    public static List<Row> readInPlace(string file)
    {
        var rows = new List<Row>();
        if (!File.Exists(file)) return rows;
        // read-only first (it sees what a WAL left behind still holds); where SQLite cannot map the
        // WAL's index (no file for it, none can be made), as an unchanging file
        string uri = new Uri(Path.GetFullPath(file)).AbsoluteUri + "?immutable=1";
        foreach (var source in new[] { file, uri })
        {
            var cs = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
            try
            {
                using var connection = new SqliteConnection(cs);
                connection.Open();
                using var scan = connection.CreateCommand();
                scan.CommandText = "SELECT rowid, key, type, value FROM kv ORDER BY rowid";
                var byKey = new Dictionary<string, int>(StringComparer.Ordinal);
                using var r = scan.ExecuteReader();
                while (r.Read()) take(r, rows, byKey);
                return rows;
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                rows.Clear();
                Log.Line("Store: cannot read " + file + (source == file ? "" : " as an unchanging file") + " (" + e.Message + ")");
            }
        }
        return rows;
    }

    /// <summary>A memory store holding <paramref name="rows"/>, for a session that cannot write its file.</summary>
    public static MemoryStore inMemory(List<StoreSalvage.Row> rows)
    {
        var m = new MemoryStore();
        foreach (var row in rows)
        {
            if (row.value is long l && l >= int.MinValue && l <= int.MaxValue) m.SetInt(row.key, (int)l);
            else if (row.value is double d) m.SetFloat(row.key, (float)d);
            else if (row.value is string str) m.SetString(row.key, str);
        }
        return m;
    }

    static void deleteCopy(string copy)
    {
        foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
            if (File.Exists(copy + suffix)) File.Delete(copy + suffix);
    }

    static void readCopy(string copy, List<Row> rows)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = copy, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString();
        using var connection = new SqliteConnection(cs);
        var byKey = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            connection.Open();
            using var scan = connection.CreateCommand();
            scan.CommandText = "SELECT rowid, key, type, value FROM kv NOT INDEXED WHERE rowid > $after ORDER BY rowid LIMIT " + BATCH;
            var after = scan.Parameters.Add("$after", SqliteType.Integer);
            using var one = connection.CreateCommand();
            one.CommandText = "SELECT rowid, key, type, value FROM kv NOT INDEXED WHERE rowid = $id";
            var id = one.Parameters.Add("$id", SqliteType.Integer);

            long cursor = long.MinValue;
            int emptyWindows = 0;
            while (true)
            {
                after.Value = cursor;
                int read = 0;
                bool broken = false;
                try
                {
                    using var r = scan.ExecuteReader();
                    while (r.Read())
                    {
                        cursor = r.GetInt64(0);
                        take(r, rows, byKey);
                        read++;
                    }
                }
                catch (SqliteException) { broken = true; }
                if (!broken)
                {
                    if (read < BATCH) break; // the end of the table
                    continue;
                }
                // a page of the table cannot be read: look for the rows behind it one rowid at a time
                if (read > 0) emptyWindows = 0;
                if (cursor == long.MinValue) cursor = 0;
                long end = cursor + PROBE_WINDOW;
                bool found = false;
                for (long probe = cursor + 1; probe <= end; probe++)
                {
                    id.Value = probe;
                    try
                    {
                        using var r = one.ExecuteReader();
                        if (r.Read()) { take(r, rows, byKey); found = true; }
                    }
                    catch (SqliteException) { }
                }
                cursor = end;
                if (found) emptyWindows = 0;
                else if (++emptyWindows >= MAX_EMPTY_WINDOWS) break;
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // nothing (more) can be read: no table, not a database at all, a header beyond repair
            if (rows.Count == 0) Log.Line("Store recovery: nothing could be read (" + e.Message + ")");
        }
    }

    static void take(SqliteDataReader r, List<Row> rows, Dictionary<string, int> byKey)
    {
        if (r.IsDBNull(1) || r.IsDBNull(2) || r.IsDBNull(3)) return;
        if (r.GetFieldType(1) != typeof(string) || r.GetFieldType(2) != typeof(long)) return;
        var key = r.GetString(1);
        long type = r.GetInt64(2);
        var stored = r.GetFieldType(3);
        object? value = null;
        if (type == 1 && stored == typeof(long)) value = r.GetInt64(3);
        else if (type == 2 && (stored == typeof(double) || stored == typeof(long))) value = r.GetDouble(3);
        else if (type == 3 && stored == typeof(string)) value = r.GetString(3);
        if (value == null) return;
        var row = new Row(key, (int)type, value);
        if (byKey.TryGetValue(key, out int at)) rows[at] = row;
        else
        {
            byKey[key] = rows.Count;
            rows.Add(row);
        }
    }
}
