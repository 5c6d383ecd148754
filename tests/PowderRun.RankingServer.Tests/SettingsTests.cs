/*
 * Checks how command line, environment and settings file become RankingServerOptions, and that bad
 * input ends in a RankingSettingsException with a helpful message. No server is started: the tests
 * call the parser directly and pass the environment as a Hashtable, so the variables of the test
 * process are neither read nor changed. Settings files are temporary and deleted in a finally
 * block. The last test covers how connection strings are shown in the log.
 */
using System.Collections;
using System.Net;

namespace PowderRun.RankingServer.Tests;

public class SettingsTests
{
    /// <summary>
    /// Parse returns null when help is asked for, so this helper suits only arguments without
    /// --help. A missing env becomes an empty table.
    /// </summary>
    static RankingServerOptions parse(string[] args, Hashtable? env = null) => RankingSettings.Parse(args, env ?? new Hashtable())!;

    [Fact]
    public void DefaultsServeLoopbackPort8080FromSqlite()
    {
        var o = parse([]);
        Assert.Equal(("127.0.0.1", 8080, RankingDatabase.Sqlite, "ranking.db"), (o.ListenAddress, o.Port, o.Database, o.SqlitePath));
        Assert.Equal(TimeSpan.FromSeconds(10), o.CacheInterval);
        Assert.Equal((30, TimeSpan.FromMinutes(1)), (o.InsertLimit, o.InsertWindow));
        Assert.False(o.AccessLog);
        // --help wins even after a valid option, and null tells the caller that there is nothing
        // to start.
        Assert.Null(RankingSettings.Parse(["--port", "1", "--help"], new Hashtable()));
    }

    [Fact]
    public void CommandLineBeatsEnvironmentBeatsSettingsFile()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, """
                { "port": 7000, "cacheSeconds": 2.5, "insertLimit": 3, "database": "postgres",
                  "postgres": "Host=db;Password=x", "trustedProxies": ["10.0.0.1", "10.0.0.2"], "accessLog": true }
                """);
            var env = new Hashtable { ["POWDERRUN_RANKING_SETTINGS"] = file, ["POWDERRUN_RANKING_PORT"] = "7001", ["POWDERRUN_RANKING_INSERT_LIMIT"] = "4" };
            // The port is set in all three sources (7000, 7001, 7002) and the command line wins;
            // the insert limit is in two (3, 4) and the environment wins. The remaining file
            // values must survive untouched. Both ways of writing an option, with "=" and with a
            // space, are used.
            var o = parse(["--port=7002", "--listen", "0.0.0.0"], env);
            Assert.Equal(7002, o.Port);
            Assert.Equal("0.0.0.0", o.ListenAddress);
            Assert.Equal(4, o.InsertLimit);
            Assert.Equal(TimeSpan.FromSeconds(2.5), o.CacheInterval);
            Assert.Equal(RankingDatabase.Postgres, o.Database);
            Assert.Equal("Host=db;Password=x", o.PostgresConnectionString);
            Assert.Equal([IPAddress.Parse("10.0.0.1"), IPAddress.Parse("10.0.0.2")], o.TrustedProxies);
            Assert.True(o.AccessLog);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// The second column is a fragment the message must contain, so that the user learns which
    /// setting is wrong. "--database postgres" is a valid name but fails for want of a connection
    /// string, and the proxy list must name its bad entry, not the whole list.
    /// </summary>
    [Theory]
    [InlineData("--port 70000", "port")]
    [InlineData("--port abc", "port")]
    [InlineData("--listen example.org", "listen address")]
    [InlineData("--database mysql", "sqlite or postgres")]
    [InlineData("--database postgres", "connection string")]
    [InlineData("--cache-seconds -1", "cache interval")]
    [InlineData("--insert-limit -5", "insert limit")]
    [InlineData("--trusted-proxy 1.2.3.4,nope", "'nope'")]
    [InlineData("--colour blue", "unknown option '--colour'")]
    [InlineData("--port", "needs a value")]
    [InlineData("--settings /nonexistent/ranking.json", "cannot read the settings file")]
    public void BadSettingsAreRefusedWithAMessage(string args, string expected)
    {
        // The row is split at each space, so no value in the table may contain one.
        var e = Assert.Throws<RankingSettingsException>(() => parse(args.Split(' ')));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The misspelt "prot" must be refused; if it were ignored, the server would quietly start on
    /// its default port.
    /// </summary>
    [Theory]
    [InlineData("{ \"port\": ", "not valid JSON")]
    [InlineData("[1, 2]", "JSON object")]
    [InlineData("{ \"prot\": 1 }", "unknown key 'prot'")]
    [InlineData("{ \"port\": \"x\" }", "port")]
    public void BadSettingsFilesAreRefusedWithAMessage(string json, string expected)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, json);
            var e = Assert.Throws<RankingSettingsException>(() => parse(["--settings", file]));
            Assert.Contains(expected, e.Message);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// The second row has no password, which shows that redaction also copes with a string that has
    /// nothing to hide.
    /// </summary>
    [Theory]
    [InlineData("Host=db;Username=ranking;Password=hunter2;Database=ranking", "hunter2")]
    [InlineData("Host=db;Username=ranking;Database=ranking", null)]
    public void ConnectionStringsAreLoggedWithoutTheirPassword(string cs, string? secret)
    {
        string shown = PostgresRunStore.Redact(cs);
        // The host must stay readable, so hiding the whole string would not pass.
        Assert.Contains("Host=db", shown);
        if (secret != null)
        {
            Assert.DoesNotContain(secret, shown);
            Assert.Contains("Password=***", shown);
        }
    }
}
