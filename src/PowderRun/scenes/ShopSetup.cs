using PowderRun.UI;
using PowderRun.UI.Shop;
using PowderRun.UI.Demos;
using PowderRun.UI.Language;

namespace PowderRun.Scenes;

/// <summary>
/// Fills the shop screen of <see cref="MenuCanvases"/> with its behaviour: the shop and its two tabs,
/// the skin grid's cell and the skill list's entry templates, the thumbnail camera and the skill
/// demonstrations. Call after <see cref="MenuCanvases.build"/> in the scene's build, with the skill,
/// skin and score managers and the sounds in the same scene; opening the shop screen rebuilds it.
/// </summary>
public static class ShopSetup
{
    public const float CELL = 90f;

    public static Shop fill(MenuCanvases.Set set)
    {
        var s = set.shop;
        var modelView = addModelView();

        var shop = s.root.sceneObject.AddComponent<Shop>();
        shop.starText = s.starText;
        shop.skinViewObject = s.skinViewObject;
        shop.skinViewSelectedObject = s.skinViewSelectedObject;
        shop.skillViewObject = s.skillViewObject;
        shop.skinsTabText = s.skinsTabText;
        shop.skillsTabText = s.skillsTabText;
        // the tab headers are laid out from the right edge, their captions flush right
        shop.skinsTab = rightAligned(s.skinsTab, s.skinsTabText);
        shop.skillsTab = rightAligned(s.skillsTab, s.skillsTabText);
        var line = s.underline;
        line.anchorMin = line.anchorMax = new Vector2(1f, 1f);
        line.pivot = new Vector2(1f, line.pivot.Y);
        shop.underline = line;
        s.skinsTabButton.onClick.AddListener(() => shop.changeTab(0));
        s.skillsTabButton.onClick.AddListener(() => shop.changeTab(1));

        var skins = s.skinGrid.sceneObject.AddComponent<SkinView>();
        skins.parentRect = s.skinGrid;
        skins.gridItem = gridCell();
        skins.localizationTitle = s.skinTitle;
        skins.texture = s.skinPreview;
        skins.text_select = s.textSelect;
        skins.text_selected = s.textSelected;
        skins.image_star = s.imageStar;
        skins.text_cost = s.textCost;
        shop.skinView = skins;
        s.selectButton.onClick.AddListener(skins.selectSkin);

        var skills = s.skillViewObject.AddComponent<SkillView>();
        skills.skillItem = skillEntry();
        skills.skillItemListParent = s.skillList.transform;
        skills.title = s.skillTitle;
        skills.desc = s.skillDesc;
        skills.levelText = s.levelText;
        skills.descText = s.descText;
        skills.naText = s.naText;
        skills.btnText = s.btnText;
        skills.costText = s.costText;
        skills.videoPlayer = s.skillVideo.sceneObject.AddComponent<VideoPlayer>();
        skills.videoPlayer.targetGraphic = s.skillVideo;
        skills.videoPlayer.isLooping = true;
        skills.skillVideos = new VideoClip?[] { new MagnetDemo(), new StarComboDemo(), new BoostDemo(), new TreeBreakDemo() };
        shop.skillView = skills;
        s.buyButton.onClick.AddListener(skills.buyButtonClick);
        s.buyButton.onClick.AddListener(skills.updateSkillLevel);
        return shop;
    }

    /// <summary>The thumbnail camera: it sees only the render layer and clears to full transparency.</summary>
    static ModelView addModelView()
    {
        var o = new SceneObject("ModelView");
        var camObj = new SceneObject("ModelViewCamera");
        camObj.transform.SetParent(o.transform, false);
        var cam = camObj.AddComponent<Camera>();
        cam.enabled = false;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new ColorF(0f, 0f, 0f, 0f);
        cam.cullingMask = 1 << ModelView.RENDER_LAYER;
        // a skin's rolling model fits a ball of about half a unit at scale 1
        cam.fieldOfView = 55f;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 4f;
        var mv = o.AddComponent<ModelView>();
        mv.renderCam = cam;
        mv.renderTexture = new RenderTexture(ModelView.SIZE, ModelView.SIZE) { name = "ModelView" };
        mv.postProcess = ModelView.gradeMaterial();
        return mv;
    }

