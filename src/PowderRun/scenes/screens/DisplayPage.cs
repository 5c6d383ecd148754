/*
 * Lays out the display settings in four rows and connects them to a DisplayUI. The constructor
 * only creates the controls, with empty stepper values and no listeners; wire then adds the
 * DisplayUI, hands it the labels and buttons, and turns clicks into calls on it. Until wire has
 * run, the controls do nothing.
 */
using PowderRun.UI.Settings;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>
/// The settings' Display tab: window mode (windowed or borderless fullscreen), window size and frame cap
/// as steppers (arrows either side of the value), vertical sync as a switch.
/// </summary>
public sealed class DisplayPage
{
    /// <summary>
    /// The stepper's width includes both arrows: 40 + 180 + 40 = 260, so the value's label gets
    /// what the arrows leave.
    /// </summary>
    public const float STEPPER_WIDTH = 260f, ARROW_SIZE = 40f;

    public readonly Text windowedText, borderlessText, sizeText, capText;
    public readonly Button windowedButton, borderlessButton, sizeLess, sizeMore, capLess, capMore, vsyncSwitch;
    public readonly RectTransform modeUnderline;
    readonly Image vsyncTrack;
    readonly RectTransform vsyncKnob;

    public DisplayPage(RectTransform page)
    {
        var mode = new SettingRow(page, "WINDOWMODE", 0);
        windowedButton = mode.choice("Windowed", "WINDOWED", SettingRow.CONTROL_X, out windowedText);
        borderlessButton = mode.choice("Borderless", "BORDERLESS", SettingRow.CONTROL_X + 150, out borderlessText);
        // Axis 0 is the horizontal one: this sets the choice's width to 200 and leaves its height
        // alone.
        borderlessButton.GetComponent<RectTransform>()!.SetSizeWithCurrentAnchors(0, 200);
        // The underline starts out under the windowed choice, whatever mode is in force; DisplayUI
        // receives it in wire.
        modeUnderline = mode.choiceUnderline(windowedButton);
        (sizeLess, sizeText, sizeMore) = stepper(page, "WindowSize", 1);
        // Only the constructor's effect on the page is wanted here, so the object is dropped. The
        // row number must equal the one given to the stepper above, or caption and arrows end up
        // on different rows.
        new SettingRow(page, "WINDOWSIZE", 1);
        vsyncSwitch = new SettingRow(page, "VSYNC", 2).toggleSwitch(out vsyncTrack, out vsyncKnob);
        (capLess, capText, capMore) = stepper(page, "FrameCap", 3);
        new SettingRow(page, "FRAMECAP", 3);
    }

    /// <summary>An arrow, the value and an arrow, on row <paramref name="row"/> of the page.</summary>
    static (Button less, Text value, Button more) stepper(RectTransform page, string name, int row)
    {
        // Rows go down from the page's top edge, so row 3 lies three row heights below it. This
        // relies on SettingRow using the same default height.
        float y = -row * SettingRow.HEIGHT;
        var less = RoundButton.create(page, name + "Less", IconKind.ArrowLeft, null, new Vector2(0, 1), new Vector2(SettingRow.CONTROL_X, y), ARROW_SIZE);
        var more = RoundButton.create(page, name + "More", IconKind.ArrowRight, null, new Vector2(0, 1), new Vector2(SettingRow.CONTROL_X + STEPPER_WIDTH - ARROW_SIZE, y), ARROW_SIZE);
        var value = Label.plain(page, "", 18, MenuStyle.ink, TextAnchor.MiddleCenter, bold: true);
        value.sceneObject.name = name + "Value";
        // Starts where the left arrow ends and is 180 wide, so it stops exactly where the right
        // arrow begins at CONTROL_X + 220.
        value.rectTransform.place(new Vector2(0, 1), new Vector2(STEPPER_WIDTH - 2 * ARROW_SIZE, 40), new Vector2(SettingRow.CONTROL_X + ARROW_SIZE, y));
        return (less, value, more);
    }

    /// <summary>Gives the page its behaviour: a <see cref="DisplayUI"/> on it with every control wired.</summary>
    public DisplayUI wire(SceneObject page, Func<Button, Image, RectTransform, ToggleUI> toggle)
    {
        // Call once per page: a second call would add another DisplayUI and another set of
        // listeners, and one click would then step twice.
        var ui = page.AddComponent<DisplayUI>();
        ui.windowedText = windowedText; ui.borderlessText = borderlessText; ui.modeUnderline = modeUnderline;
        ui.sizeText = sizeText; ui.sizeLess = sizeLess; ui.sizeMore = sizeMore;
        ui.capText = capText; ui.capLess = capLess; ui.capMore = capMore;
        // The caller's factory builds the toggle from button, track and knob; the click itself is
        // connected separately below.
        ui.vsyncToggle = toggle(vsyncSwitch, vsyncTrack, vsyncKnob);
        windowedButton.onClick.AddListener(() => ui.selectMode(WindowMode.Windowed));
        borderlessButton.onClick.AddListener(() => ui.selectMode(WindowMode.Borderless));
        sizeLess.onClick.AddListener(() => ui.stepSize(-1));
        sizeMore.onClick.AddListener(() => ui.stepSize(1));
        capLess.onClick.AddListener(() => ui.stepCap(-1));
        capMore.onClick.AddListener(() => ui.stepCap(1));
        vsyncSwitch.onClick.AddListener(ui.toggleVsync);
        return ui;
    }
}
