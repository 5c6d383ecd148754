namespace PowderRun.UI.Widgets;

/// <summary>
/// The title bar of a full-screen page: a back button, the page's title and the live star balance, over
/// the page body below it. Every page with a header shows the same balance, the store's.
/// </summary>
public sealed class PageHeader
{
    public readonly Button back;
    public readonly Text starText;
    public readonly StarBalance balance;
    /// <summary>The page's content area below the bar.</summary>
    public readonly RectTransform body;

    public PageHeader(RectTransform root, string titleKey)
    {
        back = RoundButton.create(root, "BackButton", IconKind.Back, null, new Vector2(0, 1), new Vector2(24, -18), 48);
        var title = Label.shadowed(Label.localized(root, titleKey, 34, MenuStyle.white, TextAnchor.MiddleLeft, bold: true), -2.5f);
        title.rectTransform.place(new Vector2(0, 1), new Vector2(400, 50), new Vector2(88, -17));
        var stars = Card.create(root, "StarCard", new Vector2(1, 1), new Vector2(140, 48), new Vector2(-24, -18), Sprite.pill);
        var star = UiFactory.icon("StarIcon", stars, IconKind.Star, MenuStyle.gold);
        star.rectTransform.place(new Vector2(0, 0.5f), new Vector2(30, 30), new Vector2(12, 0));
        starText = Label.plain(stars, "0", 22, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        starText.rectTransform.stretch(52, 0, 12, 0);
        balance = stars.sceneObject.AddComponent<StarBalance>();
        balance.text = starText;
        body = UiFactory.rect("Body", root);
        body.stretch(30, 20, 30, 84);
    }
}
