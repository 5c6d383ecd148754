/*
 * Builds the leaderboard's widgets and returns them bound to a LeaderboardScreen, with the canvas
 * hidden. The rank, distance, date and player labels are created empty, since this code reads no
 * scores; it makes one row for each place the local leaderboard can hold. The caller keeps the
 * returned component, which refers to the canvas, rows, buttons and empty notice.
 */
using PowderRun.Online;
using PowderRun.UI.Result;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>The leaderboard: a card over a dimmed backdrop with the best local runs, the player's name and a close button.</summary>
public static class LeaderboardPanel
{
    /// <summary>
    /// Each call builds a new canvas and component. The play service may be null and is stored
    /// unchecked.
    /// </summary>
    public static LeaderboardScreen build(PlayServiceManager? playService)
    {
        var canvas = UiFactory.canvas("LeaderboardCanvas", 80);
        // The component gets an object of its own, apart from the canvas, so it stays active while
        // the canvas is switched off.
        var o = new SceneObject("LeaderboardScreen");
        var ls = o.AddComponent<LeaderboardScreen>();
        ls.playService = playService;
        ls.screen = canvas.sceneObject;
        // Created before the card, so that the card is drawn over it and receives the clicks on
        // its own area.
        ls.backdropButton = Card.backdrop(canvas);
        var card = UiFactory.image("Card", canvas, MenuStyle.panel, Sprite.rounded(MenuStyle.PANEL_RADIUS));
        card.shadowColor = MenuStyle.shadow; card.shadowSoftness = 12; card.shadowOffset = new Vector2(0, -5);
        card.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(420, 380), Vector2.Zero);
        var trophy = UiFactory.icon("Trophy", card, IconKind.Trophy, MenuStyle.gold);
        trophy.rectTransform.place(new Vector2(0f, 1f), new Vector2(30, 30), new Vector2(24, -20));
        var title = Label.localized(card, "LEADERBOARD", 24, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        title.rectTransform.place(new Vector2(0f, 1f), new Vector2(300, 34), new Vector2(62, -18));
        var sub = Label.localized(card, "LEADERBOARD_LOCAL", 13, MenuStyle.inkSoft, TextAnchor.MiddleLeft);
        sub.rectTransform.place(new Vector2(0f, 1f), new Vector2(330, 20), new Vector2(62, -50));
        ls.playerText = UiFactory.text("Player", card, "", 13, MenuStyle.iceDeep, TextAnchor.MiddleRight, bold: true);
        ls.playerText.rectTransform.place(new Vector2(1f, 1f), new Vector2(150, 20), new Vector2(-24, -50));
        ls.closeButton = RoundButton.close(card, 34, new Vector2(-16, -16), 9);

        var list = UiFactory.rect("Rows", card);
        // Leaves 82 units at the top for the heading, whose last line ends at 70, and 20 at the
        // bottom; the 380 high card thus gives the list 278.
        list.stretch(24, 20, 24, 82);
        // The list's height suits up to ten rows: they need 9 * 27.5 + 26 = 273.5 of the 278
        // units, while an eleventh would reach 301. A larger capacity needs a taller card or a
        // smaller pitch.
        var rows = new LeaderboardScreen.Row[LocalLeaderboard.DEFAULT_CAPACITY];
        for (int i = 0; i < rows.Length; i++)
        {
            var r = UiFactory.image("Row" + i, list, i % 2 == 0 ? new ColorF(0.84f, 0.92f, 0.98f, 0.55f) : ColorF.clear, Sprite.rounded(6));
            r.raycastTarget = false;
            // Both anchors lie on the list's top edge, so the 26 is the actual height and the top
            // pivot makes the offset the row's upper edge. Row 3 starts 82.5 down, and 1.5 units
            // stay free between rows.
            Layout.span(r.rectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, 26), new Vector2(0, -i * 27.5f), new Vector2(0.5f, 1f));
            // The first three places are gold. The colour is fixed by position, so the rows have
            // to be filled in rank order.
            var rank = UiFactory.text("Rank", r, "", 15, i < 3 ? MenuStyle.goldDeep : MenuStyle.inkSoft, TextAnchor.MiddleCenter, bold: true);
            Layout.span(rank.rectTransform, new Vector2(0f, 0f), new Vector2(0.14f, 1f), Vector2.Zero, Vector2.Zero);
            var meters = UiFactory.text("Meters", r, "", 16, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
            Layout.span(meters.rectTransform, new Vector2(0.16f, 0f), new Vector2(0.6f, 1f), Vector2.Zero, Vector2.Zero);
            var date = UiFactory.text("Date", r, "", 13, MenuStyle.inkSoft, TextAnchor.MiddleRight);
            Layout.span(date.rectTransform, new Vector2(0.6f, 0f), new Vector2(0.97f, 1f), Vector2.Zero, Vector2.Zero);
            rows[i] = new LeaderboardScreen.Row(r.sceneObject, rank, meters, date);
        }
        ls.rows = rows;
        var empty = Label.localized(list, "NO_SCORES", 16, MenuStyle.inkSoft, TextAnchor.MiddleCenter);
        // The notice lies in the same rectangle as the rows and starts out active; showing it only
        // for an empty list is left to LeaderboardScreen.
        ls.emptyText = empty.sceneObject;
        // Hides the finished panel, backdrop included, so building it ahead of time neither shows
        // it nor blocks clicks.
        canvas.sceneObject.SetActive(false);
        return ls;
    }
}
