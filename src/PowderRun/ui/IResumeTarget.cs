namespace PowderRun.UI;

/// <summary>What the resume countdown needs of the ball.</summary>
public interface IResumeTarget
{
    /// <summary>Continues the paused run; ignored unless paused.</summary>
    void resume();
}
