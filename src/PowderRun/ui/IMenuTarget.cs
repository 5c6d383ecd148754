namespace PowderRun.UI;

/// <summary>What the result screen's back key needs of the ball.</summary>
public interface IMenuTarget
{
    /// <summary>The run has ended and the result screen is up (the ball is in DIE).</summary>
    bool isDead { get; }
    /// <summary>Leaves the result screen for the main menu; ignored when not accepted.</summary>
    void menu();
}
