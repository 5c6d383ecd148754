namespace PowderRun.Effects;

/// <summary>Full-screen blur of the world behind the menus (filled in below).</summary>
public sealed class BlurEffect : Component
{
    public float radius;
    public ColorF color = ColorF.white;
}
