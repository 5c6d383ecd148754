/*
 * Builds the result screen's widgets once, in the constructor, and keeps them in readonly fields.
 * It holds no figures of the run: the number labels start at "0", the praise and goal labels
 * empty. The add methods then attach behaviour: addResultScreen hands the rows and labels to a
 * ResultScreen, addHistogram puts a HistogramView on the chart's rectangle, and addRevive ties the
 * revive button to a VideoAd. Repeating one of these calls on the same screen would attach a
 * second set. The menu and retry buttons get no listener here, so the caller wires them.
 */
using PowderRun.Online;
using PowderRun.UI.Result;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>
/// The result screen: a card with the run's rows (distance, praise, best, stars, goal, buttons) revealed
/// one after the other, and a card with the distance histogram. Both cards sit above the advertising
/// banner's strip at the bottom.
/// </summary>
public sealed class DieScreen
{
    /// <summary>
    /// Sizes both row arrays and bounds the building loop. The constructor also addresses rows by
    /// the fixed indices 0 to 6, so a change here means going through those and rowHeights as well.
    /// </summary>
    public const int ROWS = 7;
    /// <summary>How far the cards sit above the middle, clear of the banner below them.</summary>
    public const float ABOVE_BANNER = 20f;
    /// <summary>
    /// Preferred height of each row from top to bottom, read with the same index as rects. It needs
    /// at least ROWS entries, or the constructor runs past its end.
    /// </summary>
    static readonly float[] rowHeights = { 84, 30, 28, 34, 24, 24, 118 };

    public readonly RectTransform root;
    public readonly RectTransform[] rects = new RectTransform[ROWS];
    public readonly CanvasGroup[] canvasGroups = new CanvasGroup[ROWS];
    public readonly Text meterText, meterUnitText, starText, meterPraise, goalPraise, goalProgress, bestScore;
    public readonly VerticalLayoutGroup verticalLayoutGroup;
    public readonly SceneObject[] bestDisplayObjects;
    public readonly RectTransform histogram;
    /// <summary>The chart's title: whose runs it shows.</summary>
    public readonly Text histogramTitle;
    public readonly Button menu, retry, revive;

