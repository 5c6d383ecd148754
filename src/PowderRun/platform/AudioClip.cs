namespace PowderRun.Platform;

/// <summary>A sound built from PCM samples the game synthesises. CONTRACT STUB: the audio layer fills it in.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly int sampleRate;
    public readonly float length;

    AudioClip(string name, int sampleRate, float length) { this.name = name; this.sampleRate = sampleRate; this.length = length; }

    /// <summary>A mono clip from samples in −1 … 1.</summary>
    public static AudioClip fromPcm(string name, float[] samples, int sampleRate) => new(name, sampleRate, samples.Length / (float)sampleRate);
}
