namespace PowderRun.Platform.Ui;

public enum SpriteShape { Rect, RoundedRect, Circle, Icon }

/// <summary>A procedural picture for an <see cref="Image"/>: a plain or rounded rectangle, a circle or an icon.</summary>
public sealed class Sprite
{
    public readonly string name;
    public readonly SpriteShape shape;
    /// <summary>Corner radius in UI units (rounded rectangles; clamped to half the shorter side).</summary>
    public readonly float radius;
    public readonly IconKind icon;

    Sprite(string name, SpriteShape shape, float radius, IconKind icon) { this.name = name; this.shape = shape; this.radius = radius; this.icon = icon; }

    public static readonly Sprite rect = new("Rect", SpriteShape.Rect, 0, default);
    public static readonly Sprite circle = new("Circle", SpriteShape.Circle, 0, default);
    /// <summary>A rounded rectangle whose ends are half circles.</summary>
    public static readonly Sprite pill = new("Pill", SpriteShape.RoundedRect, float.MaxValue, default);

    public static Sprite rounded(float radius) => new("Rounded" + radius, SpriteShape.RoundedRect, radius, default);

    static readonly Dictionary<IconKind, Sprite> icons = new();
    public static Sprite iconOf(IconKind kind)
    {
        lock (icons)
        {
            if (!icons.TryGetValue(kind, out var s)) icons[kind] = s = new Sprite(kind.ToString(), SpriteShape.Icon, 0, kind);
            return s;
        }
    }

    public override string ToString() => name;
}
