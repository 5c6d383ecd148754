namespace PowderRun.Player;

/// <summary>What a player did to a run between two physics steps, apart from steering.</summary>
public enum RunEvent : byte
{
    Pause = 1,
    Resume = 2,
    /// <summary>The rewarded video's revive (the run goes on from a safe spot, paused).</summary>
    Revive = 3,
}
