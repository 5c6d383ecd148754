/*
 * Stores a colour as four floats and never clamps them on construction or in the operators, so
 * sums and products may leave 0 … 1. Hex text is parsed into bytes and then scaled to floats. The
 * conversions between gamma and linear space work per channel and leave alpha alone. No field
 * records which space a value is in, so callers must track it and not mix the two.
 */
namespace PowderRun.Platform.Numerics;

/// <summary>An RGBA colour with float channels (normally 0 … 1), in gamma space unless said otherwise.</summary>
public struct ColorF : IEquatable<ColorF>
{
    public float r, g, b, a;

    public ColorF(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static readonly ColorF white = new(1, 1, 1, 1);
    public static readonly ColorF black = new(0, 0, 0, 1);
    public static readonly ColorF clear = new(0, 0, 0, 0);
    public static readonly ColorF red = new(1, 0, 0, 1);
    public static readonly ColorF green = new(0, 1, 0, 1);
    public static readonly ColorF blue = new(0, 0, 1, 1);
    public static readonly ColorF gray = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>From 0–255 channels, as colours are usually written down.</summary>
    public static ColorF fromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static ColorF fromHex(string hex)
    {
        // Strips any number of leading # signs, so bare digits are accepted too.
        var s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException("colour must be #RRGGBB or #RRGGBBAA: " + hex);
        // Reads two hex digits as one byte: for "#FF8000", v(2) reads "80" and gives 128, about
        // 0.502 as a float.
        int v(int i) => Convert.ToInt32(s.Substring(i, 2), 16);
        return fromBytes(v(0), v(2), v(4), s.Length == 8 ? v(6) : 255);
    }

    /// <summary>
    /// Straight line near black, power curve above it: 0.5 gives about 0.214. Negative input takes
    /// the line, so Pow never gets a negative base.
    /// </summary>
    public static float gammaToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    public static float linearToGamma(float c) => c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;

    public readonly ColorF linear => new(gammaToLinear(r), gammaToLinear(g), gammaToLinear(b), a);
    public readonly ColorF gamma => new(linearToGamma(r), linearToGamma(g), linearToGamma(b), a);

    public static ColorF Lerp(ColorF x, ColorF y, float t)
    {
        t = Mathf.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public readonly ColorF withAlpha(float alpha) => new(r, g, b, alpha);
    public readonly Vector4 toVector4() => new(r, g, b, a);

    public static ColorF operator *(ColorF x, ColorF y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled as well; apply withAlpha afterwards to keep the opacity.
    /// </summary>
    public static ColorF operator *(ColorF x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);
    public static ColorF operator +(ColorF x, ColorF y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static bool operator ==(ColorF x, ColorF y) => x.Equals(y);
    public static bool operator !=(ColorF x, ColorF y) => !x.Equals(y);

    /// <summary>
    /// Compares exactly, so colours that differ only by rounding are unequal.
    /// </summary>
    public readonly bool Equals(ColorF o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is ColorF c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
