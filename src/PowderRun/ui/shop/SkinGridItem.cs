using PowderRun.Progression;

namespace PowderRun.UI.Shop;

/// <summary>One cell of the skin grid: the skin's thumbnail, a ring while it is the skin in use, a click previews it.</summary>
public sealed class SkinGridItem : Component
{
    /// <summary>Every live cell (cells add themselves when they first become active).</summary>
    public static readonly List<SkinGridItem> gridItems = new();

    public RawImage? imageTexture;
    public Image? cursor;
    /// <summary>Shown while the skin is not owned yet (optional).</summary>
    public SceneObject? priceTag;
    public Text? priceText;
    public SkinView? skinView;
    public SkinManager.Skin? skin;

    /// <summary>The cell's thumbnail (a texture of its own, freed with the cell).</summary>
    public Texture2D? thumbnail { get; private set; }

    public override void Awake() => gridItems.Add(this);

    public override void OnDestroy()
    {
        gridItems.Remove(this);
        // the preview may still show this picture for the rest of the frame; the GPU copy is made again if so
        thumbnail?.release();
    }

    public void setSkin(SkinView view, string id, string name, int cost, ObjectTemplate ball, ObjectTemplate dead)
        => setSkin(view, new SkinManager.Skin(id, name, cost, ball, dead));

    /// <summary>Binds the cell to a skin and photographs its ball.</summary>
    public void setSkin(SkinView view, SkinManager.Skin s)
    {
        skinView = view;
        skin = s;
        thumbnail = ModelView.hasInstance ? ModelView.instance.renderModel(s.ball) : null;
        if (imageTexture != null) imageTexture.texture = thumbnail != null ? UiTexture.of(thumbnail) : null;
        if (s.id == SkinManager.getCurrentSkin().id) view.showSkin(s, thumbnail);
        updateCursor();
    }

    public void onClick()
    {
        if (skinView != null && skin != null) skinView.showSkin(skin, thumbnail);
    }

    /// <summary>The ring shows on the skin in use; the price shows on skins not owned.</summary>
    public void updateCursor()
    {
        if (skin == null) return;
        cursor?.sceneObject.SetActive(skin.id == SkinManager.getCurrentSkin().id);
        if (priceTag != null)
        {
            bool owned = SkinManager.hasOwnedSkin(skin);
            priceTag.SetActive(!owned);
            if (!owned && priceText != null)
            {
                priceText.text = skin.cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // a price out of reach is greyed, so the grid says what can be bought before anything is pressed
                var c = priceText.color;
                priceText.color = new ColorF(c.r, c.g, c.b, Progression.ScoreManager.getStar() >= skin.cost ? 1f : 0.5f);
            }
        }
    }
}
