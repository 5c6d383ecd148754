/*
 * Builds in code the objects that the shop needs beyond its fixed layout. addModelView acts at
 * once and leaves a camera object in the scene, whereas gridCell and skillEntry return an
 * ObjectTemplate whose lambda builds a new object when the template is used. Inside a lambda the
 * item component receives its own background, texts or markers, and the button's click goes to
 * that same item, so entries share no state. ShopScreen.wire calls these methods and passes the
 * templates to its views.
 */
using PowderRun.UI.Language;
using PowderRun.UI.Shop;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>The shop's parts made from code: the thumbnail camera, the skin grid's cell and the skill list's entry.</summary>
public static class ShopTemplates
{
    /// <summary>The thumbnail camera: it sees only the render layer and clears to full transparency.</summary>
    public static ModelView addModelView()
    {
        var o = new SceneObject("ModelView");
        var camObj = new SceneObject("ModelViewCamera");
        camObj.transform.SetParent(o.transform, false);
        var cam = camObj.AddComponent<Camera>();
        // Disabled so that it does not draw along with the scene's regular cameras; ModelView
        // holds it through renderCam.
        cam.enabled = false;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new ColorF(0f, 0f, 0f, 0f);
        // The mask has one bit per layer: layer 3, for instance, would need 1 << 3 = 8. Assigning
        // the bare layer number would select other layers.
        cam.cullingMask = 1 << ModelView.RENDER_LAYER;
        // a skin's rolling model fits a ball of about half a unit at scale 1
        cam.fieldOfView = 55f;
        cam.nearClipPlane = 0.05f;
        // Anything more than 4 units from the camera is cut off, so a model has to be placed
        // within that range.
        cam.farClipPlane = 4f;
        var mv = o.AddComponent<ModelView>();
        mv.renderCam = cam;
        mv.renderTexture = new RenderTexture(ModelView.SIZE, ModelView.SIZE) { name = "ModelView" };
        mv.postProcess = ModelView.gradeMaterial();
        return mv;
    }

    /// <summary>One grid cell: the thumbnail in a soft well, a ring on the skin in use, the price on skins not owned yet.</summary>
    public static ObjectTemplate gridCell(float cell) => new("SkinGridItem", () =>
    {
        var o = new SceneObject("SkinGridItem");
        var rt = o.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(cell, cell);
        var bg = o.AddComponent<Image>();
        bg.sprite = Sprite.rounded(14);
        bg.color = MenuStyle.iceLight;
        bg.gradientBottom = ColorF.fromHex("#BFDDF5");
        var button = o.AddComponent<Button>();
        button.targetGraphic = bg;
        var item = o.AddComponent<SkinGridItem>();
        button.onClick.AddListener(item.onClick);

        var thumb = UiFactory.rect("Thumbnail", o.transform);
        // The inset of 4 leaves an 82-unit thumbnail in a 90-unit cell, with the well visible as a
        // rim.
        thumb.stretch(4, 4, 4, 4);
        item.imageTexture = thumb.sceneObject.AddComponent<RawImage>();
        item.imageTexture.raycastTarget = false;

        // The fill is clear and just the outline shows, so the thumbnail stays visible beneath.
        // The check mark is a child of the ring and disappears with it when the ring's object is
        // switched off.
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
        // The insets leave 62 - 18 - 4 = 40 units for the price, beside the star at the left end.
        item.priceText.rectTransform.stretch(18, 0, 4, 0);
        // The tag's object is handed over rather than the text, so the pill, star and price can be
        // hidden in one step.
        item.priceTag = tag.sceneObject;
        return o;
    });

    /// <summary>One skill entry: the name (first child) and the level (second child) on a pill.</summary>
    public static ObjectTemplate skillEntry() => new("SkillItem", () =>
    {
        var o = new SceneObject("SkillItem");
        o.AddComponent<RectTransform>().sizeDelta = new Vector2(230, 44);
        var bg = o.AddComponent<Image>();
        bg.sprite = Sprite.rounded(12);
        var button = o.AddComponent<Button>();
        button.targetGraphic = bg;
        // A layout group takes its heights from layout elements, so this repeats the 44 of
        // sizeDelta; change both together.
        o.AddComponent<LayoutElement>().preferredHeight = 44;
        var item = o.AddComponent<SkillItem>();
        item.background = bg;
        item.normalColor = new ColorF(1f, 1f, 1f, 0f);
        item.selectedColor = MenuStyle.iceLight;
        // Transparent from the start, so a new entry looks unselected before anything has set its
        // state.
        bg.color = item.normalColor;
        button.onClick.AddListener(item.onClick);

        // The name has to be created before the level, because creation order sets the child order
        // that the summary promises.
        var name = UiFactory.text("Name", o.GetComponent<RectTransform>()!, "", 17, MenuStyle.ink, TextAnchor.MiddleLeft, bold: true);
        name.rectTransform.stretch(14, 0, 60, 0);
        name.sceneObject.AddComponent<LocalizationText>();
        var level = UiFactory.text("Level", o.GetComponent<RectTransform>()!, "", 14, MenuStyle.iceDeep, TextAnchor.MiddleRight, bold: true);
        level.rectTransform.stretch(120, 0, 14, 0);
        return o;
    });
}
