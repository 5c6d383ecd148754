namespace PowderRun.UI.Widgets;

/// <summary>
/// One row of a settings page: its caption at the left, a thin separator above every row but the first,
/// and the row's control (choices, a slider or a switch) starting at <see cref="CONTROL_X"/>.
/// </summary>
public sealed class SettingRow
{
    public const float HEIGHT = 62f, CONTROL_X = 300f;
    /// <summary>The row pitch of a page with five rows: the same card holds them a little closer.</summary>
    public const float COMPACT_HEIGHT = 52f;

    readonly RectTransform page;
    readonly int row;
    readonly float pitch;
    float top => -row * pitch;

    public SettingRow(RectTransform page, string key, int row, float pitch = HEIGHT)
    {
        this.page = page;
        this.row = row;
        this.pitch = pitch;
        var t = Label.localized(page, key, 18, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        t.rectTransform.place(new Vector2(0, 1), new Vector2(280, 40), new Vector2(0, top));
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.shrinkToFit = true;
        if (row > 0)
        {
            var sep = UiFactory.image("Separator", page, new ColorF(0.12f, 0.3f, 0.5f, 0.08f));
            sep.raycastTarget = false;
            Layout.span(sep.rectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1.5f), new Vector2(0, top + 11));
        }
    }

    /// <summary>A word to pick (the chosen one is shown bright and underlined by the page's selector).</summary>
    public Button choice(string name, string key, float x, out Text text)
    {
        var b = UiFactory.button(name, page, ColorF.clear, Sprite.rect);
        b.GetComponent<RectTransform>()!.place(new Vector2(0, 1), new Vector2(110, 40), new Vector2(x, top));
        text = Label.localized(b, key, 18, MenuStyle.iceDeep, TextAnchor.MiddleLeft, bold: true);
        return b;
    }

    /// <summary>The underline of the chosen word: left edge, just below the caption; the selector moves it under the choice.</summary>
    public RectTransform choiceUnderline(Button under)
    {
        var line = UiFactory.image("Underline", page, MenuStyle.ice, Sprite.pill);
        line.raycastTarget = false;
        var w = under.GetComponent<RectTransform>()!.sizeDelta.X;
        return Layout.place(line.rectTransform, Vector2.Zero, new Vector2(0f, 0.5f), new Vector2(w, 4f), new Vector2(0f, 5f));
    }

    public Slider slider(float min, float max)
    {
        var s = UiFactory.slider("Slider", page, MenuStyle.iceLight, MenuStyle.ice, MenuStyle.white);
        s.GetComponent<RectTransform>()!.place(new Vector2(0, 1), new Vector2(360, 40), new Vector2(CONTROL_X, top));
        s.minValue = min; s.maxValue = max;
        s.SetValueWithoutNotify(1f);
        return s;
    }

    /// <summary>An on/off switch: a pill track with a round knob (the toggle slides and tints them).</summary>
    public Button toggleSwitch(out Image track, out RectTransform knobRect)
    {
        var b = UiFactory.button("Switch", page, MenuStyle.iceLight, Sprite.pill);
        track = (Image)b.targetGraphic!;
        b.GetComponent<RectTransform>()!.place(new Vector2(0, 1), new Vector2(64, 34), new Vector2(CONTROL_X, top - 3));
        var knob = UiFactory.image("Knob", b, MenuStyle.white, Sprite.circle);
        knob.raycastTarget = false;
        knob.shadowColor = MenuStyle.shadow; knob.shadowSoftness = 3;
        knob.rectTransform.place(new Vector2(0, 0.5f), new Vector2(28, 28), new Vector2(3, 0));
        knobRect = knob.rectTransform;
        return b;
    }

    public Button button(string name, string key, IconKind icon, float width, float y)
        => SecondaryButton.create(page, name, key, icon, new Vector2(0, 1), new Vector2(width, 46), new Vector2(CONTROL_X, top + y));
}
