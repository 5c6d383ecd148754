using PowderRun.Online;
using PowderRun.Progression;
using PowderRun.UI;
using PowderRun.World;
using PowderRun.UI.Animation;
using PowderRun.UI.Result;

namespace PowderRun.Player;

/// <summary>The main menu's pages opened from the ball, the skin it wears, and the callbacks the screens keep.</summary>
public partial class SnowBall
{
    // ---- menus ----

    /// <summary>Opens the settings over the waiting ball.</summary>
    public void options() => openMenu(settingObject, ScreenType.SETTINGS);
    public void shop() => openMenu(shopObject, ScreenType.SHOP);
    public void info() => openMenu(infoObject, ScreenType.INFO);

    void openMenu(SceneObject? root, ScreenType screen)
    {
        if (gameState != STATE.READY || canvasAnimation == null || canvasAnimation.current != ScreenType.MAIN) return;
        if (root != null && root.activeInHierarchy) return;
        canvasAnimation.setScreen(screen, AnimationType.DOWN, 0.75f);
    }

    /// <summary>The back buttons of the shop, settings and info screens.</summary>
    public void backToMenu()
    {
        if (gameState != STATE.READY) return;
        canvasAnimation?.setScreen(ScreenType.MAIN, AnimationType.UP, 0.75f);
    }

    // ---- looks and odds and ends ----

    static SkinManager.Skin? currentSkin() => SkinManager.hasInstance ? SkinManager.getCurrentSkin() : null;

    /// <summary>Swaps the visible model for the current skin's rolling model.</summary>
    public void updateSkin()
    {
        if (ball != null)
        {
            // out of the hierarchy at once, so that the first child is the new model from here on
            ball.transform.SetParent(null, false);
            SceneObject.Destroy(ball);
            ball = null;
        }
        var skin = currentSkin();
        if (skin == null) return;
        ball = skin.ball.Instantiate();
        ball.transform.SetParent(transform, false);
        ball.transform.localPosition = Vector3.Zero;
        ball.transform.localRotation = Quaternion.Identity;
        ball.transform.localScale = Vector3.One;
    }

    /// <summary>The row the ball is over, as chunk coordinates.</summary>
    public Vector2 getCurrentChunkPosition()
    {
        var p = transform.position;
        return new Vector2(MathF.Floor(p.X / Chunk.ACTUAL_SIZE), MathF.Floor(p.Z / Chunk.ACTUAL_SIZE));
    }

    /// <summary>Opens the leaderboard screen.</summary>
    public void ShowScoreboard()
    {
        if (scoreboardOpener != null) scoreboardOpener();
        else if (PlayServiceManager.hasInstance) PlayServiceManager.ShowScoreboard();
    }

    /// <summary>Steering buttons report here; steering itself reads the buttons through the input manager.</summary>
    public void touchInput(string name) { }
    public void dash(int dir) { }
    public void updateMainStarText() { }
}
