/*
 * Keeps the world's colours in one place, parsed from hex text once, when the class is
 * initialised. WorldAssets turns the terrain, prop and rock colours into materials, while the
 * light, air and trail colours are not used there. A malformed value would show up only at run
 * time, when the class is first used.
 */
namespace PowderRun.Assets;

/// <summary>The world's colours, gamma space, chosen to read well under a cold blue-white sky.</summary>
public static class WorldPalette
{
    public static readonly ColorF snow = ColorF.fromHex("#EDF3FA");
    public static readonly ColorF grassTerrain = ColorF.fromHex("#7FA65A");
    public static readonly ColorF rockTerrain = ColorF.fromHex("#8A95A3");
    public static readonly ColorF desert = ColorF.fromHex("#DDB97E");
    public static readonly ColorF iceLight = ColorF.fromHex("#BFE6F6");
    public static readonly ColorF ice = ColorF.fromHex("#A8DAF0");

    /// <summary>
    /// The spruce is lighter than the tall tree in all three channels, (46, 94, 62) against (36,
    /// 80, 58), which helps to tell the two apart.
    /// </summary>
    public static readonly ColorF spruceNeedles = ColorF.fromHex("#2E5E3E");
    public static readonly ColorF tallTreeNeedles = ColorF.fromHex("#24503A");
    /// <summary>
    /// Slightly brighter than the ground snow in each channel, 245 against 237 in red, so caps
    /// stand out from the slope.
    /// </summary>
    public static readonly ColorF snowCap = ColorF.fromHex("#F5F9FD");
    public static readonly ColorF bark = ColorF.fromHex("#6B4A33");
    public static readonly ColorF fenceRail = ColorF.fromHex("#8C5D3B");
    public static readonly ColorF fencePost = ColorF.fromHex("#6F4A2F");
    public static readonly ColorF star = ColorF.fromHex("#FFD23F");
    public static readonly ColorF water = ColorF.fromHex("#3A78A8");
    public static readonly ColorF cactus = ColorF.fromHex("#5B8F4E");

    public static readonly ColorF templeStone = ColorF.fromHex("#B8AE9C");
    public static readonly ColorF templeTrim = ColorF.fromHex("#8C5A44");
    public static readonly ColorF platformStone = ColorF.fromHex("#6C6A8E");
    public static readonly ColorF platformGlow = ColorF.fromHex("#8FE3FF");
    public static readonly ColorF forceCrystal = ColorF.fromHex("#B57CFF");
    public static readonly ColorF forceRing = ColorF.fromHex("#FFD88A");

    /// <summary>
    /// The length of each rock array sets how many variants BoulderModels builds, so adding a
    /// colour also adds a shape. The shades within an array stay close; red here is 124, 136 and
    /// 110.
    /// </summary>
    public static readonly ColorF[] rocks = { ColorF.fromHex("#7C8A9B"), ColorF.fromHex("#8894A4"), ColorF.fromHex("#6E7B8B") };
    public static readonly ColorF[] desertRocks = { ColorF.fromHex("#C4925E"), ColorF.fromHex("#B37F4F"), ColorF.fromHex("#CFA06B") };
    /// <summary>
    /// Each shade is paler than the plain rock at the same index.
    /// </summary>
    public static readonly ColorF[] frozenRocks = { ColorF.fromHex("#9DB0C4"), ColorF.fromHex("#ABBED1"), ColorF.fromHex("#8EA2B8") };

    /// <summary>Light and air of the valley.</summary>
    public static readonly ColorF sunlight = ColorF.fromHex("#FFF4E3");
    public static readonly ColorF ambient = ColorF.fromHex("#8FA6C4");
    public static readonly ColorF fog = ColorF.fromHex("#D6E4F2");
    /// <summary>Snow pressed by the ball: a shade bluer than the slope, so the trail reads on it.</summary>
    public static readonly ColorF snowTrail = ColorF.fromHex("#C3D3EA");
}