    static RectTransform rightAligned(RectTransform tab, Text caption)
    {
        tab.anchorMin = tab.anchorMax = new Vector2(1f, 1f);
        tab.pivot = new Vector2(1f, tab.pivot.Y);
        caption.alignment = TextAnchor.MiddleRight;
        caption.horizontalOverflow = HorizontalWrapMode.Overflow;
        return tab;
    }

    /// <summary>One grid cell: the thumbnail in a soft well, a ring on the skin in use, the price on skins not owned yet.</summary>
    static ObjectTemplate gridCell() => new("SkinGridItem", () =>
    {
        var o = new SceneObject("SkinGridItem");
        var rt = o.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(CELL, CELL);
        var bg = o.AddComponent<Image>();
        bg.sprite = Sprite.rounded(14);
        bg.color = MenuStyle.iceLight;
        bg.gradientBottom = ColorF.fromHex("#BFDDF5");
        var button = o.AddComponent<Button>();
        button.targetGraphic = bg;
        var item = o.AddComponent<SkinGridItem>();
        button.onClick.AddListener(item.onClick);

        var thumb = UiFactory.rect("Thumbnail", o.transform);
        thumb.stretch(4, 4, 4, 4);
        item.imageTexture = thumb.sceneObject.AddComponent<RawImage>();
        item.imageTexture.raycastTarget = false;

        var ring = UiFactory.image("Cursor", o.transform, ColorF.clear, Sprite.rounded(14));
        ring.outlineColor = MenuStyle.iceDeep;
        ring.outlineWidth = 3.5f;
        ring.raycastTarget = false;
        item.cursor = ring;
        var check = UiFactory.image("InUse", ring, MenuStyle.iceDeep, Sprite.circle);
        check.raycastTarget = false;
        check.rectTransform.place(new Vector2(1, 1), new Vector2(22, 22), new Vector2(-4, -4));
        UiFactory.icon("Check", check, IconKind.Check, MenuStyle.white).rectTransform.stretch(5, 5, 5, 5);

        var tag = UiFactory.image("Price", o.transform, new ColorF(0.07f, 0.17f, 0.31f, 0.62f), Sprite.pill);
        tag.raycastTarget = false;
        tag.rectTransform.place(new Vector2(0.5f, 0), new Vector2(62, 20), new Vector2(0, 5));
        var star = UiFactory.icon("Star", tag, IconKind.Star, MenuStyle.gold);
        star.rectTransform.place(new Vector2(0, 0.5f), new Vector2(14, 14), new Vector2(5, 0));
        item.priceText = UiFactory.text("Cost", tag, "0", 12, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
        item.priceText.rectTransform.stretch(18, 0, 4, 0);
        item.priceTag = tag.sceneObject;
        return o;
    });

    /// <summary>One skill entry: the name (first child) and the level (second child) on a pill.</summary>
    static ObjectTemplate skillEntry() => new("SkillItem", () =>
    {
        var o = new SceneObject("SkillItem");
        o.AddComponent<RectTransform>().sizeDelta = new Vector2(230, 44);
        var bg = o.AddComponent<Image>();
        bg.sprite = Sprite.rounded(12);
        var button = o.AddComponent<Button>();
        button.targetGraphic = bg;
        o.AddComponent<LayoutElement>().preferredHeight = 44;
        var item = o.AddComponent<SkillItem>();
        item.background = bg;
        item.normalColor = new ColorF(1f, 1f, 1f, 0f);
        item.selectedColor = MenuStyle.iceLight;
        bg.color = item.normalColor;
        button.onClick.AddListener(item.onClick);

        var name = UiFactory.text("Name", o.GetComponent<RectTransform>()!, "", 17, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        name.rectTransform.stretch(14, 0, 60, 0);
        name.sceneObject.AddComponent<LocalizationText>();
        var level = UiFactory.text("Level", o.GetComponent<RectTransform>()!, "", 14, MenuStyle.iceDeep, TextAnchor.MiddleRight, bold: true);
        level.rectTransform.stretch(120, 0, 14, 0);
        return o;
    });
}
