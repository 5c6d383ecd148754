namespace PowderRun.Effects;

/// <summary>The blur's three images: the world as rendered, and the two ping-pong buffers.</summary>
public enum BlurTarget { World, Blurred1, Blurred2 }
