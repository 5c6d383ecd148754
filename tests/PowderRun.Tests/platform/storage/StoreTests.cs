/*
 * Checks the contract of SqliteStore against real files: values and their types, immediate
 * commits, deletion, odd keys, damaged files, the fallback to memory and use after disposal. A
 * typical test writes through one store, disposes it and reads through a second one, so the answer
 * has to come from disk. The damage tests first build a bad file, then open the store and look for
 * the bad file's bytes under a .corrupt- name. All tests work in one directory per instance, which
 * the store creates itself unless a test needs to place a file there first.
 */
using Microsoft.Data.Sqlite;

namespace PowderRun.Tests.Platform.Storage;

/// <summary>The SQLite store on real files in a private temporary directory.</summary>
public sealed class StoreTests : EngineTest
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "powder-run-store-" + Guid.NewGuid().ToString("N"));
    string file => Path.Combine(dir, SqliteStore.FILE_NAME);

    public override void Dispose()
    {
        base.Dispose();
        // The directory's absence also raises an IOException subtype, so cleanup tolerates that as
        // well as files still in use.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// open can also return a MemoryStore, which would pass many of these checks without touching
    /// the disk; the exact type check rules that out.
    /// </summary>
    SqliteStore openStore()
    {
        var s = SqliteStore.open(dir);
        return Assert.IsType<SqliteStore>(s);
    }

    [Fact]
    public void ValuesSurviveReopening()
    {
        using (var s = openStore())
        {
            s.SetInt("score", 152);
            s.SetInt("star", -7);
            s.SetInt("max", int.MaxValue);
            s.SetFloat("Sensitivity", 0.123456f);
            s.SetFloat("huge", float.MaxValue);
            s.SetString("CurrentSkin", "default");
            s.SetString("OwnedSkin", "default,red,ünïcødé ❄");
            s.SetString("empty", "");
            s.SetInt("score", 153); // overwrite keeps one row
        }
        using var r = openStore();
        Assert.Equal(153, r.GetInt("score"));
        Assert.Equal(-7, r.GetInt("star"));
        Assert.Equal(int.MaxValue, r.GetInt("max"));
        // Exact equality is meant: a float widened to double and narrowed again keeps its value,
        // up to float.MaxValue below.
        Assert.Equal(0.123456f, r.GetFloat("Sensitivity"));
        Assert.Equal(float.MaxValue, r.GetFloat("huge"));
        Assert.Equal("default", r.GetString("CurrentSkin"));
        Assert.Equal("default,red,ünïcødé ❄", r.GetString("OwnedSkin"));
        Assert.True(r.HasKey("empty"));
        // A stored empty string is a value, not a missing key, so the fallback must not be used.
        Assert.Equal("", r.GetString("empty", "fallback"));
        Assert.Equal(9, r.GetInt("missing", 9));
    }

    [Fact]
    public void EveryWriteIsCommittedAtOnce()
    {
        using var writer = openStore();
        writer.SetInt("score", 40);
        writer.SetString("lang", "de");
        // a second connection sees the values while the first is still open: nothing waits in a transaction
        using var reader = openStore();
        Assert.Equal(40, reader.GetInt("score"));
        Assert.Equal("de", reader.GetString("lang"));
        // The reader has already read from the database by now, so it must look at the file again
        // to notice the deletion.
        writer.DeleteKey("lang");
        Assert.False(reader.HasKey("lang"));
    }

    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void ReadingAnotherTypeReturnsTheDefault(string stored, string read)
    {
        using var s = openStore();
        switch (stored)
        {
            case "int": s.SetInt("k", 5); break;
            case "float": s.SetFloat("k", 2.5f); break;
            // "7" would parse as a number, so getting -1 for it below shows that types are
            // compared, not converted.
            default: s.SetString("k", "7"); break;
        }
        switch (read)
        {
            case "int": Assert.Equal(-1, s.GetInt("k", -1)); break;
            case "float": Assert.Equal(-1f, s.GetFloat("k", -1f)); break;
            default: Assert.Equal("none", s.GetString("k", "none")); break;
        }
        // A read of the wrong type must leave the stored value in place.
        Assert.True(s.HasKey("k"));
    }

    [Fact]
    public void DeleteKeyRemovesTheValueAndChangingTypeReplacesIt()
    {
        using var s = openStore();
        Assert.False(s.HasKey("tutorial"));
        s.SetInt("tutorial", 1);
        Assert.True(s.HasKey("tutorial"));
        s.DeleteKey("tutorial");
        Assert.False(s.HasKey("tutorial"));
        Assert.Equal(0, s.GetInt("tutorial"));
        s.DeleteKey("never-there"); // harmless

        s.SetInt("renderscale", 1);
        s.SetFloat("renderscale", 0.8f);
        Assert.Equal(0.8f, s.GetFloat("renderscale"));
        // The default 3 comes back, not the earlier 1, so the float took over the key and did not
        // sit beside the integer.
        Assert.Equal(3, s.GetInt("renderscale", 3));
    }

    [Theory]
    [InlineData("'; DROP TABLE kv; --")]
    [InlineData("key with \"quotes\" and $key")]
    [InlineData("")]
    public void KeysAreDataNeverSql(string key)
    {
        using (var s = openStore())
        {
            // Pasted into SQL text, the first key would end the literal and drop the table.
            // Reading back both values after reopening shows that the key was stored as it is and
            // the table survived. The empty key counts as an ordinary key.
            s.SetString(key, "v");
            s.SetInt("other", 1);
        }
        using var r = openStore();
        Assert.Equal("v", r.GetString(key));
        Assert.Equal(1, r.GetInt("other"));
    }

    /// <summary>
    /// Each name must have a case in writeDamaged; an unknown one would write no file, and the read
    /// of the original bytes would then throw.
    /// </summary>
    public static TheoryData<string> damagedFiles => new() { "garbage", "foreign", "layout", "truncated" };

    [Theory]
    [MemberData(nameof(damagedFiles))]
    public void AnUnreadableFileIsSetAsideIntactAndAFreshStoreStarts(string kind)
    {
        Directory.CreateDirectory(dir);
        writeDamaged(kind);
        var original = File.ReadAllBytes(file);

        using (var s = openStore())
        {
            // k0 is a key the truncated case wrote, so this shows that none of it carries over
            // into the fresh store there.
            Assert.False(s.HasKey("k0"));
            s.SetInt("score", 10);
            Assert.Equal(10, s.GetInt("score"));
        }

        // Companion -wal and -shm files may be set aside along with the main file and are left out
        // of the count.
        var aside = Directory.GetFiles(dir, SqliteStore.FILE_NAME + ".corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        Assert.Single(aside);
        Assert.Equal(original, File.ReadAllBytes(aside[0]));
        Assert.Contains(log, l => l.Contains("set aside as " + Path.GetFileName(aside[0])));
        using var again = openStore();
        Assert.Equal(10, again.GetInt("score"));
    }

    void writeDamaged(string kind)
    {
        switch (kind)
        {
            case "garbage":
                var bytes = new byte[8192];
                // A fixed seed gives the same bytes on every run, so a failure can be repeated.
                new Random(3).NextBytes(bytes);
                File.WriteAllBytes(file, bytes);
                break;
            case "foreign":
                // A sound SQLite database that has no kv table.
                withRawDatabase(c => run(c, "CREATE TABLE players (id INTEGER, name TEXT); INSERT INTO players VALUES (1, 'x')"));
                break;
            case "layout":
                // Here the kv table exists but lacks the key, type and value columns.
                withRawDatabase(c => run(c, "CREATE TABLE kv (k TEXT, v TEXT)"));
                break;
            case "truncated":
                using (var s = openStore())
                    for (int i = 0; i < 400; i++) s.SetString("k" + i, new string((char)('a' + i % 26), 300));
                var full = File.ReadAllBytes(file);
                Assert.True(full.Length > 40000);
                // Half of a whole number of 4096-byte pages plus 100 always ends inside a page:
                // 122880 bytes are cut to 61540, which is 15 pages and 100 bytes.
                File.WriteAllBytes(file, full[..(full.Length / 2 + 100)]);
                break;
        }
    }

    /// <summary>
    /// Without pooling the file is closed on return, so the test can read its bytes and the store
    /// can move it.
    /// </summary>
    void withRawDatabase(Action<SqliteConnection> build)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        c.Open();
        build(c);
    }

    static void run(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void RepeatedDamageNeverOverwritesAnEarlierSetAsideFile()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(file, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20]);
        // Disposing releases the file, so the next line can overwrite the fresh store with new
        // damage.
        openStore().Dispose();
        File.WriteAllBytes(file, Enumerable.Repeat((byte)0xAB, 4096).ToArray());
        openStore().Dispose();

        var aside = Directory.GetFiles(dir, SqliteStore.FILE_NAME + ".corrupt-*").Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, aside.Count);
        // The two damaged files differ in length, 20 and 4096 bytes, so length alone tells that
        // both survived.
        Assert.Contains(aside, b => b.Length == 20);
        Assert.Contains(aside, b => b.Length == 4096);
    }

    [Fact]
    public void AnEmptyFileIsANewStoreNotDamage()
    {
        Directory.CreateDirectory(dir);
        // SQLite takes a zero-length file as an empty database, so there is nothing to preserve.
        File.WriteAllBytes(file, []);
        using var s = openStore();
        s.SetInt("version", 10);
        Assert.Equal(10, s.GetInt("version"));
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
    }

    [Fact]
    public void AnUnusableDirectoryFallsBackToMemoryWithALogLine()
    {
        Directory.CreateDirectory(dir);
        var blocker = Path.Combine(dir, "not-a-directory");
        File.WriteAllText(blocker, "a file where the data directory should be");

        // The path runs through a regular file, so the directory cannot be created on any
        // platform.
        using var s = SqliteStore.open(Path.Combine(blocker, "powder-run"));
        Assert.IsType<MemoryStore>(s);
        s.SetInt("score", 3);
        Assert.Equal(3, s.GetInt("score"));
        Assert.Contains(log, l => l.StartsWith("Store unavailable") && l.Contains("memory"));
    }

    [Fact]
    public void UseAfterDisposeIsRefused()
    {
        var s = openStore();
        s.Dispose();
        // A second Dispose must do nothing; only reads and writes afterwards throw.
        s.Dispose();
        Assert.Throws<ObjectDisposedException>(() => s.GetInt("score"));
        Assert.Throws<ObjectDisposedException>(() => s.SetInt("score", 1));
    }
}
