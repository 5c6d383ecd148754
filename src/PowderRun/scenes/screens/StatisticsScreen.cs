/*
 * Lays out the whole statistics page in the constructor and hands its texts, rows and chart to a
 * StatisticsView on the same root object. No statistic is read here: the texts start empty or as
 * "0", and the view holds the references through which they can be filled. The repeated rows get
 * their position from their index, with negative y running down from the card's top. Row counts,
 * steps and card heights therefore depend on one another and have to be changed together.
 */
using PowderRun.UI;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>
/// The statistics page under the header with the balance: the lifetime totals on the left, each biome
/// kind's best and average distance in the middle, the last runs' chart and the distance goals on the right.
/// </summary>
public sealed class StatisticsScreen
{
    /// <summary>
    /// Seven rows are what the card holds: the last starts at -64 - 6 * 38 = -292 and ends at -328,
    /// within the height of 342. An eighth would end at -366.
    /// </summary>
    public const int BIOME_ROWS = 7;
    /// <summary>
    /// The sixth row starts at -36 - 5 * 23.5 = -153.5 and ends at -177.5, within the card's 182. A
    /// seventh would end at -201.
    /// </summary>
    public const int GOAL_ROWS = 6;

    public readonly RectTransform root;
    public readonly PageHeader header;
    public readonly Button back;
    public readonly StatisticsView view;

