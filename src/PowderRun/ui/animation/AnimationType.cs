namespace PowderRun.UI.Animation;

/// <summary>How <see cref="CanvasAnimation"/> moves from one screen to the next.</summary>
public enum AnimationType
{
    /// <summary>No visual change; the outgoing canvas is hidden when the transition completes.</summary>
    NONE = 0,
    /// <summary>The incoming screen drops in from above, the outgoing one leaves downward; blur ramps up.</summary>
    DOWN = 1,
    /// <summary>The incoming screen rises from below, the outgoing one leaves upward; blur ramps down.</summary>
    UP = 2,
    /// <summary>Cross-fade of the two screens; blur untouched.</summary>
    ALPHA = 3,
    /// <summary>Cross-fade while the blur ramps up.</summary>
    BLUR_ON = 4,
    /// <summary>White flash: overlay fades in, the screens swap under full white, overlay fades out.</summary>
    GOTO_MAIN = 5,
    /// <summary>Cross-fade while the blur ramps down.</summary>
    BLUR_OFF = 6,
}
