namespace PowderRun.Biomes;

/// <summary>
/// A kind whose ground can be left by falling: the ball dies once its bottom is more than
/// <see cref="fallDeathDepth"/> below the slope, and is pulled down into the gap once it is below
/// the slope plus <see cref="sinkMargin"/>. Kinds without it never kill by a fall.
/// </summary>
public interface IFallHazard
{
    /// <summary>Units below the slope height at which a fall ends the run.</summary>
    float fallDeathDepth { get; }
    /// <summary>Offset from the slope height (negative: below it) under which a ball that has left the ground is pulled down.</summary>
    float sinkMargin { get; }
}