    public StatisticsScreen(RectTransform r)
    {
        root = r;
        header = new PageHeader(r, "STATISTICS");
        back = header.back;
        view = r.sceneObject.AddComponent<StatisticsView>();

        var totals = Card.panel(header.body, "TotalsCard", new Vector2(0, 0), new Vector2(236, 342), Vector2.Zero);
        // The order is tied to the assignments after the loop, which pick the values by index.
        // Inserting a key means renumbering those and checking the height: the eighth row already
        // ends at -14 - 7 * 39.5 - 36 = -326.5 of 342.
        string[] keys = { "STATS_RUNS", "STATS_DISTANCE", "STATS_TIME", "STATS_STARS_EARNED", "STATS_STARS_SPENT", "STATS_ROCKS", "STATS_TREES", "STATS_REVIVES" };
        var values = new Text[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var row = UiFactory.image("Row" + i, totals, i % 2 == 0 ? new ColorF(0.84f, 0.92f, 0.98f, 0.55f) : ColorF.clear, Sprite.rounded(6));
            row.raycastTarget = false;
            // The row is anchored to both sides of the card, so the width of -24 means 12 units of
            // margin left and right: 236 - 24 = 212. A step of 39.5 with rows 36 high leaves gaps
            // of 3.5.
            Layout.span(row.rectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(-24, 36), new Vector2(0, -14 - i * 39.5f), new Vector2(0.5f, 1));
            var label = Label.localized(row, keys[i], 13, MenuStyle.inkSoft, TextAnchor.MiddleLeft);
            // Label and value boxes overlap in the middle of the row, which works because one is
            // flush left and the other flush right.
            label.rectTransform.stretch(10, 0, 80, 0);
            values[i] = Label.plain(row, "0", 16, MenuStyle.ink, TextAnchor.MiddleRight, bold: true);
            values[i].rectTransform.stretch(90, 0, 10, 0);
        }
        view.runs = values[0]; view.distance = values[1]; view.time = values[2]; view.starsEarned = values[3];
        view.starsSpent = values[4]; view.rocks = values[5]; view.trees = values[6]; view.revives = values[7];

        // Starts at 244, which is the 236 width of the totals card plus a gap of 8.
        var biomes = Card.panel(header.body, "BiomeCard", new Vector2(0, 0), new Vector2(268, 342), new Vector2(244, 0));
        var bTitle = Label.localized(biomes, "STATS_BIOMES", 16, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        bTitle.rectTransform.place(new Vector2(0, 1), new Vector2(220, 26), new Vector2(16, -12));
        var bestHead = Label.localized(biomes, "STATS_BEST", 11, MenuStyle.inkSoft, TextAnchor.MiddleRight, bold: true);
        // The headings are placed from the card's edge and the columns from the row's edge, which
        // lies 10 further in. Hence -84 here against -74 for the best column, and -14 against -4
        // for the average.
        bestHead.rectTransform.place(new Vector2(1, 1), new Vector2(70, 16), new Vector2(-84, -44));
        var avgHead = Label.localized(biomes, "STATS_AVERAGE", 11, MenuStyle.inkSoft, TextAnchor.MiddleRight, bold: true);
        avgHead.rectTransform.place(new Vector2(1, 1), new Vector2(70, 16), new Vector2(-14, -44));
        var biomeRows = new StatisticsView.BiomeRow[BIOME_ROWS];
        for (int i = 0; i < BIOME_ROWS; i++)
        {
            var row = UiFactory.image("Biome" + i, biomes, i % 2 == 0 ? new ColorF(0.84f, 0.92f, 0.98f, 0.55f) : ColorF.clear, Sprite.rounded(6));
            row.raycastTarget = false;
            Layout.span(row.rectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(-20, 36), new Vector2(0, -64 - i * 38f), new Vector2(0.5f, 1));
            var name = Label.plain(row, "", 12, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
            // A long name runs on past its box instead of wrapping onto a second line in the
            // 36-unit row.
            name.horizontalOverflow = HorizontalWrapMode.Overflow;
            name.rectTransform.stretch(8, 0, 146, 0);
            var best = Label.plain(row, "", 13, MenuStyle.ink, TextAnchor.MiddleRight, bold: true);
            // Pinned to the row's right edge at full height. This column covers 74 to 144 from
            // that edge and the average 4 to 70, while the name stops at 146.
            Layout.span(best.rectTransform, new Vector2(1, 0), new Vector2(1, 1), new Vector2(70, 0), new Vector2(-74, 0), new Vector2(1, 0.5f));
            var avg = Label.plain(row, "", 13, MenuStyle.inkSoft, TextAnchor.MiddleRight);
            Layout.span(avg.rectTransform, new Vector2(1, 0), new Vector2(1, 1), new Vector2(66, 0), new Vector2(-4, 0), new Vector2(1, 0.5f));
            // The row's object goes along with its texts, so a row can be hidden together with its
            // tinted background.
            biomeRows[i] = new StatisticsView.BiomeRow(row.sceneObject, name, best, avg);
        }
        view.biomeRows = biomeRows;

        var recentCard = Card.panel(header.body, "RecentCard", new Vector2(1, 1), new Vector2(220, 150), new Vector2(0, 0));
        var rTitle = Label.localized(recentCard, "STATS_RECENT", 14, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        rTitle.rectTransform.place(new Vector2(0, 1), new Vector2(150, 24), new Vector2(14, -8));
        view.recentTop = Label.plain(recentCard, "", 11, MenuStyle.inkSoft, TextAnchor.MiddleRight, bold: true);
        view.recentTop.rectTransform.place(new Vector2(1, 1), new Vector2(80, 24), new Vector2(-14, -8));
        var chart = UiFactory.rect("RecentChart", recentCard);
        chart.stretch(14, 14, 14, 40);
        view.recent = chart.sceneObject.AddComponent<RecentRunsChart>();
        // Lies over the chart's area, and both are left active here; which of them shows is up to
        // the view.
        view.empty = Label.localized(recentCard, "STATS_NONE", 12, MenuStyle.inkSoft, TextAnchor.MiddleCenter);
        view.empty.rectTransform.stretch(14, 20, 14, 40);

        var goals = Card.panel(header.body, "GoalCard", new Vector2(1, 0), new Vector2(220, 182), Vector2.Zero);
        var gTitle = Label.localized(goals, "STATS_ACHIEVEMENTS", 14, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        gTitle.rectTransform.place(new Vector2(0, 1), new Vector2(200, 24), new Vector2(14, -8));
        var goalRows = new StatisticsView.GoalRow[GOAL_ROWS];
        for (int i = 0; i < GOAL_ROWS; i++)
        {
            var row = UiFactory.rect("Goal" + i, goals);
            Layout.span(row, new Vector2(0, 1), new Vector2(1, 1), new Vector2(-28, 24), new Vector2(0, -36 - i * 23.5f), new Vector2(0.5f, 1));
            var icon = UiFactory.icon("Trophy", row, IconKind.Trophy, MenuStyle.gold);
            icon.rectTransform.place(new Vector2(0, 0.5f), new Vector2(18, 18), Vector2.Zero);
            var goal = Label.plain(row, "", 13, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
            goal.rectTransform.stretch(26, 0, 90, 0);
            var state = Label.plain(row, "", 12, MenuStyle.inkSoft, TextAnchor.MiddleRight);
            state.rectTransform.stretch(100, 0, 0, 0);
            // The trophy is passed too, so the view can change the icon as well as the two texts
            // of a goal.
            goalRows[i] = new StatisticsView.GoalRow(row.sceneObject, icon, goal, state);
        }
        view.goalRows = goalRows;
    }
}
