/*
 * Lays out the pause screen in the constructor and leaves its behaviour to two later calls. wire
 * attaches the resume countdown to the resume button, and wireButtons sends the other three
 * buttons to the back handler. Both only add listeners, so each should run once per screen; a
 * second run would make one click act twice.
 */
using PowderRun.Effects;
using PowderRun.UI;
using PowderRun.UI.Animation;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>
/// The pause screen: its title, the resume button, which counts down before the run goes on, the row of
/// Restart, Settings and Main menu, and the key hint.
/// </summary>
public sealed class PauseScreen
{
    public readonly RectTransform root;
    public readonly Button resume, restart, settings, menu;
    public readonly Text resumeText, hint;

    public PauseScreen(RectTransform r)
    {
        root = r;
        var title = Label.shadowed(Label.localized(r, "PAUSED", 48, MenuStyle.white, TextAnchor.MiddleCenter, bold: true), -3);
        title.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(500, 70), new Vector2(0, 110));
        // The label key is null because the text is built separately below: wire needs that Text
        // to hand it to the countdown.
        resume = PrimaryButton.create(r, "ResumeButton", null, IconKind.Play, new Vector2(0.5f, 0.5f), new Vector2(260, 70), new Vector2(0, 20));
        resumeText = Label.localized(resume, "RESUME", 24, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
        resumeText.rectTransform.stretch(56, 0, 20, 0);

        // The three buttons are 170 wide with centres 186 apart, which leaves gaps of 16 and keeps
        // the row centred.
        restart = SecondaryButton.create(r, "RestartButton", "RESTART", IconKind.Retry, new Vector2(0.5f, 0.5f), new Vector2(170, 48), new Vector2(-186, -68));
        settings = SecondaryButton.create(r, "SettingsButton", "SETTINGS", IconKind.Gear, new Vector2(0.5f, 0.5f), new Vector2(170, 48), new Vector2(0, -68));
        menu = SecondaryButton.create(r, "MenuButton", "MAINMENU", IconKind.Home, new Vector2(0.5f, 0.5f), new Vector2(170, 48), new Vector2(186, -68));

        var hintPill = UiFactory.image("HintPill", r, MenuStyle.glass, Sprite.pill);
        hintPill.raycastTarget = false;
        var fit = hintPill.sceneObject.AddComponent<FitWidthToText>();
        fit.padding = 40;
        hintPill.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(360, 32), new Vector2(0, -150));
        hint = Label.plain(hintPill, "", 16, MenuStyle.white, TextAnchor.MiddleCenter);
        hint.sceneObject.name = "Hint";
        hint.horizontalOverflow = HorizontalWrapMode.Overflow;
        hint.sceneObject.AddComponent<KeyHint>().key = "HINT_PAUSE";
        // The fitter sits on the pill but measures the label inside it, so it is given its text
        // once the label exists.
        fit.text = hint;
    }

    /// <summary>The resume button's countdown, run through the screen switcher and the blur.</summary>
    public ResumeBtn wire(CanvasAnimation screens, BlurEffect blur)
    {
        var btn = resume.sceneObject.AddComponent<ResumeBtn>();
        btn.resumeText = resumeText;
        btn.canvasAnimation = screens;
        btn.blurEffect = blur;
        // The listener goes on after the component has its text, switcher and blur, so no click
        // can reach it half set up.
        resume.onClick.AddListener(btn.doResume);
        return btn;
    }

    /// <summary>Restart, Settings and Main menu, through the scene's back handler.</summary>
    public void wireButtons(BackNavigation nav)
    {
        // Restart and Main menu share one call and differ in its flag: true for Restart, false for
        // Main menu.
        restart.onClick.AddListener(() => nav.abandonRun(true));
        settings.onClick.AddListener(nav.openSettingsFromPause);
        menu.onClick.AddListener(() => nav.abandonRun(false));
    }
}
