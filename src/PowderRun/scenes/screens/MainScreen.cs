/*
 * Builds the main menu's widgets under a root rectangle handed in by the caller and keeps the ones
 * other code has to reach. The constructor does the whole layout in one pass and connects a single
 * click handler, the one that closes the what's-new card; callers attach the others through the
 * public buttons. addTotals is a separate step that hangs one more component on the same root and
 * gives it the two counters the constructor made.
 */
using PowderRun.Player;
using PowderRun.UI;
using PowderRun.UI.Animation;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>The main menu: title, best distance, star balance, the quit button, the start button and its key hint, the menu buttons and the what's-new card.</summary>
public sealed class MainScreen
{
    public readonly RectTransform root;
    public readonly Text title, bestText, starText, hint;
    public readonly StarBalance balance;
    public readonly Button start, shop, settings, info, leaderboard, social, quit;
    public readonly PatchNote patchNote;
    public readonly Button patchNoteClose;

    public MainScreen(RectTransform r)
    {
        root = r;
        title = Label.shadowed(Label.localized(r, "TITLE", 56, MenuStyle.white, TextAnchor.MiddleCenter, bold: true), -3);
        title.rectTransform.place(new Vector2(0.5f, 1f), new Vector2(640, 76), new Vector2(0, -26));

        // Offsets run from the anchor corner, so (18, -18) goes right and down from the top left;
        // the star card mirrors it with (-18, -18) at the top right.
        var best = Card.create(r, "BestCard", new Vector2(0, 1), new Vector2(188, 54), new Vector2(18, -18), Sprite.pill);
        Card.badge(best, IconKind.Trophy, MenuStyle.gold, new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(7, 0));
        var bestLabel = Label.localized(best, "BEST", 12, MenuStyle.inkSoft, TextAnchor.LowerLeft, bold: true);
        // The left inset of 56 clears the badge, which starts at 7 and is 40 wide. The two
        // vertical insets split the card's height of 54: 54 - 28 - 6 leaves 20 for the caption, 54
        // - 4 - 24 leaves 26 for the distance.
        bestLabel.rectTransform.stretch(56, 28, 10, 6);
        bestText = Label.plain(best, "0 m", 22, MenuStyle.ink, TextAnchor.UpperLeft, bold: true);
        bestText.rectTransform.stretch(56, 4, 10, 24);

        var stars = Card.create(r, "StarCard", new Vector2(1, 1), new Vector2(150, 54), new Vector2(-18, -18), Sprite.pill);
        Card.badge(stars, IconKind.Star, MenuStyle.gold, new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(7, 0));
        starText = Label.plain(stars, "0", 24, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        starText.rectTransform.stretch(56, 0, 12, 0);
        balance = stars.sceneObject.AddComponent<StarBalance>();
        // addTotals hands this same label to MenuTotals as well, so two components hold it; keep
        // that in mind when changing how the balance is written.
        balance.text = starText;

        // the hint floats over bright snow, so it sits on a dark glass pill
        var hintPill = UiFactory.image("HintPill", r, MenuStyle.glass, Sprite.pill);
        var hintFit = hintPill.sceneObject.AddComponent<FitWidthToText>();
        hintFit.padding = 40;
        hintPill.raycastTarget = false;
        hintPill.rectTransform.place(new Vector2(0.5f, 0), new Vector2(440, 32), new Vector2(0, 106));
        hintPill.sceneObject.AddComponent<SinWave>();
        hint = Label.plain(hintPill, "", 16, MenuStyle.white, TextAnchor.MiddleCenter);
        hint.sceneObject.name = "Hint";
        // The label is created empty and without a language key of its own; the key goes to the
        // KeyHint component instead.
        hint.sceneObject.AddComponent<KeyHint>().key = "HINT_MAIN";
        hint.horizontalOverflow = HorizontalWrapMode.Overflow;
        // The pill is the label's parent and has to exist first, so its width fitter can get the
        // text only now.
        hintFit.text = hint;

        start = PrimaryButton.create(r, "StartButton", "START", IconKind.Play, new Vector2(0.5f, 0), new Vector2(230, 64), new Vector2(0, 28));

        // The round buttons stand 82 units apart: 30, 112 and 194 from the left edge, and -112 and
        // -30 from the right.
        shop = RoundButton.create(r, "ShopButton", IconKind.Cart, "SHOP", new Vector2(0, 0), new Vector2(30, 30));
        settings = RoundButton.create(r, "SettingsButton", IconKind.Gear, "SETTINGS", new Vector2(0, 0), new Vector2(112, 30));
        info = RoundButton.create(r, "InfoButton", IconKind.Info, "INFO", new Vector2(0, 0), new Vector2(194, 30));
        leaderboard = RoundButton.create(r, "LeaderboardButton", IconKind.Trophy, "LEADERBOARD", new Vector2(1, 0), new Vector2(-112, 30));
        social = RoundButton.create(r, "SocialButton", IconKind.Share, "SOCIAL", new Vector2(1, 0), new Vector2(-30, 30));
        // under the star balance, away from the start button and the pages' row
        quit = RoundButton.create(r, "QuitButton", IconKind.Close, "QUIT", new Vector2(1, 1), new Vector2(-18, -88), 44);

        // the what's-new card, shown once on the first start
        var note = UiFactory.image("PatchNote", r, new ColorF(0.05f, 0.12f, 0.25f, 0.35f));
        // The card is a child of the dimmed backdrop, so switching the backdrop object off hides
        // both.
        var panel = Card.panel(note.rectTransform, "NoteCard", new Vector2(0.5f, 0.5f), new Vector2(380, 230), Vector2.Zero);
        var noteTitle = Label.localized(panel, "PATCHNOTE_TITLE", 24, MenuStyle.ink, TextAnchor.MiddleCenter, bold: true);
        noteTitle.rectTransform.place(new Vector2(0.5f, 1), new Vector2(340, 40), new Vector2(0, -14));
        var noteText = Label.localized(panel, "PATCHNOTE_TEXT", 16, MenuStyle.inkSoft, TextAnchor.UpperLeft);
        noteText.lineSpacing = 1.15f;
        noteText.rectTransform.stretch(34, 74, 34, 62);
        patchNoteClose = PrimaryButton.create(panel, "CloseButton", "CLOSE", null, new Vector2(0.5f, 0), new Vector2(150, 44), new Vector2(0, 18));
        patchNote = note.sceneObject.AddComponent<PatchNote>();
        // The local copy lets the click handler capture just the PatchNote component; naming the
        // field in the lambda would capture the whole MainScreen.
        var pn = patchNote;
        patchNoteClose.onClick.AddListener(() => pn.Close());
    }

    /// <summary>The best distance (and the balance) shown whenever the menu opens.</summary>
    public MenuTotals addTotals()
    {
        // Each call adds another component that holds the same two labels, so call this once per
        // screen.
        var totals = root.sceneObject.AddComponent<MenuTotals>();
        totals.bestText = bestText;
        totals.starText = starText;
        return totals;
    }
}
