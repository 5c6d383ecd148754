namespace PowderRun.Platform.Rendering;

/// <summary>
/// A 64-bit FNV-1a style hash built up value by value, for telling cheaply whether a picture's
/// ingredients are the same as last frame. Objects count by identity, floats by their exact bits.
/// </summary>
internal static class Fingerprint
{
    public const ulong START = 14695981039346656037UL;
    const ulong PRIME = 1099511628211UL;

    public static ulong mix(ulong h, uint v) => (h ^ v) * PRIME;
    public static ulong mix(ulong h, float v) => mix(h, (uint)BitConverter.SingleToInt32Bits(v));
    public static ulong mix(ulong h, object? o) => mix(h, o == null ? 0u : (uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o));
    public static ulong mix(ulong h, int v) => mix(h, (uint)v);
    public static ulong mix(ulong h, bool v) => mix(h, v ? 1u : 2u);
    public static ulong mix(ulong h, Vector2 v) => mix(mix(h, v.X), v.Y);
    public static ulong mix(ulong h, in Matrix3x2 m) => mix(mix(mix(mix(mix(mix(h, m.M11), m.M12), m.M21), m.M22), m.M31), m.M32);

    /// <summary>A text by its characters (not its identity: an equal string built anew counts the same).</summary>
    public static ulong mixText(ulong h, string s)
    {
        h = mix(h, (uint)s.Length);
        for (int i = 0; i < s.Length; i++) h = (h ^ s[i]) * PRIME;
        return h;
    }

    public static ulong mix(ulong h, Vector3 v) => mix(mix(mix(h, v.X), v.Y), v.Z);
    public static ulong mix(ulong h, Vector4 v) => mix(mix(mix(mix(h, v.X), v.Y), v.Z), v.W);
    public static ulong mix(ulong h, ColorF c) => mix(mix(mix(mix(h, c.r), c.g), c.b), c.a);

    public static ulong mix(ulong h, in Matrix4x4 m)
    {
        h = mix(mix(mix(mix(h, m.M11), m.M12), m.M13), m.M14);
        h = mix(mix(mix(mix(h, m.M21), m.M22), m.M23), m.M24);
        h = mix(mix(mix(mix(h, m.M31), m.M32), m.M33), m.M34);
        return mix(mix(mix(mix(h, m.M41), m.M42), m.M43), m.M44);
    }
}
