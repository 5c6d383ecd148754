using System.Diagnostics;

namespace PowderRun.Tests.Fuzz;

/// <summary>What one fuzz run saw.</summary>
sealed record FuzzReport(string target, long inputs, long documentedErrors, double slowestMs, byte[] slowestInput, TimeSpan elapsed)
{
    public override string ToString() =>
        target + ": " + inputs + " inputs, " + documentedErrors + " documented errors, slowest " + slowestMs.ToString("0.###") + " ms, " + elapsed.TotalSeconds.ToString("0.0") + " s";
}

/// <summary>
/// Feeds a parser mutated corpus samples. An input may be parsed or refused with the parser's
/// documented error; any other exception, or an input slower than the limit, fails the run with the
/// input written beside the test output (fuzz-failures/) so it can be replayed.
/// </summary>
static class FuzzRunner
{
    /// <summary>No single input may take longer than this.</summary>
    public const double MAX_INPUT_MS = 1000;

    /// <summary>How many inputs a run feeds when POWDER_RUN_FUZZ_INPUTS is set (the long run); else the run goes by time.</summary>
    public static long? inputsFromEnvironment() =>
        long.TryParse(Environment.GetEnvironmentVariable("POWDER_RUN_FUZZ_INPUTS"), out var n) && n > 0 ? n : null;

    public static string corpusDirectory(string name) => Path.Combine(AppContext.BaseDirectory, "fuzz", "corpus", name);

    public static byte[][] corpus(string name)
    {
        var files = Directory.GetFiles(corpusDirectory(name)).Order(StringComparer.Ordinal).ToArray();
        Assert.True(files.Length > 0, "no corpus samples in " + corpusDirectory(name));
        return files.Select(File.ReadAllBytes).ToArray();
    }

    public static FuzzReport run(string target, FuzzTarget t, int seed, long? inputs, TimeSpan duration)
    {
        var samples = corpus(t.corpusName);
        // every sample as it is must parse: a corpus that is refused tests only the refusal
        foreach (var s in samples) t.parse(s);
        var mutator = new Mutator(seed, samples, t.tokens, t.maxLength);
        var total = Stopwatch.StartNew();
        long n = 0, refused = 0;
        double slowest = 0;
        byte[] slowestInput = Array.Empty<byte>();
        var one = new Stopwatch();
        while (inputs is long max ? n < max : total.Elapsed < duration)
        {
            var input = mutator.next();
            n++;
            one.Restart();
            try { t.parse(input); }
            catch (Exception e) when (t.isDocumented(e)) { refused++; }
            catch (Exception e)
            {
                var file = keep(target, n, input);
                Assert.Fail(target + " input " + n + " (seed " + seed + ", saved as " + file + ") threw " + e.GetType().Name + " outside the documented error: " + e);
            }
            double ms = one.Elapsed.TotalMilliseconds;
            if (ms > slowest) { slowest = ms; slowestInput = input; }
        }
        // the first inputs also pay for JIT compiling; the limit is for the parser, so check after the run
        if (slowest > MAX_INPUT_MS)
        {
            var file = keep(target + "-slow", n, slowestInput);
            Assert.Fail(target + ": an input took " + slowest.ToString("0") + " ms (saved as " + file + ")");
        }
        return new FuzzReport(target, n, refused, slowest, slowestInput, total.Elapsed);
    }

    static string keep(string target, long n, byte[] input)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "fuzz-failures");
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, target + "-" + n + ".bin");
        File.WriteAllBytes(file, input);
        return file;
    }
}

/// <summary>One parser under fuzzing: its corpus folder, the tokens of its format and the errors it documents.</summary>
sealed record FuzzTarget(string corpusName, Action<byte[]> parse, Func<Exception, bool> isDocumented, byte[][] tokens, int maxLength);
