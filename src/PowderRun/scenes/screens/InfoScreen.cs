/*
 * Builds the help page as one scrolling column: how to play, a table of controls, then the
 * credits. The table is driven by CONTROLS: each entry becomes a row with a caption, a keyboard
 * text and a gamepad text. The row and cell helpers give the rows one height and the columns
 * shared edges. The key texts are filled in during construction and also handed to a ControlsHelp
 * component on the root, which can then rewrite them.
 */
using PowderRun.UI;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>
/// The information page: how to play, the controls (each action with its keys and gamepad buttons) and
/// the credits, scrolling in one card under the header with the balance.
/// </summary>
public sealed class InfoScreen
{
    /// <summary>The Controls table's rows and their caption keys (the keys and buttons come from the player's bindings).</summary>
    public static readonly (ControlsHelp.Row row, string caption)[] CONTROLS =
    {
        (ControlsHelp.Row.Steer, "CTRL_STEER"),
        (ControlsHelp.Row.Confirm, "CTRL_CONFIRM"),
        (ControlsHelp.Row.Back, "CTRL_BACK"),
        (ControlsHelp.Row.Pause, "CTRL_PAUSE"),
        (ControlsHelp.Row.Fullscreen, "CTRL_FULLSCREEN"),
        (ControlsHelp.Row.Screenshot, "CTRL_SCREENSHOT"),
    };

    /// <summary>
    /// Fixed height of the head row and the control rows alike; the seven rows take 182 units,
    /// without the spacing between them.
    /// </summary>
    public const float CONTROL_ROW_HEIGHT = 26f;

    public readonly RectTransform root;
    public readonly PageHeader header;
    public readonly Button back, statistics;
    public readonly ScrollView scroll;
    /// <summary>The Controls table's rows (the header row first).</summary>
    public readonly RectTransform[] controlRows = new RectTransform[CONTROLS.Length + 1];

    public InfoScreen(RectTransform r)
    {
        root = r;
        header = new PageHeader(r, "INFO");
        back = header.back;
        // Anchored to the top right corner, it keeps 176 units free between itself and the right
        // edge.
        statistics = SecondaryButton.create(r, "StatisticsButton", "STATISTICS", IconKind.Chart, new Vector2(1, 1), new Vector2(170, 44), new Vector2(-176, -20));
        var c = Card.panel(header.body, "InfoCard", new Vector2(0.5f, 0), new Vector2(740, 344), Vector2.Zero);
        scroll = UiFactory.scrollView("InfoScroll", c, out var content, out var layout);
        // Insets the scroll area within the 740 by 344 card, leaving 680 by 312 for the view.
        scroll.GetComponent<RectTransform>()!.stretch(30, 16, 30, 16);
        layout.spacing = 8;
        layout.padding = new UiPadding(0, 0, 6, 12);
        // The layout stacks the content's children in the order they are created, so the order of
        // the calls from here on is the order on the page.
        Label.localized(content, "HOWTOPLAY", 22, MenuStyle.ink, TextAnchor.UpperLeft, bold: true);
        // the steering keys in the text are the player's own
        var how = Label.plain(content, "", 16, MenuStyle.inkSoft, TextAnchor.UpperLeft);
        how.sceneObject.name = "HOWTOPLAY_TEXT";
        // The label starts empty and KeyHint supplies its text from this key; a plain localized
        // label would not put in the player's keys.
        how.sceneObject.AddComponent<KeyHint>().key = "HOWTOPLAY_TEXT";
        how.lineSpacing = 1.12f;

        Label.localized(content, "CONTROLS", 22, MenuStyle.ink, TextAnchor.UpperLeft, bold: true, name: "ControlsTitle");
        // Index 0 is the head, so control i goes to index i + 1 and the array needs one place more
        // than CONTROLS.
        controlRows[0] = row(content, "ControlsHead", true);
        cell(controlRows[0], 0, Label.localized(controlRows[0], "CTRL_ACTION", 14, MenuStyle.inkSoft, TextAnchor.MiddleLeft, bold: true));
        cell(controlRows[0], 1, Label.localized(controlRows[0], "CTRL_KEYBOARD", 14, MenuStyle.inkSoft, TextAnchor.MiddleLeft, bold: true));
        cell(controlRows[0], 2, Label.localized(controlRows[0], "CTRL_GAMEPAD", 14, MenuStyle.inkSoft, TextAnchor.MiddleLeft, bold: true));
        var help = r.sceneObject.AddComponent<ControlsHelp>();
        for (int i = 0; i < CONTROLS.Length; i++)
        {
            var (which, caption) = CONTROLS[i];
            var rr = controlRows[i + 1] = row(content, "Control" + i, i % 2 == 0);
            cell(rr, 0, Label.localized(rr, caption, 15, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true));
            var keys = Label.plain(rr, ControlsHelp.keyboard(which), 15, MenuStyle.ink, TextAnchor.MiddleLeft);
            var pad = Label.plain(rr, ControlsHelp.gamepad(which), 15, MenuStyle.ink, TextAnchor.MiddleLeft);
            cell(rr, 1, keys);
            cell(rr, 2, pad);
            // Indexed by the enum's value, not by i, so CONTROLS can be reordered without mixing
            // up the texts. A new Row value needs a place in both of the component's arrays.
            help.keyboardTexts[(int)which] = keys;
            help.padTexts[(int)which] = pad;
        }

        Label.localized(content, "CREDITS", 22, MenuStyle.ink, TextAnchor.UpperLeft, bold: true);
        var credits = Label.localized(content, "CREDITS_TEXT", 16, MenuStyle.inkSoft, TextAnchor.UpperLeft);
        credits.lineSpacing = 1.12f;
    }

    // the three columns: action, keyboard, gamepad
    static readonly float[] columnStarts = { 0f, 0.36f, 0.7f };

    static RectTransform row(RectTransform content, string name, bool shaded)
    {
        // An unshaded row still gets an image, only a clear one, so that both kinds have the same
        // structure and can carry the layout height.
        var img = UiFactory.image(name, content, shaded ? new ColorF(0.84f, 0.92f, 0.98f, 0.55f) : ColorF.clear, Sprite.rounded(6));
        // Keeps the row's background from catching the pointer meant for the scroll view.
        img.raycastTarget = false;
        img.sceneObject.AddComponent<LayoutElement>().preferredHeight = CONTROL_ROW_HEIGHT;
        return img.rectTransform;
    }

    static void cell(RectTransform row, int column, Text t)
    {
        // A column ends where the next one starts, and the last at the row's right edge: column 1
        // runs from 0.36 to 0.7, column 2 from 0.7 to 1.
        float end = column + 1 < columnStarts.Length ? columnStarts[column + 1] : 1f;
        // With a centred pivot, 14 less width and a shift of 3 right give a margin of 10 on the
        // left and 4 on the right.
        Layout.span(t.rectTransform, new Vector2(columnStarts[column], 0f), new Vector2(end, 1f), new Vector2(-14, 0), new Vector2(3, 0));
    }
}
