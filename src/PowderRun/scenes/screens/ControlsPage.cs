using PowderRun.UI.Settings;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>
/// The bindings part of the settings' Controls tab, under its steering row: column captions, a scrolling
/// table (each action with its two keys and its pad button, each a cell to click and rebind), the line
/// that says what a rebinding did, and "Restore defaults".
/// </summary>
public sealed class ControlsPage
{
    /// <summary>Where the table starts under the steering row, and its parts' heights (UI units).</summary>
    public const float TOP = 46f, CAPTION_HEIGHT = 18f, ROW_HEIGHT = 34f, FOOTER_HEIGHT = 34f;
    /// <summary>The x of the cells: key 1, key 2, pad button (the action's name fills the left).</summary>
    public static readonly float[] CELL_X = { 300f, 420f, 540f };
    public const float CELL_WIDTH = 110f;

    public readonly ScrollView scroll;
    public readonly RectTransform content;
    public readonly Text message;
    public readonly Button restore;
    /// <summary>Every cell: the action, the slot (0, 1 keys; <see cref="Actions.KEY_SLOTS"/> the pad button), its button and text.</summary>
    public readonly List<(GameAction action, int slot, Button button, Text text)> cells = new();

    public ControlsPage(RectTransform page)
    {
        var head = UiFactory.rect("BindingsHead", page);
        Layout.span(head, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, CAPTION_HEIGHT), new Vector2(0, -TOP), new Vector2(0.5f, 1));
        caption(head, "CTRL_ACTION", 0f, 280f);
        caption(head, "CTRL_KEYBOARD", CELL_X[0], CELL_WIDTH * 2 + 10f);
        caption(head, "CTRL_GAMEPAD", CELL_X[2], CELL_WIDTH);

        scroll = UiFactory.scrollView("Bindings", page, out content, out _);
        scroll.GetComponent<RectTransform>()!.stretch(0, FOOTER_HEIGHT + 6f, 0, TOP + CAPTION_HEIGHT + 2f);
        foreach (var a in Actions.all) row(a);

        var footer = UiFactory.rect("BindingsFooter", page);
        Layout.span(footer, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, FOOTER_HEIGHT), Vector2.Zero, new Vector2(0.5f, 0));
        message = Label.plain(footer, "", 14, MenuStyle.iceDeep, TextAnchor.MiddleLeft, bold: true);
        message.sceneObject.name = "BindingMessage";
        message.rectTransform.stretch(0, 0, 200, 0);
        restore = SecondaryButton.create(footer, "RestoreBindings", "RESTORE", null, new Vector2(1, 0.5f), new Vector2(190, FOOTER_HEIGHT), Vector2.Zero);
    }

    static void caption(RectTransform head, string key, float x, float width)
    {
        var t = Label.localized(head, key, 12, MenuStyle.inkSoft, TextAnchor.MiddleLeft, bold: true);
        t.rectTransform.place(new Vector2(0, 0.5f), new Vector2(width, CAPTION_HEIGHT), new Vector2(x, 0));
    }

    void row(GameAction a)
    {
        var r = UiFactory.image("Binding" + a, content, (int)a % 2 == 0 ? new ColorF(0.84f, 0.92f, 0.98f, 0.55f) : ColorF.clear, Sprite.rounded(6));
        r.raycastTarget = false;
        r.sceneObject.AddComponent<LayoutElement>().preferredHeight = ROW_HEIGHT;
        var name = Label.localized(r, BindingsUI.actionKey(a), 15, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        name.rectTransform.place(new Vector2(0, 0.5f), new Vector2(280, ROW_HEIGHT), new Vector2(8, 0));
        for (int slot = 0; slot <= Actions.KEY_SLOTS; slot++)
        {
            var b = UiFactory.button(slot < Actions.KEY_SLOTS ? "Key" + (slot + 1) : "Pad", r, MenuStyle.white, Sprite.rounded(8));
            var img = (Image)b.targetGraphic!;
            img.outlineColor = MenuStyle.iceLight; img.outlineWidth = 1.5f;
            b.GetComponent<RectTransform>()!.place(new Vector2(0, 0.5f), new Vector2(CELL_WIDTH, ROW_HEIGHT - 6f), new Vector2(CELL_X[slot], 0));
            var t = Label.plain(b, "", 15, MenuStyle.ink, TextAnchor.MiddleCenter, bold: true);
            t.rectTransform.stretch(4, 0, 4, 0);
            cells.Add((a, slot, b, t));
        }
    }

    /// <summary>Gives the table its behaviour: a <see cref="BindingsUI"/> on the page, every cell and the restore button wired.</summary>
    public BindingsUI wire(SceneObject page)
    {
        var ui = page.AddComponent<BindingsUI>();
        ui.message = message;
        foreach (var (action, slot, button, text) in cells) ui.add(action, slot, button, text);
        restore.onClick.AddListener(ui.restoreDefaults);
        return ui;
    }
}
