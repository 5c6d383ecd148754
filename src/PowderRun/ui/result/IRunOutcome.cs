namespace PowderRun.UI.Result;

/// <summary>What the result screen reads of the run that just ended.</summary>
public interface IRunOutcome
{
    /// <summary>The ball's forward distance (world z), units shown as meters.</summary>
    float forwardDistance { get; }
    /// <summary>The last death set a new best distance.</summary>
    bool isBest { get; }
}
