namespace PowderRun.RankingServer;

/// <summary>A setting that cannot work; the message is meant for the operator.</summary>
public sealed class RankingSettingsException(string message) : Exception(message);
