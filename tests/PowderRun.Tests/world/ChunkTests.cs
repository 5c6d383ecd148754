using PowderRun.World;

namespace PowderRun.Tests.World;

public class ChunkTests
{
    static Chunk gridChunk()
    {
        var c = new Chunk(new ChunkStack(0, new Slope(0, 0f, 0f, 0f)), 0, 0);
        for (int i = 0; i <= 6; i++)
            for (int j = 0; j <= 6; j++) c.height[i, j] = i * 10 + j * j;
        return c;
    }

    [Theory]
    // not bilinear: the mean of an x-edge lerp and a z-edge lerp on the cell's far x side
    [InlineData(0f, 0f, (0 + 10) / 2f)]
    [InlineData(2.5f, 0f, ((20 + 30) / 2f + 30) / 2f)]
    [InlineData(1f, 2.5f, (14f + (24 + 29) / 2f) / 2f)]
    // the far edge of the grid is readable (random draws reach 6 exactly)
    [InlineData(6f, 6f, (85f + 96f) / 2f)]
    public void getHeightAt_follows_the_two_edge_rule(float x, float y, float expected)
    {
        Assert.Equal(expected, gridChunk().getHeightAt(x, y), 4);
    }

    [Fact]
    public void GetSlopeAtMeasuresTheStepsFromTheLowCorner()
    {
        var flat = new Chunk(new ChunkStack(0, new Slope(0, 0f, 0f, 0f)), 0, 0);
        Assert.Equal(0f, flat.getSlopeAt(3, 3));
        var c = gridChunk();
        Assert.Equal(10f + (9 - 4), c.getSlopeAt(1, 2));
    }
}
