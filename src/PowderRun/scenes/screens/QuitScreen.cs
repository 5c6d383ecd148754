/*
 * Builds the quit question on a canvas of its own, stores the backdrop and both buttons in a
 * QuitDialog and returns it with the canvas hidden. It connects no click handlers; the dialog
 * works from the fields it is given.
 */
using PowderRun.UI;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>The quit question over the main menu: a small card over a dimmed backdrop with Quit and Cancel and their key hint.</summary>
public static class QuitScreen
{
    public static QuitDialog build()
    {
        var canvas = UiFactory.canvas("QuitCanvas", 85);
        // The dialog lives on an object outside the canvas, so it stays active while the canvas it
        // shows is switched off.
        var o = new SceneObject("QuitDialog");
        var dialog = o.AddComponent<QuitDialog>();
        dialog.screen = canvas.sceneObject;
        dialog.backdropButton = Card.backdrop(canvas);
        var card = Card.panel(canvas, "QuitCard", new Vector2(0.5f, 0.5f), new Vector2(400, 210), Vector2.Zero);
        var title = Label.localized(card, "QUIT_TITLE", 26, MenuStyle.ink, TextAnchor.MiddleCenter, bold: true);
        title.rectTransform.place(new Vector2(0.5f, 1), new Vector2(360, 44), new Vector2(0, -24));
        var text = Label.localized(card, "QUIT_TEXT", 15, MenuStyle.inkSoft, TextAnchor.MiddleCenter);
        text.rectTransform.place(new Vector2(0.5f, 1), new Vector2(360, 24), new Vector2(0, -70));
        // Two buttons of 160 with side margins of 28 leave 24 between them on the 400-wide card;
        // the height of 44 keeps them clear of the hint, which reaches up to 32.
        dialog.cancelButton = SecondaryButton.create(card, "CancelButton", "CANCEL", IconKind.Back, new Vector2(0, 0), new Vector2(160, 46), new Vector2(28, 44));
        dialog.quitButton = PrimaryButton.create(card, "QuitButton", "QUIT", IconKind.Close, new Vector2(1, 0), new Vector2(160, 46), new Vector2(-28, 44));
        var hint = Label.plain(card, "", 12, MenuStyle.inkSoft, TextAnchor.MiddleCenter);
        hint.sceneObject.name = "Hint";
        hint.sceneObject.AddComponent<KeyHint>().key = "HINT_QUIT";
        hint.rectTransform.place(new Vector2(0.5f, 0), new Vector2(360, 18), new Vector2(0, 14));
        canvas.sceneObject.SetActive(false);
        return dialog;
    }
}
