/*
 * Drives SqliteStore.open over store files that are damaged, displaced or left half recovered, and
 * StoreSalvage over files that are only read. Most tests write a good store, close it, edit its
 * bytes or rows behind the store's back, then open it again and compare values, set-aside entries
 * and log lines. The closing step matters, because the edits work on the main file and need its
 * contents complete there. The raw helpers reach the file through plain SQLite connections, so a
 * check made with them does not depend on the store's own reading code.
 */
using Microsoft.Data.Sqlite;

namespace PowderRun.Tests.Platform.Storage;

/// <summary>Damaged store files: found at open, set aside byte for byte, and what still reads carried into the fresh store.</summary>
public sealed class StoreRecoveryTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own
    /// directory and no case sees another's set-aside files.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "powder-run-recovery-" + Guid.NewGuid().ToString("N"));
    string file => Path.Combine(dir, SqliteStore.FILE_NAME);

    /// <summary>
    /// Some tests put a file, a directory or a raw database in place before the first open, so the
    /// directory has to exist by then.
    /// </summary>
    public StoreRecoveryTests() => Directory.CreateDirectory(dir);

    public override void Dispose()
    {
        base.Dispose();
        // An IOException here, such as from a file still held open, leaves a temporary directory
        // behind instead of failing a test that has already passed.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The exact type check keeps a test from passing on the MemoryStore that open can fall back
    /// to.
    /// </summary>
    SqliteStore openStore() => Assert.IsType<SqliteStore>(SqliteStore.open(dir));

    /// <summary>
    /// Lists file system entries, not just files, because a directory can be set aside too. The
    /// -wal and -shm companions are dropped, so one recovery counts as one entry.
    /// </summary>
    string[] setAside() => Directory.GetFileSystemEntries(dir, SqliteStore.FILE_NAME + ".corrupt-*")
        .Where(static f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();

    /// <summary>
    /// With pooling off, disposing the connection really closes the file, so its bytes can then be
    /// read, overwritten or moved.
    /// </summary>
    static SqliteConnection raw(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    static object? scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>
    /// ExecuteScalar returns only the first row, so a damaged file yields its first reported
    /// problem and a sound one yields "ok".
    /// </summary>
    static string check(string path, string pragma)
    {
        using var c = raw(path);
        return (string)scalar(c, "PRAGMA " + pragma)!;
    }

    /// <summary>Renames <paramref name="key"/> inside the key index's root page only, so the table still holds the row but lookups miss it.</summary>
    void damageIndexEntry(string key)
    {
        long root, pageSize;
        using (var c = raw(file))
        {
            root = (long)scalar(c, "SELECT rootpage FROM sqlite_schema WHERE name = 'sqlite_autoindex_kv_1'")!;
            pageSize = (long)scalar(c, "PRAGMA page_size")!;
        }
        // Were a WAL left, the page read below could be stale and the edit could be hidden by a
        // newer copy of the same page.
        Assert.False(File.Exists(file + "-wal"), "the store's last close folds its WAL into the file");
        var bytes = File.ReadAllBytes(file);
        // SQLite numbers pages from 1: root page 3 with 4096-byte pages starts at byte 2 * 4096 =
        // 8192.
        var page = bytes.AsSpan((int)((root - 1) * pageSize), (int)pageSize);
        int at = page.IndexOf(System.Text.Encoding.UTF8.GetBytes(key));
        Assert.True(at >= 0, "the key is in the index page");
        // Flips the two lowest bits of the key's last byte, so "score" becomes "scorf". The length
        // stays the same and, among this test's keys, so does the sort order, which leaves the
        // page well formed. Taking key.Length as a byte count holds for ASCII keys only.
        page[at + key.Length - 1] ^= 0x03;
        File.WriteAllBytes(file, bytes);
    }

    [Fact]
    public void ADamagedIndexIsSetAsideAndEveryValueThatStillReadsIsKept()
    {
        using (var s = openStore())
        {
            s.SetInt("score", 523);
            s.SetInt("star", 41);
            s.SetString("graphics_preset", "high");
            s.SetFloat("renderscale", 0.7f);
        }
        using (var c = raw(file))
        {
            // a row whose value is not of its stated type reads back as nothing, so it is not carried over
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO kv (key, type, value) VALUES ('bogus', 1, 'not a number')";
            cmd.ExecuteNonQuery();
        }
        damageIndexEntry("score");
        // what the earlier game did with such a file: its lookup missed, so a new best became a second row
        using (var c = raw(file))
        {
            using var cmd = c.CreateCommand();
            // The insert passes the primary key check because that check searches the index, where
            // "score" is now "scorf". Leaving WAL mode first puts the row into the main file,
            // which is what gets compared byte for byte later.
            cmd.CommandText = "PRAGMA journal_mode = DELETE; INSERT INTO kv (key, type, value) VALUES ('score', 1, 2311)";
            cmd.ExecuteNonQuery();
        }
        // quick_check does not compare index entries with table rows, so it passes this file; only
        // the full integrity_check finds the damage.
        Assert.Equal("ok", check(file, "quick_check"));
        Assert.StartsWith("row ", check(file, "integrity_check"));
        // Taken after the last raw edit and before the open, so it is exactly what must turn up in
        // the set-aside file.
        var damaged = File.ReadAllBytes(file);

        using (var s = openStore())
        {
            Assert.Equal(2311, s.GetInt("score")); // the later of the two rows is the later write
            Assert.Equal(41, s.GetInt("star"));
            Assert.Equal("high", s.GetString("graphics_preset"));
            Assert.Equal(0.7f, s.GetFloat("renderscale"));
            Assert.False(s.HasKey("bogus"));
            s.SetInt("score", 3000);
        }
        var aside = Assert.Single(setAside());
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // The four are score, star, graphics_preset and renderscale: the two score rows count once
        // and bogus not at all.
        Assert.Contains(log, l => l.Contains("integrity check failed: row ") && l.Contains("4 value(s) that still read"));
        Assert.Equal("ok", check(file, "integrity_check"));
        Assert.False(File.Exists(file + SqliteStore.RECOVERING_SUFFIX));

        // A second open must find a sound store: the value written after recovery is there and
        // nothing more is set aside.
        using var again = openStore();
        Assert.Equal(3000, again.GetInt("score"));
        Assert.Single(setAside());
    }

    [Fact]
    public void AnUnreadablePageCostsOnlyTheRowsOnIt()
    {
        // The number in front makes each value unique, so a byte search finds one row; the 300
        // letters spread 400 rows over many pages, with about a dozen on each.
        static string valueOf(int i) => i + ":" + new string((char)('a' + i % 26), 300);
        using (var s = openStore())
            for (int i = 0; i < 400; i++) s.SetString("k" + i, valueOf(i));
        // overwrite the table page that holds row k200 with noise
        var bytes = File.ReadAllBytes(file);
        int at = bytes.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(valueOf(200)));
        Assert.True(at > 0);
        // Integer division rounds down to the start of the page: byte 50000 lies in the page at 12
        // * 4096 = 49152.
        int pageStart = at / 4096 * 4096;
        new Random(5).NextBytes(bytes.AsSpan(pageStart, 4096));
        File.WriteAllBytes(file, bytes);

        using var r = openStore();
        int kept = 0;
        for (int i = 0; i < 400; i++)
        {
            if (!r.HasKey("k" + i)) continue;
            kept++;
            Assert.Equal(valueOf(i), r.GetString("k" + i));
        }
        Assert.False(r.HasKey("k200"));
        Assert.True(r.HasKey("k0") && r.HasKey("k399"), "rows before and after the damaged page are kept");
        // At most 399 because k200 is lost for certain; at least 380 because one page of such rows
        // holds fewer than 20.
        Assert.InRange(kept, 380, 399);
        Assert.Single(setAside());
    }

    [Fact]
    public void ADirectoryInTheStoreFilesPlaceIsMovedAsideWithItsContents()
    {
        Directory.CreateDirectory(file);
        File.WriteAllText(Path.Combine(file, "inside.txt"), "keep me");

        using (var s = openStore())
            s.SetInt("score", 12);

        var aside = Assert.Single(setAside());
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        Assert.Contains(log, l => l.Contains("a directory is in the store file's place") && l.Contains("set aside as"));
        using var again = openStore();
        Assert.Equal(12, again.GetInt("score"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnInterruptedRecoveryIsFinishedOrDoneAgain(bool damagedFileStillThere)
    {
        // a recovered store, complete, as the last launch left it beside the store's place
        var recovering = file + SqliteStore.RECOVERING_SUFFIX;
        using (var c = raw(recovering))
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value); INSERT INTO kv VALUES ('score', 1, 77)";
            cmd.ExecuteNonQuery();
        }
        if (damagedFileStillThere)
        {
            // it stopped before the damaged file was set aside: the leftover goes, the recovery runs again
            using (var s = openStore()) s.SetInt("score", 90);
            // The open just above found no store file but the complete leftover; now the store
            // holds 90 and is damaged, and the leftover is replaced by three useless bytes.
            // Reading 90 below therefore shows that the value came from the damaged file.
            damageIndexEntry("score");
            File.WriteAllBytes(recovering, [1, 2, 3]);
        }

        using var r = openStore();
        Assert.Equal(damagedFileStillThere ? 90 : 77, r.GetInt("score"));
        Assert.False(File.Exists(recovering));
        // With only the finished leftover present, nothing is damaged, so nothing may be set
        // aside.
        Assert.Equal(damagedFileStillThere ? 1 : 0, setAside().Length);
    }

    [Fact]
    public void AStoreThatCannotBeWrittenIsReadWhereItLiesWithWhatItsWalHolds()
    {
        using (var s = openStore())
        {
            s.SetInt("score", 900);
            s.SetFloat("sfxVolume", 0.25f);
        }
        // a later write still only in the WAL (the game stopped before folding it in), copied as a pair
        var copy = Path.Combine(dir, "copy.db");
        using (var c = raw(file))
        {
            scalar(c, "PRAGMA journal_mode = WAL");
            // Automatic checkpoints are turned off and the copies are made while the connection is
            // open, since closing the last connection would fold the WAL in and remove it.
            scalar(c, "PRAGMA wal_autocheckpoint = 0");
            scalar(c, "UPDATE kv SET value = 1500 WHERE key = 'score'");
            File.Copy(file, copy);
            File.Copy(file + "-wal", copy + "-wal");
        }
        var bytes = File.ReadAllBytes(copy);
        var wal = File.ReadAllBytes(copy + "-wal");

        var rows = StoreSalvage.readInPlace(copy);
        // Integers come back as long and floats as double; 0.25 is exact in both float types, so
        // equality is fair.
        Assert.Equal(new[] { ("score", (object)1500L), ("sfxVolume", (object)(double)0.25f) }, rows.Select(static r => (r.key, r.value)));
        Assert.Equal(bytes, File.ReadAllBytes(copy));
        Assert.Equal(wal, File.ReadAllBytes(copy + "-wal"));

        // the WAL gone, the file alone
        File.Delete(copy + "-wal");
        // File.Delete does nothing when the file is missing, so this holds whether or not a -shm
        // file was made.
        File.Delete(copy + "-shm");
        var store = StoreSalvage.inMemory(StoreSalvage.readInPlace(copy));
        // The update to 1500 lived only in the WAL, so the main file alone still gives 900.
        Assert.Equal(900, store.GetInt("score", -1));
        // A missing file, like the text file below, gives no rows instead of an exception.
        Assert.Empty(StoreSalvage.readInPlace(Path.Combine(dir, "none.db")));
        File.WriteAllText(Path.Combine(dir, "text.db"), "not a store");
        Assert.Empty(StoreSalvage.readInPlace(Path.Combine(dir, "text.db")));
        Assert.Equal(bytes, File.ReadAllBytes(copy));
    }
}
