namespace PowderRun.Player;

/// <summary>The ball at one moment of a run: where it was and how big.</summary>
public readonly record struct RunSample(Vector3 position, float size);
