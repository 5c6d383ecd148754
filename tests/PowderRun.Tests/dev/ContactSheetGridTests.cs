using PowderRun.Dev;

namespace PowderRun.Tests.Dev;

public sealed class ContactSheetGridTests
{
    static ContactSheetGrid.Picture solid(int w, int h, byte r, byte g, byte b)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
        return new ContactSheetGrid.Picture(px, w, h);
    }

    static (byte r, byte g, byte b) at(ContactSheetGrid.Picture p, int x, int y)
    {
        int i = (y * p.width + x) * 4;
        return (p.rgba[i], p.rgba[i + 1], p.rgba[i + 2]);
    }

    [Fact]
    public void PicturesFillTheirCellsInReadingOrderKeepingTheirProportions()
    {
        // three 16 × 9 pictures and one square one, two per row, cells of 32 × 18 with 2 px gaps
        var pics = new[] { solid(160, 90, 255, 0, 0), solid(160, 90, 0, 255, 0), solid(160, 90, 0, 0, 255), solid(50, 50, 255, 255, 255) };
        var sheet = ContactSheetGrid.compose(pics, 2, 32, 18, 2);
        Assert.Equal((2 + 2 * 34, 2 + 2 * 20), (sheet.width, sheet.height));
        Assert.Equal(((byte)255, (byte)0, (byte)0), at(sheet, 2 + 16, 2 + 9));
        Assert.Equal(((byte)0, (byte)255, (byte)0), at(sheet, 36 + 16, 2 + 9));
        Assert.Equal(((byte)0, (byte)0, (byte)255), at(sheet, 2 + 16, 22 + 9));
        // the square one is 18 × 18 in the middle of its cell, the ground shows beside it
        Assert.Equal(((byte)255, (byte)255, (byte)255), at(sheet, 36 + 16, 22 + 9));
        Assert.Equal(((byte)24, (byte)28, (byte)36), at(sheet, 36 + 3, 22 + 9));
        Assert.Equal(((byte)24, (byte)28, (byte)36), at(sheet, 1, 1));
    }

    [Fact]
    public void ScalingDownAveragesSoAThinStripeGreysRatherThanVanishing()
    {
        // black, with every fourth column white: a quarter of the light
        var p = solid(64, 36, 0, 0, 0);
        for (int y = 0; y < 36; y++) for (int x = 0; x < 64; x += 4) { int i = (y * 64 + x) * 4; p.rgba[i] = p.rgba[i + 1] = p.rgba[i + 2] = 255; }
        var sheet = ContactSheetGrid.compose(new[] { p }, 1, 16, 9, 0);
        for (int x = 0; x < 16; x++) Assert.Equal(((byte)63, (byte)63, (byte)63), at(sheet, x, 4));
    }
}
