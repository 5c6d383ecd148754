using Xunit.Abstractions;

namespace PowderRun.Tests.Fuzz;

/// <summary>
/// A few seconds of seeded mutation per parser in every test run. The long run feeds a million inputs
/// each: <c>POWDER_RUN_FUZZ_INPUTS=1000000 ./test.sh --filter FullyQualifiedName~Fuzz</c>
/// (each run's figures are added to fuzz-reports.txt beside the test assembly).
/// </summary>
[Collection("engine")]
public sealed class FuzzTests
{
    static readonly TimeSpan SHORT_RUN = TimeSpan.FromSeconds(3);
    readonly ITestOutputHelper output;

    public FuzzTests(ITestOutputHelper output) => this.output = output;

    void run(string name, FuzzTarget target, int seed)
    {
        var capture = Log.capture;
        Log.capture = null;
        try
        {
            var report = FuzzRunner.run(name, target, seed, FuzzRunner.inputsFromEnvironment(), SHORT_RUN);
            output.WriteLine(report.ToString());
            File.AppendAllText(Path.Combine(AppContext.BaseDirectory, "fuzz-reports.txt"), DateTime.UtcNow.ToString("u") + " seed " + seed + " " + report + Environment.NewLine);
            Assert.True(report.inputs > 100, "only " + report.inputs + " inputs in the run");
        }
        finally { Log.capture = capture; }
    }

    [Fact]
    public void JsonReaderRefusesBadTextOnlyWithItsError() => run("json", FuzzTargets.json, 1701);

    [Fact]
    public void LanguageFilesNeverThrow() => run("language", FuzzTargets.language, 1702);

    [Fact]
    public void TerrainTemplateRefusesBadFilesOnlyWithItsError()
    {
        try { run("template", FuzzTargets.template, 1703); }
        finally
        {
            // the world's template is shared by the process: put the real one back
            PowderRun.World.TriangleChunkMeshParser.load(File.ReadAllBytes(Path.Combine(FuzzRunner.corpusDirectory("template"), "terrain_template.bin")), "terrain template");
        }
    }

    [Fact]
    public void StoredValuesReadBackOrFallBackToTheirDefaults() => FuzzTargets.withStores(() => run("store", FuzzTargets.storeValues, 1704));
}
