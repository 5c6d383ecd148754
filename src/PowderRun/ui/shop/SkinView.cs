using PowderRun.Progression;
using PowderRun.UI.Language;
using PowderRun.UI.Sounds;

namespace PowderRun.UI.Shop;

/// <summary>The skins tab: a grid of thumbnails and the previewed skin with its name, price and select/buy button.</summary>
public sealed class SkinView : Component
{
    /// <summary>Space between cells and around the grid's edge.</summary>
    public const float SPACING = 10f;

    /// <summary>The grid's scroll content: cells are placed from its top-left corner.</summary>
    public RectTransform? parentRect;
    public ObjectTemplate? gridItem;
    public Shop? shop;
    public LocalizationText? localizationTitle;
    public RawImage? texture;
    public Text? text_select, text_selected;
    public Image? image_star;
    public Text? text_cost;
    public SkinManager.Skin? currentShowSkin;

    /// <summary>The previewed thumbnail.</summary>
    public Texture? currentThumbnail { get; private set; }

    /// <summary>Rebuilds the grid: one cell per skin, left to right, a new row when the next cell would start at the grid's width.</summary>
    public void Init(Shop shop)
    {
        this.shop = shop;
        var items = SkinGridItem.gridItems;
        for (int i = 0; i < items.Count; i++) if (items[i].sceneObject.alive) SceneObject.Destroy(items[i].sceneObject);
        items.Clear();
        if (gridItem == null || !SkinManager.hasInstance) return;
        float limit = gridWidth();
        float x = SPACING, y = 0f, rowBottom = 0f;
        foreach (var skin in SkinManager.getSkins())
        {
            var cell = gridItem.Instantiate(transform);
            var rt = cell.GetComponent<RectTransform>()!;
            var item = cell.GetComponent<SkinGridItem>()!;
            item.setSkin(this, skin);
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 1f);
            rt.anchoredPosition = new Vector2(x, y);
            cell.transform.localScale = Vector3.One;
            var size = rt.sizeDelta;
            rowBottom = -y + size.Y;
            x += size.X + SPACING;
            if (limit <= x)
            {
                y -= size.Y + SPACING;
                x = SPACING;
            }
        }
        // the scroll content is as tall as its rows, so the view scrolls to the last one
        if (parentRect != null) parentRect.SetSizeWithCurrentAnchors(1, rowBottom + SPACING);
    }

    /// <summary>The width cells may fill: the grid rectangle's own width.</summary>
    public float gridWidth() => parentRect != null ? parentRect.rect.width : Canvas.REFERENCE_WIDTH;

    public void showSkin(string id, string name, int cost, ObjectTemplate ball, ObjectTemplate dead, Texture? thumbnail)
        => showSkin(new SkinManager.Skin(id, name, cost, ball, dead), thumbnail);

    /// <summary>Fills the preview: name, picture, and either the price or the use/in-use caption.</summary>
    public void showSkin(SkinManager.Skin skin, Texture? thumbnail)
    {
        localizationTitle?.updateText(skin.name);
        currentThumbnail = thumbnail;
        if (texture != null) texture.texture = thumbnail != null ? UiTexture.of(thumbnail) : null;
        if (SkinManager.hasOwnedSkin(skin))
        {
            image_star?.sceneObject.SetActive(false);
            text_cost?.sceneObject.SetActive(false);
            bool inUse = SkinManager.getCurrentSkin().id == skin.id;
            text_select?.sceneObject.SetActive(!inUse);
            text_selected?.sceneObject.SetActive(inUse);
        }
        else
        {
            text_select?.sceneObject.SetActive(false);
            text_selected?.sceneObject.SetActive(false);
            image_star?.sceneObject.SetActive(true);
            if (text_cost != null)
            {
                text_cost.sceneObject.SetActive(true);
                text_cost.text = skin.cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        currentShowSkin = skin;
    }

    /// <summary>Uses the previewed skin, or buys it when the balance covers its price.</summary>
    public void selectSkin()
    {
        var skin = currentShowSkin;
        if (skin == null) return;
        if (SkinManager.hasOwnedSkin(skin))
        {
            SfxManager.Success();
            SkinManager.selectSkin(skin);
        }
        else if (ScoreManager.getStar() < skin.cost) SfxManager.Fail();
        else
        {
            ScoreManager.addStar(-skin.cost);
            LifetimeStatistics.recordSpent(skin.cost);
            SkinManager.setOwnedSkin(skin);
            SkinManager.selectSkin(skin);
            SfxManager.Success();
            shop?.updateStar();
        }
        var items = SkinGridItem.gridItems;
        for (int i = 0; i < items.Count; i++) items[i].updateCursor();
        showSkin(skin, currentThumbnail);
    }
}
