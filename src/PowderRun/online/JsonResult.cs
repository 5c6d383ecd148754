namespace PowderRun.Online;

/// <summary>The distribution of all players' distances, as the ranking service sends it.</summary>
public sealed class JsonResult
{
    /// <summary>Set by the server; the game does not use it.</summary>
    public int time;
    /// <summary>Meters at the lower edge of the first bin.</summary>
    public int start;
    /// <summary>Width of each bin in meters.</summary>
    public int step;
    /// <summary>One value per bin (a count or a share; only relative sizes matter). The last bin is open-ended.</summary>
    public float[]? data;
}
