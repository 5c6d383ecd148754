namespace PowderRun.UI.Widgets;

/// <summary>The look of the menus: a clean winter palette of white and ice-blue panels with soft shadows.</summary>
public static class MenuStyle
{
    public static readonly ColorF panel = new(0.97f, 0.985f, 1f, 0.94f);
    public static readonly ColorF panelSoft = new(0.93f, 0.96f, 0.99f, 0.9f);
    public static readonly ColorF shadow = new(0.05f, 0.15f, 0.3f, 0.28f);
    /// <summary>The dimmed screen behind a card that asks something (quit, a world's number, the tutorial's pause).</summary>
    public static readonly ColorF backdrop = new(0.03f, 0.09f, 0.2f, 0.5f);
    public static readonly ColorF ink = ColorF.fromHex("#1E3550");
    public static readonly ColorF inkSoft = ColorF.fromHex("#5B7592");
    public static readonly ColorF ice = ColorF.fromHex("#46AEEF");
    public static readonly ColorF iceDeep = ColorF.fromHex("#2A84D2");
    public static readonly ColorF iceLight = ColorF.fromHex("#D6ECFB");
    public static readonly ColorF gold = ColorF.fromHex("#F6B93B");
    public static readonly ColorF goldDeep = ColorF.fromHex("#E59A1C");
    public static readonly ColorF white = ColorF.white;
    public static readonly ColorF textShadow = new(0.06f, 0.16f, 0.3f, 0.45f);
    /// <summary>Dark translucent glass under white text that floats over the bright world.</summary>
    public static readonly ColorF glass = new(0.07f, 0.17f, 0.31f, 0.42f);
    public static readonly ColorF hudTrack = new(0.08f, 0.18f, 0.32f, 0.35f);
    public static readonly ColorF dim = new(0.72f, 0.85f, 0.96f, 1f);
    public static readonly ColorF bottomSky = ColorF.fromHex("#9FD3F7");
    public static readonly ColorF topSky = ColorF.fromHex("#EAF6FF");

    public const float PANEL_RADIUS = 18f;
}
