/*
 * Covers the world number card from two sides: the static parse is called with raw strings, and a
 * live dialog is worked through simulated keys. The live tests get their dialog from open, type
 * through press, and then read the text, the open flags and the list of worlds that were played.
 * Frames run after building, after showing and after a key goes down or up, so the dialog's own
 * update does the work.
 */
using PowderRun.UI;

namespace PowderRun.Tests.UI;

/// <summary>The card a world's number is typed in: what it takes as a world, and its keys.</summary>
public sealed class SeedDialogTests : EngineTest
{
    /// <summary>
    /// A null world means the text is refused. The limits are those of a 32-bit int, so 2147483648
    /// fails by one. The last row is an Arabic digit three, which char.IsDigit would accept, so the
    /// check has to be for ASCII digits.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData("-7", -7)]
    [InlineData("0", 0)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("007", 7)]
    [InlineData("", null)]
    [InlineData("-", null)]
    [InlineData("2147483648", null)]
    [InlineData("99999999999", null)]
    [InlineData("1-2", null)]
    [InlineData("+5", null)]
    [InlineData(" 5", null)]
    [InlineData("٣", null)]
    public void OnlyDigitsWithALeadingMinusInTheRangeOfAWorldNumberAreAWorld(string typed, int? world)
        => Assert.Equal(world, SeedDialog.parse(typed));

    (SeedDialog dialog, List<int> played) open(int seed)
    {
        var screen = new SceneObject("SeedCanvas");
        var o = new SceneObject("SeedDialog");
        var d = o.AddComponent<SeedDialog>();
        d.screen = screen;
        d.field = new SceneObject("Field").AddComponent<Text>();
        d.message = new SceneObject("Message").AddComponent<Text>();
        var played = new List<int>();
        // Playing only appends to this list, so an empty list later proves that no world was
        // started.
        d.play = played.Add;
        frames(1);
        d.show(seed);
        frames(1);
        return (d, played);
    }

    static void press(Key k)
    {
        Input.simulate(k, true);
        frames(1);
        Input.simulate(k, false);
        frames(1);
    }

    [Fact]
    public void TypingReplacesTheShownNumberAndReturnPlaysTheWorldTyped()
    {
        var (d, played) = open(12345);
        Assert.Equal("12345", d.field!.text);
        Assert.True(SeedDialog.anyOpen);
        // The first key replaces 12345 instead of extending it. The text then runs -, -4, -4
        // (second minus dropped), -42, -429 and, after Backspace, -42.
        press(Key.Minus);
        press(Key.Four);
        press(Key.Minus);   // a minus only at the start
        press(Key.Two);
        press(Key.Nine);
        press(Key.Backspace);
        Assert.Equal("-42", d.text);
        Assert.Equal("-42", d.field.text);
        Assert.True(d.isOpen);
        press(Key.Return);
        Assert.Equal(new[] { -42 }, played);
        Assert.False(d.isOpen);
        Assert.False(d.screen!.activeSelf);
        Assert.False(SeedDialog.anyOpen);
    }

    [Fact]
    public void ANumberThatIsNoWorldIsRefusedWithAMessageAndEscapeCloses()
    {
        var (d, played) = open(5);
        press(Key.Backspace);
        press(Key.Return);
        Assert.Empty(played);
        Assert.True(d.isOpen);
        Assert.NotEqual("", d.message!.text);
        // past the longest world number nothing more is taken
        for (int i = 0; i < 14; i++) press(Key.Nine);
        // Fourteen keys were pressed, but the text stops at the cap. Typing also cleared the
        // message. Return still refuses the nines, so the length cap does not stand in for the
        // range check.
        Assert.Equal(new string('9', SeedDialog.MAX_LENGTH), d.text);
        Assert.Equal("", d.message.text);
        press(Key.Return);
        Assert.Empty(played);
        Assert.True(d.isOpen);
        press(Key.Escape);
        Assert.False(d.isOpen);
        Assert.Empty(played);
        Assert.False(SeedDialog.anyOpen);
    }
}
