using PowderRun.World;

namespace PowderRun.Tests.World;

public class WorldDeterminismTests : EngineTest
{
    static List<(int row, ChunkStack.Vertex[] vertices, ushort[] indices, Vector3[] snow)> buildWorld(int seed, int rows)
    {
        Rand.InitState(seed);
        var viewer = new TestViewer();
        var w = WorldTestScene.load("SampleScene", viewer);
        var built = new List<(int, ChunkStack.Vertex[], ushort[], Vector3[])>();
        for (int r = 0; r <= rows; r++)
        {
            WorldTestScene.travelTo(w, viewer, r);
            var row = w.chunkStacks[r + 2];
            built.Add((r + 2, row.buffer.ToArray(), row.triangleBuffer.ToArray(), row.getCollider("Snow").vertexBuffer.ToArray()));
        }
        return built;
    }

    [Fact]
    public void OneSeedBuildsTheSameRows()
    {
        _ = Slope.noise; // the profile noise is drawn once per process; draw it before seeding
        var a = buildWorld(12345, 30);
        var b = buildWorld(12345, 30);
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(a[i].row, b[i].row);
            Assert.True(a[i].vertices.AsSpan().SequenceEqual(b[i].vertices), "row " + a[i].row + " vertices differ");
            Assert.Equal(a[i].indices, b[i].indices);
            Assert.Equal(a[i].snow, b[i].snow);
        }
        var c = buildWorld(54321, 5);
        Assert.False(c[3].vertices.AsSpan().SequenceEqual(a[3].vertices));
    }
}
