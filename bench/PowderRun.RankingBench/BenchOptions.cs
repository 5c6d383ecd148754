/*
 * Turns the argument array into the settings of a run in one pass from left to right. Parse hands
 * its index by reference to value, which consumes the word after an option, and number then checks
 * that word against the option's range. Bad input leaves as an ArgumentException, which Program
 * prints before it exits with 2.
 */
using System.Globalization;

namespace PowderRun.RankingBench;

/// <summary>The command line of the benchmark.</summary>
sealed class BenchOptions
{
    public const string USAGE = """
        PowderRun.RankingBench: loopback load test of the ranking service on SQLite and PostgreSQL.

          --seconds N       length of each measured phase (default 10, 1 to 600)
          --connections N   concurrent keep-alive connections of the load generator (default 32, 1 to 1024)
          --json PATH       also write the figures as JSON to PATH
          --help            this text

        Each phase also stops after 5,000,000 requests. PostgreSQL runs in a throwaway cluster started from the
        installed server programs (initdb, pg_ctl) and is skipped with a message when there are none.
        Exit code 0 when every goal is met, 1 when one is missed, 2 on a bad command line.
        """;

    public int Seconds { get; private set; } = 10;
    public int Connections { get; private set; } = 32;
    public string? JsonPath { get; private set; }

    /// <summary>Reads the arguments; null means --help was asked for. Throws <see cref="ArgumentException"/> with a message for the user.</summary>
    public static BenchOptions? Parse(string[] args)
    {
        var o = new BenchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                // Returns at once, so words after --help go unchecked, while a bad one before it
                // still throws.
                case "--help" or "-h":
                    return null;
                case "--seconds":
                    o.Seconds = number(a, value(args, ref i), 1, 600);
                    break;
                case "--connections":
                    o.Connections = number(a, value(args, ref i), 1, 1024);
                    break;
                case "--json":
                    string path = value(args, ref i);
                    if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("--json needs a file path");
                    o.JsonPath = path;
                    break;
                default:
                    throw new ArgumentException($"unknown argument '{a}'");
            }
        }
        return o;
    }

    static string value(string[] args, ref int i)
    {
        // The index still points at the option here, so the message names it. The next word is
        // taken whatever it looks like: "--json --help" sets the path to "--help".
        if (i + 1 >= args.Length) throw new ArgumentException($"{args[i]} needs a value");
        return args[++i];
    }

    static int number(string name, string text, int min, int max)
    {
        // NumberStyles.None admits digits only, so "+5", " 5" and "1,000" are refused, as is a
        // number too large for an int. Both bounds are inclusive: --seconds takes 1 and 600 but
        // not 0 or 601.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new ArgumentException($"{name} must be a whole number from {min} to {max}, not '{text}'");
        return n;
    }
}
