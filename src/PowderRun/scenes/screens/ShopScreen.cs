/*
 * Builds the shop's widget tree in the constructor and adds the behaviour in a separate call to
 * wire. The constructor keeps the widgets in readonly fields, and wire passes them to the Shop,
 * SkinView and SkillView components it adds to those same objects. Clicks then go from the tab
 * headers to Shop and from the select and buy buttons to the two views. The skills side starts
 * inactive, so the page first shows the skins. Call wire once per instance, because a second call
 * would add the components and click listeners again.
 */
using PowderRun.UI;
using PowderRun.UI.Demos;
using PowderRun.UI.Language;
using PowderRun.UI.Shop;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>
/// The shop: the header with the balance, a skins tab (grid and preview) and a skills tab (list and the
/// chosen skill with its demonstration). <see cref="wire"/> gives it its behaviour; it needs the skill,
/// skin and score managers and the sounds in the same scene, and opening the screen rebuilds it.
/// </summary>
public sealed class ShopScreen
{
    /// <summary>
    /// Side of the square skin cell; wire passes it to ShopTemplates.gridCell, which uses it for
    /// both width and height.
    /// </summary>
    public const float CELL = 90f;

    public readonly RectTransform root;
    public readonly PageHeader header;
    public readonly Button back;
    public readonly Text starText;
    public readonly Button skinsTabButton, skillsTabButton;
    public readonly RectTransform skinsTab, skillsTab, underline;
    public readonly Text skinsTabText, skillsTabText;
    /// <summary>
    /// The skins tab is two separate cards, so it needs two objects, while both skill cards share
    /// one parent and need one.
    /// </summary>
    public readonly SceneObject skinViewObject, skinViewSelectedObject, skillViewObject;
    public readonly RectTransform skinGrid;
    public readonly LocalizationText skinTitle;
    public readonly RawImage skinPreview;
    /// <summary>
    /// These three captions and imageStar are children of the same select button and lie over one
    /// another, so their active states decide what the button says.
    /// </summary>
    public readonly Text textSelect, textSelected, textCost;
    public readonly Image imageStar;
    public readonly Button selectButton;
    public readonly RectTransform skillList;
    /// <summary>
    /// skillDesc is the multi-line text under the title and descText the single line below the
    /// level. levelText and naText occupy the same spot.
    /// </summary>
    public readonly LocalizationText skillTitle, skillDesc, levelText, descText, naText, btnText;
    public readonly Text costText;
    public readonly Button buyButton;
    public readonly RawImage skillVideo;
    /// <summary>What shows the demonstration: its frames with a soft, rounded border.</summary>
    public readonly EdgeAlphaImage skillVideoSoft;