    public DieScreen(RectTransform r)
    {
        root = r;
        // Centred 196 left of the middle and 360 wide, the card spans -376 to -16; the histogram
        // card, 330 wide at 182, spans 17 to 347, which leaves a gap of 33 between them.
        var left = Card.panel(r, "ResultCard", new Vector2(0.5f, 0.5f), new Vector2(360, 390), new Vector2(-196, ABOVE_BANNER));
        var rows = UiFactory.rect("Rows", left);
        rows.stretch(20, 16, 20, 16);
        verticalLayoutGroup = rows.sceneObject.AddComponent<VerticalLayoutGroup>();
        verticalLayoutGroup.spacing = 6;
        // The group is handed on switched off, so it does not arrange the rows while it stays that
        // way; whoever enables it sets their positions.
        verticalLayoutGroup.enabled = false;
        for (int i = 0; i < ROWS; i++)
        {
            var row = UiFactory.rect("Row" + i, rows);
            // The height is only a wish that the layout group reads; the row's own rectangle is
            // not sized here.
            row.sceneObject.AddComponent<LayoutElement>().preferredHeight = rowHeights[i];
            // A group per row lets a whole row fade as one, whatever labels or buttons it holds.
            canvasGroups[i] = row.sceneObject.AddComponent<CanvasGroup>();
            rects[i] = row;
        }

        var distLabel = Label.localized(rects[0], "YOURDIST", 13, MenuStyle.inkSoft, TextAnchor.UpperCenter, bold: true);
        // Keeps 62 units free below, so the caption gets the top 22 of the row's 84.
        distLabel.rectTransform.stretch(0, 62, 0, 0);
        // the white meters need a coloured band behind them to read on the white card
        var band = UiFactory.image("MeterBand", rects[0], MenuStyle.ice, Sprite.rounded(14));
        band.gradientBottom = MenuStyle.iceDeep;
        band.raycastTarget = false;
        // Keeps 18 units free at the top for the caption and covers the lower 66. The band is
        // created before the meter labels because later siblings are drawn over earlier ones.
        band.rectTransform.stretch(0, 0, 0, 18);
        meterText = Label.shadowed(Label.plain(rects[0], "0", 58, MenuStyle.white, TextAnchor.LowerRight, bold: true), -2.5f);
        // With a centred pivot, 14 less height and a shift of 7 down trim only the top: in the 84
        // high row the number's box runs from 0 to 70.
        Layout.span(meterText.rectTransform, new Vector2(0, 0), new Vector2(0.62f, 1), new Vector2(0, -14), new Vector2(0, -7));
        meterUnitText = Label.localized(rects[0], "METER_UNIT", 28, MenuStyle.white, TextAnchor.LowerLeft, bold: true);
        meterUnitText.shadowColor = MenuStyle.textShadow;
        // The box runs from 8 to 70, the same top as the number's but a higher bottom edge, which
        // lifts the smaller unit towards the big digits' baseline.
        Layout.span(meterUnitText.rectTransform, new Vector2(0.64f, 0), new Vector2(1, 1), new Vector2(0, -22), new Vector2(0, -3));

        meterPraise = Label.plain(rects[1], "", 20, MenuStyle.iceDeep, TextAnchor.MiddleCenter, bold: true);
        var bestLabel = Label.localized(rects[2], "BESTSCORE", 15, MenuStyle.inkSoft, TextAnchor.MiddleRight);
        // Takes 6 off the width and shifts by half of that, so the caption ends 6 left of the
        // middle; the score beside it mirrors this and starts 6 right of it.
        Layout.span(bestLabel.rectTransform, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(-6, 0), new Vector2(-3, 0));
        bestScore = Label.plain(rects[2], "0", 17, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        Layout.span(bestScore.rectTransform, new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(-6, 0), new Vector2(3, 0));
        // Caption and number travel together so that both can be shown or hidden as one.
        bestDisplayObjects = new[] { bestLabel.sceneObject, bestScore.sceneObject };

        var starIcon = UiFactory.icon("StarIcon", rects[3], IconKind.Star, MenuStyle.gold);
        starIcon.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(26, 26), new Vector2(-40, 0));
        var starsLabel = Label.localized(rects[3], "STARSGOT", 14, MenuStyle.inkSoft, TextAnchor.MiddleRight);
        // Ends 60 left of the middle, clear of the star icon, which covers -53 to -27 (26 wide,
        // centred at -40).
        Layout.span(starsLabel.rectTransform, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(-60, 0), new Vector2(-30, 0));
        starText = Label.plain(rects[3], "0", 20, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        Layout.span(starText.rectTransform, new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(-24, 0), new Vector2(-12, 0));

        goalPraise = Label.plain(rects[4], "", 15, MenuStyle.inkSoft, TextAnchor.MiddleCenter);
        goalProgress = Label.plain(rects[5], "", 15, MenuStyle.inkSoft, TextAnchor.MiddleCenter);

        // Revive hangs from the row's top edge and the other two stand on its bottom edge. In the
        // 118 high row it takes 68 to 116 and they take 4 to 50, so they don't overlap.
        revive = PrimaryButton.create(rects[6], "ReviveButton", "REVIVE", IconKind.Video, new Vector2(0.5f, 1), new Vector2(250, 48), new Vector2(0, -2), MenuStyle.gold, MenuStyle.goldDeep);
        menu = SecondaryButton.create(rects[6], "MenuButton", "MENU", IconKind.Home, new Vector2(0, 0), new Vector2(150, 46), new Vector2(0, 4));
        retry = PrimaryButton.create(rects[6], "RetryButton", "RETRY", IconKind.Retry, new Vector2(1, 0), new Vector2(150, 46), new Vector2(0, 4));

        var right = Card.panel(r, "HistogramCard", new Vector2(0.5f, 0.5f), new Vector2(330, 390), new Vector2(182, ABOVE_BANNER));
        histogramTitle = Label.localized(right, "HISTOGRAM", 18, MenuStyle.ink, TextAnchor.MiddleCenter, bold: true);
        histogramTitle.rectTransform.place(new Vector2(0.5f, 1), new Vector2(300, 34), new Vector2(0, -14));
        histogram = UiFactory.rect("Histogram", right);
        histogram.stretch(28, 64, 28, 70);
    }

    /// <summary>The reveal of the rows and the run's figures.</summary>
    public ResultScreen addResultScreen()
    {
        var rs = root.sceneObject.AddComponent<ResultScreen>();
        rs.rects = rects;
        rs.canvasGroups = canvasGroups;
        rs.meterText = meterText; rs.meterUnitText = meterUnitText; rs.starText = starText;
        rs.meterPraise = meterPraise; rs.goalPraise = goalPraise; rs.goalProgress = goalProgress; rs.bestScore = bestScore;
        rs.verticalLayoutGroup = verticalLayoutGroup;
        rs.bestDisplayObjects = bestDisplayObjects;
        // ResultScreen gets the title's localization component, not its Text, so the title has to
        // remain a label that carries one.
        rs.chartTitle = histogramTitle.GetComponent<UI.Language.LocalizationText>();
        return rs;
    }

    /// <summary>The histogram of the ranking's distances, this run counted in and marked.</summary>
    public HistogramView addHistogram()
    {
        var hv = histogram.sceneObject.AddComponent<HistogramView>();
        // Evaluated when the view asks for its data, not here, so a ranking result or a value of
        // hv.me that is set later is still picked up.
        hv.resultSource = () => RunChart.withRun(RegisterMeter.jsonResult, hv.me);
        hv.animationTime = 2f;
        hv.cursor = UiTexture.of(markerTexture());
        hv.highlightColor = MenuStyle.gold;
        hv.barColor = ColorF.fromHex("#A9D3F2");
        hv.axisColor = MenuStyle.inkSoft;
        hv.labelFontSize = 11;
        return hv;
    }

    /// <summary>The revive button opens the rewarded video; without advertising it does nothing.</summary>
    public VideoAd? addRevive(AdManager? ads)
    {
        // Without an ad manager neither component nor listener is added, and the caller gets null.
        // The button itself stays as it is; hiding it is up to the caller.
        if (ads == null) return null;
        var va = revive.sceneObject.AddComponent<VideoAd>();
        va.adManager = ads;
        revive.onClick.AddListener(va.showRewardedVideo);
        return va;
    }

    /// <summary>An upward-pointing pin for the histogram's marker, white (the image tints it).</summary>
    static Texture2D markerTexture()
    {
        const int size = 32;
        var t = new Texture2D(size, size) { name = "HistogramCursor" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // a triangle with its tip at the top centre, edges softened over a pixel
                float half = (y + 0.5f) / size * (size * 0.5f);
                // Distance inside the slanted edge, in pixels; half grows by 0.5 per row. At y =
                // 0, half is 0.25 and the column x = 15 lies 0.5 off centre, so d is -0.25 and the
                // alpha 0.25. At y = 31, half is 15.75 and even x = 0 gets 0.75.
                float d = half - MathF.Abs(x + 0.5f - size * 0.5f);
                // The loop counts y down from the tip while texture rows count up from the bottom,
                // hence the flip: y = 0 is written to row 31.
                t.SetPixel(x, size - 1 - y, new ColorF(1f, 1f, 1f, Mathf.Clamp01(d + 0.5f)));
            }
        // SetPixel changes only the copy in memory; Apply uploads it for drawing.
        t.Apply();
        return t;
    }
}
