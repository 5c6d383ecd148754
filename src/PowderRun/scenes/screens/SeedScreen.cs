/*
 * Builds the card for typing a world's number, stores its controls in a SeedDialog and returns it
 * with the canvas hidden. What Play does is not decided here: ResultReplayRow.build assigns the
 * dialog's play callback, and its badge opens the card with the current world's number.
 */
using PowderRun.UI;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>The "Play a world" card over a dimmed backdrop: the number field, a line for a refused number, Cancel and Play.</summary>
public static class SeedScreen
{
    public static SeedDialog build()
    {
        var canvas = UiFactory.canvas("SeedCanvas", 86);
        // A separate object keeps the dialog active while its canvas is off.
        var o = new SceneObject("SeedDialog");
        var dialog = o.AddComponent<SeedDialog>();
        dialog.screen = canvas.sceneObject;
        dialog.backdropButton = Card.backdrop(canvas);
        var card = Card.panel(canvas, "SeedCard", new Vector2(0.5f, 0.5f), new Vector2(400, 250), Vector2.Zero);
        var title = Label.localized(card, "SEED_TITLE", 26, MenuStyle.ink, TextAnchor.MiddleCenter, bold: true);
        title.rectTransform.place(new Vector2(0.5f, 1), new Vector2(360, 40), new Vector2(0, -18));
        var text = Label.localized(card, "SEED_TEXT", 14, MenuStyle.inkSoft, TextAnchor.MiddleCenter);
        text.rectTransform.place(new Vector2(0.5f, 1), new Vector2(360, 22), new Vector2(0, -58));
        var box = UiFactory.image("Field", card, MenuStyle.white, Sprite.rounded(10));
        box.raycastTarget = false;
        box.outlineColor = MenuStyle.ice; box.outlineWidth = 2f;
        box.rectTransform.place(new Vector2(0.5f, 1), new Vector2(240, 44), new Vector2(0, -88));
        // The field is a plain label inside the outlined box and not an input control, so a typed
        // number appears only when it is written into this text.
        dialog.field = Label.plain(box, "", 24, MenuStyle.ink, TextAnchor.MiddleCenter, bold: true);
        dialog.field.rectTransform.stretch();
        // Starts empty; its place is reserved between the field, which ends 132 below the card's
        // top, and the buttons, so a message moves nothing.
        dialog.message = Label.plain(card, "", 13, ColorF.fromHex("#D9534F"), TextAnchor.MiddleCenter, bold: true);
        dialog.message.rectTransform.place(new Vector2(0.5f, 1), new Vector2(360, 20), new Vector2(0, -136));
        dialog.cancelButton = SecondaryButton.create(card, "CancelButton", "CANCEL", IconKind.Back, new Vector2(0, 0), new Vector2(160, 46), new Vector2(28, 22));
        dialog.playButton = PrimaryButton.create(card, "PlayButton", "SEED_PLAY", IconKind.Play, new Vector2(1, 0), new Vector2(160, 46), new Vector2(-28, 22));
        canvas.sceneObject.SetActive(false);
        return dialog;
    }
}