    public ShopScreen(RectTransform r)
    {
        root = r;
        header = new PageHeader(r, "SHOP");
        back = header.back;
        starText = header.starText;
        var body = header.body;

        // the tab headers are laid out from the right edge by the shop, their captions flush right
        skinsTabButton = TabHeader.create(body, "SkinsTab", "SKINS", new Vector2(130, 36), 0, true, out skinsTabText);
        // The offset of 140 clears the 130-wide skins header and leaves a gap of 10.
        skillsTabButton = TabHeader.create(body, "SkillsTab", "SKILLS", new Vector2(130, 36), 140, true, out skillsTabText);
        skinsTab = skinsTabButton.GetComponent<RectTransform>()!;
        skillsTab = skillsTabButton.GetComponent<RectTransform>()!;
        // Starts under the skins header, in step with the skills side being switched off at the
        // end of this constructor.
        underline = TabHeader.underline(body, skinsTab);

        // skins: a grid on the left, the previewed ball on the right
        var gridCard = Card.panel(body, "SkinGridCard", new Vector2(0, 0), new Vector2(430, 300), Vector2.Zero);
        skinViewObject = gridCard.sceneObject;
        var grid = UiFactory.scrollView("SkinGrid", gridCard, out var gridContent, out var gridLayout);
        grid.GetComponent<RectTransform>()!.stretch(10, 10, 10, 10);
        gridLayout.enabled = false; // the skin view places its cells itself
        // 280 is the card's height of 300 less the inset of 10 at top and bottom, so the empty
        // content starts as tall as the view.
        gridContent.sizeDelta = new Vector2(0, 280);
        skinGrid = gridContent;

        var preview = Card.panel(body, "SkinPreviewCard", new Vector2(1, 0), new Vector2(300, 300), Vector2.Zero);
        skinViewSelectedObject = preview.sceneObject;
        var title = Label.localized(preview, "", 22, MenuStyle.ink, TextAnchor.MiddleCenter, bold: true);
        title.rectTransform.place(new Vector2(0.5f, 1), new Vector2(280, 34), new Vector2(0, -12));
        // The LocalizationText sits on the same object as the label. The null-forgiving operator
        // checks nothing, so a label without that component would leave null in this field.
        skinTitle = title.GetComponent<LocalizationText>()!;
        var well = UiFactory.image("PreviewWell", preview, MenuStyle.iceLight, Sprite.rounded(14));
        well.raycastTarget = false;
        well.rectTransform.place(new Vector2(0.5f, 1), new Vector2(170, 170), new Vector2(0, -50));
        skinPreview = UiFactory.rect("Preview", well).sceneObject.AddComponent<RawImage>();
        skinPreview.color = ColorF.white;
        skinPreview.raycastTarget = false;
        // Created with neither caption nor icon, because the button gets its own set of children
        // below.
        selectButton = PrimaryButton.create(preview, "SelectButton", null, null, new Vector2(0.5f, 0), new Vector2(220, 50), new Vector2(0, 18));
        textSelect = Label.localized(selectButton, "SELECT", 18, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
        textSelected = Label.localized(selectButton, "SELECTED", 18, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
        // The initial state shows SELECT alone; the star and the price are switched off further
        // down.
        textSelected.sceneObject.SetActive(false);
        imageStar = UiFactory.icon("StarIcon", selectButton, IconKind.Star, MenuStyle.gold);
        // Star and price meet without overlapping: measured from the button's centre, the 26-wide
        // star at -34 spans -47 to -21, and the 90-wide price at 24 spans -21 to 69.
        imageStar.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(26, 26), new Vector2(-34, 0));
        textCost = Label.plain(selectButton, "0", 20, MenuStyle.white, TextAnchor.MiddleLeft, bold: true);
        textCost.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(90, 40), new Vector2(24, 0));
        imageStar.sceneObject.SetActive(false); textCost.sceneObject.SetActive(false);

        // skills: a list on the left, the chosen skill on the right
        var skills = UiFactory.rect("SkillView", body);
        skillViewObject = skills.sceneObject;
        var listCard = Card.panel(skills, "SkillListCard", new Vector2(0, 0), new Vector2(250, 300), Vector2.Zero);
        var list = UiFactory.scrollView("SkillList", listCard, out var listContent, out var listLayout);
        list.GetComponent<RectTransform>()!.stretch(10, 10, 10, 10);
        listLayout.spacing = 8;
        skillList = listContent;
        var detail = Card.panel(skills, "SkillDetailCard", new Vector2(1, 0), new Vector2(480, 300), Vector2.Zero);
        skillTitle = detailText(detail, "", 22, MenuStyle.ink, 200, 32, -14, bold: true);
        var desc = Label.localized(detail, "", 14, MenuStyle.inkSoft, TextAnchor.UpperLeft);
        // The text spans 20 to 250 of the 480-wide card. The video well begins at 480 - 16 - 200 =
        // 264, so widening the text by more than 14 would run it under the well.
        desc.rectTransform.place(new Vector2(0, 1), new Vector2(230, 90), new Vector2(20, -52));
        skillDesc = desc.GetComponent<LocalizationText>()!;
        var videoWell = UiFactory.image("VideoWell", detail, MenuStyle.iceLight, Sprite.rounded(12));
        videoWell.raycastTarget = false;
        videoWell.rectTransform.place(new Vector2(1, 1), new Vector2(200, 150), new Vector2(-16, -16));
        skillVideo = UiFactory.rect("Video", videoWell).sceneObject.AddComponent<RawImage>();
        skillVideo.raycastTarget = false;
        // the demonstration is drawn with a soft border that melts into the well; the raw image only receives the frames
        skillVideo.color = ColorF.clear;
        var soft = UiFactory.rect("SoftVideo", videoWell);
        soft.stretch(4, 4, 4, 4);
        skillVideoSoft = soft.sceneObject.AddComponent<EdgeAlphaImage>();
        skillVideoSoft.raycastTarget = false;
        skillVideoSoft.edgeWidth = 14;
        skillVideoSoft.bevel = 6;
        // The video player added in wire targets skillVideo, which is fully transparent, while
        // skillVideoSoft is what can be seen. The mirror joins the two, and without it nothing
        // here would link the visible image to the frames.
        var mirror = soft.sceneObject.AddComponent<SoftEdgeMirror>();
        mirror.source = skillVideo;
        mirror.target = skillVideoSoft;
        levelText = detailText(detail, "LEVEL", 16, MenuStyle.ink, 230, 26, -150);
        descText = detailText(detail, "", 16, MenuStyle.ink, 230, 26, -178);
        // Placed at the same -150 as levelText, so the two are meant to be shown one at a time.
        naText = detailText(detail, "NA", 16, MenuStyle.inkSoft, 230, 26, -150);
        buyButton = PrimaryButton.create(detail, "BuyButton", null, null, new Vector2(1, 0), new Vector2(200, 50), new Vector2(-16, 16));
        btnText = Label.localized(buyButton, "BUY", 18, MenuStyle.white, TextAnchor.MiddleCenter, bold: true).GetComponent<LocalizationText>()!;
        // The pill lines up with the buy button: its centre is at 19 + 44 / 2 = 41 from the
        // bottom, and the button's at 16 + 50 / 2 = 41.
        var costPanel = Card.create(detail, "CostPanel", new Vector2(0, 0), new Vector2(130, 44), new Vector2(20, 19), Sprite.pill);
        costPanel.color = MenuStyle.iceLight; costPanel.shadowColor = ColorF.clear;
        var costStar = UiFactory.icon("StarIcon", costPanel, IconKind.Star, MenuStyle.gold);
        costStar.rectTransform.place(new Vector2(0, 0.5f), new Vector2(28, 28), new Vector2(10, 0));
        costText = Label.plain(costPanel, "0", 20, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        costText.rectTransform.place(new Vector2(0, 0.5f), new Vector2(80, 40), new Vector2(44, 0));
        skills.sceneObject.SetActive(false);
    }

    /// <summary>A one-line text of the skill card, anchored at its top-left.</summary>
    static LocalizationText detailText(Component card, string key, int size, ColorF color, float width, float height, float y, bool bold = false)
    {
        var t = Label.localized(card, key, size, color, TextAnchor.MiddleLeft, bold);
        // Negative y goes down from the card's top edge. The title at -14 with height 32 ends at
        // -46, just above the description at -52.
        t.rectTransform.place(new Vector2(0, 1), new Vector2(width, height), new Vector2(20, y));
        return t.GetComponent<LocalizationText>()!;
    }

    /// <summary>The shop and its two tabs, the skin grid's cells, the skill entries, the thumbnail camera and the skill demonstrations.</summary>
    public Shop wire()
    {
        // The camera object stands in the scene on its own, not under the shop's root, so hiding
        // the root does not switch it off.
        ShopTemplates.addModelView();

        // The fields are filled after AddComponent returns, so nothing the component runs while
        // being added can rely on them.
        var shop = root.sceneObject.AddComponent<Shop>();
        shop.starText = starText;
        shop.skinViewObject = skinViewObject;
        shop.skinViewSelectedObject = skinViewSelectedObject;
        shop.skillViewObject = skillViewObject;
        shop.skinsTabText = skinsTabText;
        shop.skillsTabText = skillsTabText;
        shop.skinsTab = skinsTab;
        shop.skillsTab = skillsTab;
        shop.underline = underline;
        // The indices are the contract with Shop.changeTab: 0 goes with the skins header and 1
        // with the skills header.
        skinsTabButton.onClick.AddListener(() => shop.changeTab(0));
        skillsTabButton.onClick.AddListener(() => shop.changeTab(1));

        var skins = skinGrid.sceneObject.AddComponent<SkinView>();
        skins.parentRect = skinGrid;
        // A template rather than a cell: its lambda builds the object when the template is used.
        skins.gridItem = ShopTemplates.gridCell(CELL);
        skins.localizationTitle = skinTitle;
        skins.texture = skinPreview;
        skins.text_select = textSelect;
        skins.text_selected = textSelected;
        skins.image_star = imageStar;
        skins.text_cost = textCost;
        skins.refusal = selectButton.sceneObject.AddComponent<RefusalShake>();
        // Read from the label as it was built, so restyling the price in the constructor carries
        // over here. The skill price below does the same.
        skins.affordableColor = textCost.color;
        shop.skinView = skins;
        selectButton.onClick.AddListener(skins.selectSkin);

        var skills = skillViewObject.AddComponent<SkillView>();
        skills.skillItem = ShopTemplates.skillEntry();
        skills.skillItemListParent = skillList.transform;
        skills.title = skillTitle;
        skills.desc = skillDesc;
        skills.levelText = levelText;
        skills.descText = descText;
        skills.naText = naText;
        skills.btnText = btnText;
        skills.costText = costText;
        skills.affordableColor = costText.color;
        skills.refusal = buyButton.sceneObject.AddComponent<RefusalShake>();
        // The player sits on the raw image's own object and writes to that image; the soft copy
        // follows through the mirror.
        skills.videoPlayer = skillVideo.sceneObject.AddComponent<VideoPlayer>();
        skills.videoPlayer.targetGraphic = skillVideo;
        skills.videoPlayer.isLooping = true;
        // The demonstrations are objects used as video clips and are handed over by position, so
        // inserting one shifts the index of those after it.
        skills.skillVideos = new VideoClip?[] { new MagnetDemo(), new StarComboDemo(), new BoostDemo(), new TreeBreakDemo() };
        shop.skillView = skills;
        buyButton.onClick.AddListener(skills.buyButtonClick);
        // Added after buyButtonClick so that, with listeners run in the order they were added, the
        // level update follows the purchase handler within the same click.
        buyButton.onClick.AddListener(skills.updateSkillLevel);
        return shop;
    }
}
