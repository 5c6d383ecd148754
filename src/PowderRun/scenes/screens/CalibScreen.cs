using PowderRun.UI.Language;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>
/// The calibration panel: steering sensitivity and camera smoothing, the controller choice, restore and
/// save. The same card carries a message and an OK button, which the tutorial uses on its own.
/// </summary>
public sealed class CalibScreen
{
    /// <summary>The panel's layout in each scene that shows it.</summary>
    public enum Variant
    {
        /// <summary>A centred card (the game).</summary>
        Panel,
        /// <summary>A smaller card at the top-right, the ball staying in view while the sliders move (the calibration scene).</summary>
        Side,
        /// <summary>The message and its OK button alone, with a hint below (the tutorial).</summary>
        Message,
    }

    public readonly RectTransform root;
    public readonly Text messageText;
    public readonly Button continueButton;
    /// <summary>Everything of the calibration panel below the message (hidden in the tutorial).</summary>
    public readonly RectTransform calibControls;
    public readonly Slider sensitivitySlider, camSmoothSlider;
    public readonly Button touchButton, tiltButton, restore, saveExit, close;

    public CalibScreen(RectTransform r, Variant variant)
    {
        root = r;
        var c = variant switch
        {
            Variant.Side => Card.panel(r, "CalibCard", new Vector2(1f, 1f), new Vector2(520, 300), new Vector2(-14, -14)),
            Variant.Message => Card.panel(r, "CalibCard", new Vector2(0.5f, 0.5f), new Vector2(600, 230), Vector2.Zero),
            _ => Card.panel(r, "CalibCard", new Vector2(0.5f, 0.5f), new Vector2(520, 380), Vector2.Zero),
        };
        if (variant == Variant.Side) c.transform.localScale = new Vector3(0.7f, 0.7f, 1f);

        bool message = variant == Variant.Message;
        messageText = Label.plain(c, "", message ? 26 : 22, MenuStyle.ink, TextAnchor.MiddleCenter, bold: true);
        if (message) messageText.rectTransform.stretch(34, 84, 34, 26);
        else messageText.rectTransform.place(new Vector2(0.5f, 1), new Vector2(470, 70), new Vector2(0, -16));
        messageText.sceneObject.SetActive(variant != Variant.Side);
        continueButton = message
            ? PrimaryButton.create(c, "ContinueButton", "OK", null, new Vector2(0.5f, 0), new Vector2(160, 46), new Vector2(0, 30))
            : PrimaryButton.create(c, "ContinueButton", "OK", null, new Vector2(0.5f, 1), new Vector2(160, 46), new Vector2(0, -92));
        continueButton.sceneObject.SetActive(message);

        calibControls = UiFactory.rect("CalibControls", c);
        calibControls.stretch(26, 16, 26, variant == Variant.Side ? 20 : 90);
        var t = calibControls;
        var title = Label.localized(t, "CALIBRATION", 20, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        title.rectTransform.place(new Vector2(0, 1), new Vector2(300, 30), new Vector2(0, 0));
        sensitivitySlider = sliderRow(t, "SENSITIVITY", "Sensitivity", -38);
        camSmoothSlider = sliderRow(t, "CAMSMOOTH", "CamSmooth", -78);
        touchButton = SecondaryButton.create(t, "TouchButton", "TOUCH", IconKind.ArrowLeft, new Vector2(0, 1), new Vector2(150, 40), new Vector2(0, -122));
        tiltButton = SecondaryButton.create(t, "TiltButton", "TILT", IconKind.Retry, new Vector2(0, 1), new Vector2(150, 40), new Vector2(162, -122));
        restore = SecondaryButton.create(t, "RestoreButton", "RESTORE", null, new Vector2(0, 0), new Vector2(200, 44), new Vector2(0, 0));
        saveExit = PrimaryButton.create(t, "SaveExitButton", "SAVEEXIT", IconKind.Check, new Vector2(1, 0), new Vector2(230, 44), Vector2.Zero);
        close = RoundButton.create(c, "CloseButton", IconKind.Close, null, new Vector2(1, 1), new Vector2(-10, -10), 36);
        calibControls.sceneObject.SetActive(!message);
        close.sceneObject.SetActive(!message);

        if (message)
        {
            var hint = Label.plain(c, "", 13, MenuStyle.inkSoft, TextAnchor.MiddleCenter);
            hint.sceneObject.name = "TapHint";
            hint.sceneObject.AddComponent<UI.KeyHint>().key = "HINT_TUTORIAL";
            hint.rectTransform.place(new Vector2(0.5f, 0), new Vector2(520, 20), new Vector2(0, 8));
        }
    }

    static Slider sliderRow(RectTransform t, string key, string name, float y)
    {
        var label = Label.localized(t, key, 15, MenuStyle.inkSoft, TextAnchor.MiddleLeft);
        label.rectTransform.place(new Vector2(0, 1), new Vector2(200, 30), new Vector2(0, y));
        var s = UiFactory.slider(name, t, MenuStyle.iceLight, MenuStyle.ice, MenuStyle.white);
        s.GetComponent<RectTransform>()!.place(new Vector2(0, 1), new Vector2(250, 30), new Vector2(215, y));
        return s;
    }
}
