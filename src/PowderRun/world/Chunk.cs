namespace PowderRun.World;

/// <summary>A 24 × 24 unit square of terrain: 6 × 6 cells of 4 units and the 7 × 7 corner heights.</summary>
public sealed class Chunk
{
    public const int SIZE = 6;
    public const int SCALE = 4;
    public const int ACTUAL_SIZE = 24;
    public const int X_SIZE = 18;
    public const int X_ACTUAL_SIZE = 72;

    public readonly ChunkStack chunkStack;
    public readonly int x, y;
    /// <summary>[i, j] = height at world (24·x + 4·i, 24·y + 4·j); i along x, j along z.</summary>
    public readonly float[,] height = new float[SIZE + 1, SIZE + 1];
    public Slope? slope;

    public Chunk(ChunkStack chunkStack, int x, int y)
    {
        this.chunkStack = chunkStack;
        this.x = x;
        this.y = y;
    }

    /// <summary>
    /// Height at cell coordinates (0 … 6). Deliberately the mean of an x-edge and a z-edge
    /// interpolation rather than bilinear: props and the ball were tuned against this surface.
    /// </summary>
    public float getHeightAt(float x, float y)
    {
        // Cell indices stay inside the grid so that a coordinate of exactly 6 (random draws include
        // both ends) reads the far edge instead of running off the array.
        int i = Math.Clamp((int)x, 0, SIZE - 1);
        int j = Math.Clamp((int)y, 0, SIZE - 1);
        float h1 = Mathf.Lerp(height[i, j], height[i + 1, j], x - i);
        float h2 = Mathf.Lerp(height[i + 1, j], height[i + 1, j + 1], y - j);
        return (h1 + h2) / 2f;
    }

    /// <summary>Roughness of cell (x, y): the height steps along both axes from its low corner.</summary>
    public float getSlopeAt(int x, int y)
        => MathF.Abs(height[x + 1, y] - height[x, y]) + MathF.Abs(height[x, y + 1] - height[x, y]);
}
