namespace PowderRun.Online;

/// <summary>What the revive offer needs of the ball (the ball implements it; fields may back it).</summary>
public interface IReviveTarget
{
    /// <summary>The run has ended and the result screen is up (the ball is in DIE).</summary>
    bool isDead { get; }
    /// <summary>This run's single revive has been used.</summary>
    bool reviveOnce { get; }
    /// <summary>Game time of the last death, seconds.</summary>
    float dieTime { get; }
    /// <summary>Brings the run back; ignored unless dead and not yet revived.</summary>
    void revive();
}
