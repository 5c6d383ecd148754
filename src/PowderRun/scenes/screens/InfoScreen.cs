using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>The information page: how to play and the credits, scrolling in one card under the header with the balance.</summary>
public sealed class InfoScreen
{
    public readonly RectTransform root;
    public readonly PageHeader header;
    public readonly Button back, statistics;
    public readonly ScrollView scroll;

    public InfoScreen(RectTransform r)
    {
        root = r;
        header = new PageHeader(r, "INFO");
        back = header.back;
        statistics = SecondaryButton.create(r, "StatisticsButton", "STATISTICS", IconKind.Chart, new Vector2(1, 1), new Vector2(170, 44), new Vector2(-176, -20));
        var c = Card.panel(header.body, "InfoCard", new Vector2(0.5f, 0), new Vector2(740, 344), Vector2.Zero);
        scroll = UiFactory.scrollView("InfoScroll", c, out var content, out var layout);
        scroll.GetComponent<RectTransform>()!.stretch(30, 16, 30, 16);
        layout.spacing = 8;
        layout.padding = new UiPadding(0, 0, 6, 12);
        Label.localized(content, "HOWTOPLAY", 22, MenuStyle.ink, TextAnchor.UpperLeft, bold: true);
        var how = Label.localized(content, "HOWTOPLAY_TEXT", 16, MenuStyle.inkSoft, TextAnchor.UpperLeft);
        how.lineSpacing = 1.12f;
        Label.localized(content, "CREDITS", 22, MenuStyle.ink, TextAnchor.UpperLeft, bold: true);
        var credits = Label.localized(content, "CREDITS_TEXT", 16, MenuStyle.inkSoft, TextAnchor.UpperLeft);
        credits.lineSpacing = 1.12f;
    }
}
