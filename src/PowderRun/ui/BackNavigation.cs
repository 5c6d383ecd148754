using PowderRun.UI.Animation;
using PowderRun.UI.Result;

namespace PowderRun.UI;

/// <summary>
/// The back key (Escape, the pad's B) and the confirm key (Return, the pad's A) of the game scene, the
/// same on every screen: back goes up one level. In a run it pauses (so does P, the pad's Start); on the
/// pause screen back, confirm and P resume through the countdown; a sub-screen (shop, settings, info, any
/// other page of the menu) returns to the screen it came from; the result screen goes to the menu, and
/// confirm there retries; on the main menu back asks whether to quit. An overlay that takes the keys
/// itself (the leaderboard, the rewarded video, the quit question) is left to them; the what's-new card
/// over the main menu closes on either key.
/// </summary>
public sealed class BackNavigation : Component
{
    /// <summary>Sub-screen fade when the settings are opened from, or closed back to, the pause screen.</summary>
    public const float PAUSE_SETTINGS_FADE = 0.3f;

    // scene configuration
    public CanvasAnimation? screens;
    public IBackTarget? ball;
    public ResumeBtn? resume;
    public QuitDialog? quitDialog;
    public PatchNote? patchNote;
    public AdOverlay? adOverlay;

    /// <summary>The screen the settings were opened from (the main menu or the pause screen).</summary>
    public ScreenType settingsFrom { get; private set; } = ScreenType.MAIN;

    public override void Update()
    {
        bool back = MenuKeys.back;
        bool confirm = MenuKeys.confirm;
        bool pauseKey = MenuKeys.pause;
        if (!back && !confirm && !pauseKey) return;
        var s = screens;
        var b = ball;
        if (s == null || b == null) return;
        if (LeaderboardScreen.anyOpen || QuitDialog.anyOpen || SeedDialog.anyOpen) return;
        if (adOverlay != null && adOverlay.isVideoShowing) return;
        switch (s.current)
        {
            case ScreenType.MAIN:
                if (patchNote != null && patchNote.isShown)
                {
                    if (back || confirm) { Log.Line("Keys: what's-new card closed"); patchNote.Close(); }
                    break;
                }
                if (!b.isWaiting) break;
                if (back) { Log.Line("Keys: quit question"); quitDialog?.Open(); }
                else if (confirm)
                {
                    b.start();
                    if (b.isRunning) Log.Line("Keys: run started");
                }
                break;
            case ScreenType.GAME:
                if ((back || pauseKey) && b.isRunning) { Log.Line("Keys: run paused"); b.pause(); }
                break;
            case ScreenType.PAUSE:
                if (resume != null && !resume.prepare) Log.Line("Keys: resume countdown");
                resume?.doResume();
                break;
            case ScreenType.DIE:
                // the rows are still coming in for the first second: a key held through the crash is not an answer
                if (!b.isDead || !s.animationDone) break;
                if (back) { Log.Line("Keys: result screen to the main menu"); b.menu(); }
                else if (confirm) { Log.Line("Keys: retry"); b.fastRestart(); }
                break;
            default:
                if (back) { Log.Line("Keys: back from " + s.current); goBack(); }
                break;
        }
    }

    /// <summary>The back buttons of the menu's pages: up to the screen the page was opened from.</summary>
    public void goBack()
    {
        var s = screens;
        if (s == null || ball == null) return;
        if (s.current == ScreenType.SETTINGS && settingsFrom == ScreenType.PAUSE)
        {
            settingsFrom = ScreenType.MAIN;
            s.setScreen(ScreenType.PAUSE, AnimationType.ALPHA, PAUSE_SETTINGS_FADE);
            return;
        }
        ball.backToMenu();
    }

    /// <summary>The pause screen's settings button: the settings over the frozen run, back to the pause screen after.</summary>
    public void openSettingsFromPause()
    {
        var s = screens;
        if (s == null || s.current != ScreenType.PAUSE || (resume != null && resume.prepare)) return;
        settingsFrom = ScreenType.PAUSE;
        s.setScreen(ScreenType.SETTINGS, AnimationType.ALPHA, PAUSE_SETTINGS_FADE);
    }

    /// <summary>The pause screen's restart and main-menu buttons (refused during the resume countdown).</summary>
    public void abandonRun(bool restart)
    {
        if (screens == null || screens.current != ScreenType.PAUSE || (resume != null && resume.prepare)) return;
        ball?.abandon(restart);
    }
}
