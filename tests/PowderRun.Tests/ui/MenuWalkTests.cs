using PowderRun.Player;
using PowderRun.Progression;
using PowderRun.Tests.Player;
using PowderRun.UI;
using PowderRun.UI.Shop;

namespace PowderRun.Tests.UI;

/// <summary>
/// The menus without a mouse, in the real game scene, headless: the focus is moved and worked only through
/// the action table, fed by a gamepad's buttons and stick as the devices would feed it.
/// </summary>
public sealed class MenuWalkTests : BallTest
{
    static string focusedName => FocusNavigator.focused?.sceneObject.name ?? "(none)";

    /// <summary>One pad button pressed for a frame and let go, then a few frames for the screen to follow.</summary>
    static void pad(PadButton b, int after = 3)
    {
        Input.simulatePad(b, true);
        frames(1);
        Input.beginFrame();
        Input.simulatePad(b, false);
        frames(after);
    }

    /// <summary>The stick pushed one way for a frame and let back to the middle.</summary>
    static void stick(float x, float y)
    {
        Input.simulatePadAxis(PadAxis.LeftX, x);
        Input.simulatePadAxis(PadAxis.LeftY, y);
        frames(1);
        Input.simulatePadAxis(PadAxis.LeftX, 0f);
        Input.simulatePadAxis(PadAxis.LeftY, 0f);
        frames(2);
    }

    /// <summary>Moves the focus with <paramref name="move"/> until the control named <paramref name="target"/> has it (a bounded number of steps).</summary>
    static void moveTo(Action move, string target, int steps = 12) => moveTo(move, s => s.sceneObject.name == target, target, steps);

    static void moveTo(Action move, Func<Selectable, bool> isTarget, string target, int steps = 12)
    {
        var seen = new List<string> { focusedName };
        for (int i = 0; i < steps && !(FocusNavigator.focused is Selectable f && isTarget(f)); i++)
        {
            move();
            seen.Add(focusedName);
        }
        Assert.True(FocusNavigator.focused is Selectable s && isTarget(s), "the focus never reached " + target + ": " + string.Join(" → ", seen));
    }

    [Fact]
    public void APadAloneOpensTheShopBuysASkinAndComesBackToTheMainMenu()
    {
        load(stored: () => Prefs.SetInt(ScoreManager.STAR_KEY, 400));
        Input.simulatePadConnected(true);
        untilState(SnowBall.STATE.READY);
        frames(35);
        // the first start's what's-new card: B closes it
        pad(PadButton.B, 30);
        Assert.Equal(ScreenType.MAIN, screens.current);

        // the first press shows the ring where the focus is; the d-pad and the stick move it
        pad(PadButton.DpadDown);
        Assert.True(FocusNavigator.ringVisible);
        moveTo(() => pad(PadButton.DpadLeft), "ShopButton");
        pad(PadButton.A, 60);
        Assert.Equal(ScreenType.SHOP, screens.current);

        var watermelon = SkinGridItem.gridItems.Single(i => i.skin!.id == "watermelon");
        // from the preview's button to the grid, up to its first row, along it to the watermelon
        moveTo(() => stick(-0.9f, 0f), s => s.GetComponent<SkinGridItem>() != null, "a skin");
        moveTo(() => pad(PadButton.DpadUp), s => s.GetComponent<SkinGridItem>() is { } i && SkinGridItem.gridItems.IndexOf(i) < 4, "the grid's first row");
        moveTo(() => pad(PadButton.DpadLeft), s => s.sceneObject == watermelon.sceneObject, "the watermelon skin");
        pad(PadButton.A);
        moveTo(() => stick(0f, 0.9f), "SelectButton");
        pad(PadButton.A, 10);
        Assert.True(SkinManager.hasOwnedSkin(watermelon.skin!));
        Assert.Equal("watermelon", SkinManager.getCurrentSkin().id);
        Assert.Equal(100, ScoreManager.getStar());

        pad(PadButton.B, 60);
        Assert.Equal(ScreenType.MAIN, screens.current);
        Assert.Equal(SnowBall.STATE.READY, ball.gameState);
    }
}
