namespace PowderRun.UI;

/// <summary>What the back and confirm keys of the game scene need of the ball.</summary>
public interface IBackTarget : IMenuTarget
{
    /// <summary>The ball waits under the main menu (or one of its sub-screens) for a run.</summary>
    bool isWaiting { get; }
    /// <summary>A run is rolling (not paused, not over).</summary>
    bool isRunning { get; }
    /// <summary>Starts a run from the main menu (refused elsewhere and just after the ball was placed).</summary>
    void start();
    /// <summary>Freezes the run behind the pause screen; ignored unless a run is rolling.</summary>
    void pause();
    /// <summary>Leaves the result screen straight into a new run.</summary>
    void fastRestart();
    /// <summary>From a sub-screen of the main menu back to it.</summary>
    void backToMenu();
    /// <summary>Gives up the paused run for the main menu, or for a new run when <paramref name="restart"/>.</summary>
    void abandon(bool restart);
}
