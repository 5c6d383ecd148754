namespace PowderRun.Online;

/// <summary>The distribution of all players' distances, as the ranking service sends it.</summary>
public sealed class JsonResult
{
    /// <summary>Set by the server (seconds of the Unix epoch, 64-bit so answers after 2038 still read); the game does not use it.</summary>
    public long time;
    /// <summary>Meters at the lower edge of the first bin.</summary>
    public int start;
    /// <summary>Width of each bin in meters.</summary>
    public int step;
    /// <summary>One value per bin (a count or a share; only relative sizes matter). The last bin is open-ended.</summary>
    public float[]? data;
}
