/*
 * Checks that a damaged terrain template is replaced by a built one, with one logged warning
 * naming the file and the fault, and that the builder's bytes equal the stored template. The
 * theory damages a copy of those bytes and starts a parser component on it. The parser keeps its
 * template in static state, so the good bytes are loaded again at the end.
 */
using PowderRun.World;

namespace PowderRun.Tests.World;

public sealed class TerrainTemplateFallbackTests : EngineTest
{
    static byte[] shipped() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fuzz", "corpus", "template", "terrain_template.bin"));

    [Fact]
    public void TheBuiltTemplateIsTheShippedOne() => Assert.Equal(shipped(), PowderRun.World.Tools.TriangleTemplateBuilder.shippedBytes());

    [Theory]
    [InlineData(0, "cover size 0")]
    [InlineData(8, "vertex 0")]          // a coordinate outside the unit square
    [InlineData(-1, "triangle count")]   // cut short: its counts no longer fit
    public void ADamagedTemplateIsReplacedByABuiltOneWithAWarning(int at, string fault)
    {
        var bytes = shipped();
        // A negative offset keeps the first half. Otherwise four bytes are overwritten: the
        // conditional is a float, but 0f has the same bits as integer 0, so offset 0 yields cover
        // size 0.
        if (at < 0) bytes = bytes[..(bytes.Length / 2)];
        else BitConverter.GetBytes(at == 0 ? 0 : 7.5f).CopyTo(bytes, at);
        try
        {
            scene.buildScope(() =>
            {
                var parser = new SceneObject("TriangleChunkMeshParser").AddComponent<TriangleChunkMeshParser>();
                parser.terrainBinaryFile = bytes;
                parser.terrainFileName = "terrain_template.bin";
                parser.rebuildTemplate = PowderRun.World.Tools.TriangleTemplateBuilder.shippedBytes;
            });
            frames(1);
            var warning = Assert.Single(log, static l => l.StartsWith("Terrain template unusable"));
            Assert.Contains("terrain_template.bin: " + fault, warning);
            Assert.Equal(TriangleTemplate.read(shipped(), "shipped").coverSize, TriangleChunkMeshParser.chunkCoverSize);
        }
        finally { TriangleChunkMeshParser.load(shipped(), "terrain template"); }
    }
}
