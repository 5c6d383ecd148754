namespace PowderRun.Player;

/// <summary>How a run ended: what the result screen shows and where the ball broke.</summary>
public readonly record struct RunResult(int meters, int stars, float size, int deathStep, Vector3 deathPosition, bool revived)
{
    /// <summary>The row the ball broke in.</summary>
    public int deathRow => (int)MathF.Floor(deathPosition.Z / World.Chunk.ACTUAL_SIZE);

    public override string ToString()
        => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{meters} m, {stars} stars, size {size:0.###}, broke at step {deathStep} in row {deathRow}{(revived ? " (revived once)" : "")}");
}
