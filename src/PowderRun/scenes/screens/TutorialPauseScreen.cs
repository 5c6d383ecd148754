using PowderRun.UI;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>The tutorial's small pause: a card over a dimmed backdrop with Resume, Restart lesson and Skip tutorial, and the key hint.</summary>
public sealed class TutorialPauseScreen
{
    public readonly SceneObject screen;
    public readonly Button resume, restartLesson, skip;

    public TutorialPauseScreen()
    {
        var canvas = UiFactory.canvas("TutorialPauseCanvas", 90);
        screen = canvas.sceneObject;
        // the backdrop takes every click beside the card, so nothing under it (the message, the steering pads) sees one
        var backdrop = UiFactory.image("Backdrop", canvas, MenuStyle.backdrop);
        backdrop.raycastTarget = true;
        var card = Card.panel(canvas, "PauseCard", new Vector2(0.5f, 0.5f), new Vector2(340, 300), Vector2.Zero);
        var title = Label.localized(card, "PAUSED", 28, MenuStyle.ink, TextAnchor.MiddleCenter, bold: true);
        title.rectTransform.place(new Vector2(0.5f, 1), new Vector2(300, 44), new Vector2(0, -18));
        resume = PrimaryButton.create(card, "ResumeButton", "RESUME", IconKind.Play, new Vector2(0.5f, 1), new Vector2(250, 52), new Vector2(0, -74));
        restartLesson = SecondaryButton.create(card, "RestartLessonButton", "RESTART_LESSON", IconKind.Retry, new Vector2(0.5f, 1), new Vector2(250, 46), new Vector2(0, -140));
        skip = SecondaryButton.create(card, "SkipTutorialButton", "SKIP_TUTORIAL", IconKind.ArrowRight, new Vector2(0.5f, 1), new Vector2(250, 46), new Vector2(0, -196));
        var hint = Label.plain(card, "", 12, MenuStyle.inkSoft, TextAnchor.MiddleCenter);
        hint.sceneObject.name = "Hint";
        hint.sceneObject.AddComponent<KeyHint>().key = "HINT_TUTORIAL_PAUSE";
        hint.rectTransform.place(new Vector2(0.5f, 0), new Vector2(300, 18), new Vector2(0, 12));
        screen.SetActive(false);
    }
}
