/*
 * Runs the shop screen against real score, skill and skin managers whose state comes from Prefs. A
 * test calls build with a star balance and skill levels, which stores them, wires the shop and
 * opens its canvas, and then clicks grid items, tabs and buttons. Results are read from the
 * managers, from the labels and from which of the two sounds is playing. SkinGridItem.gridItems,
 * SkillView.instance and Shop.instance are static, so they refer to the shop that was built last.
 */
using PowderRun.Progression;
using PowderRun.Scenes;
using PowderRun.Scenes.Screens;
using PowderRun.UI;
using PowderRun.UI.Shop;
using PowderRun.UI.Sounds;
using PowderRun.UI.Demos;
using PowderRun.UI.Language;

namespace PowderRun.Tests.UI;

public sealed class ShopTests : EngineTest
{
    MenuScreens set = null!;
    SfxManager sfx = null!;

    static ObjectTemplate model(string name) => new(name, () => new SceneObject(name));

    /// <summary>
    /// The default skin costs nothing and is in use at the start. The other prices are what the
    /// purchase test counts with.
    /// </summary>
    static readonly SkinManager.Skin[] testSkins =
    {
        new("default", "SKINS", 0, model("white"), model("white dead")),
        new("lava", "SKINS", 300, model("lava"), model("lava dead")),
        new("ice", "SKINS", 500, model("ice"), model("ice dead")),
    };

    void build(int stars, params (string skill, int level)[] levels)
    {
        // The preferences are written before the managers exist, so these start from the wanted
        // balance and levels.
        Prefs.SetInt("lang", LanguageCode.ENGLISH);
        Prefs.SetInt("star", stars);
        foreach (var (skill, level) in levels) Prefs.SetInt("item_" + skill, level);
        scene.buildScope(() =>
        {
            MenuScreens.addLangManager();
            new SceneObject("ScoreManager").AddComponent<ScoreManager>();
            new SceneObject("SkillManager").AddComponent<SkillManager>();
            // The skins are set before wireShop, so that the grid is filled from the test's list.
            new SceneObject("SkinManager").AddComponent<SkinManager>().skins = testSkins;
            sfx = MenuScreens.addSounds().GetComponent<SfxManager>()!;
            set = MenuScreens.build();
            set.wireShop();
        });
        // opening the shop screen
        set.canvases[(int)ScreenType.SHOP].sceneObject.SetActive(true);
        frames(1);
    }

    /// <summary>
    /// Asks for activeInHierarchy, so a label that is itself active but sits in a hidden panel
    /// counts as not shown.
    /// </summary>
    bool shown(Component c) => c.sceneObject.activeInHierarchy;
    SkinView skins => set.shop.skinGrid.GetComponent<SkinView>()!;
    SkillView skills => SkillView.instance;

    [Theory]
    [InlineData(300, true, 0)]
    [InlineData(299, false, 299)]
    public void BuyingASkinTakesExactlyItsPriceAndOneStarShortOnlyPlaysTheFailure(int stars, bool bought, int left)
    {
        build(stars);
        // Clicking a grid item only previews the skin and shows its price. The purchase happens on
        // the select button below.
        SkinGridItem.gridItems.Single(i => i.skin!.id == "lava").onClick();
        Assert.True(shown(set.shop.textCost) && shown(set.shop.imageStar));
        Assert.Equal("300", set.shop.textCost.text);

        set.shop.selectButton.click();

        // 300 stars pay the price exactly and leave 0. With 299 nothing is taken, and the default
        // skin stays in use.
        Assert.Equal(left, ScoreManager.getStar());
        Assert.Equal(bought, SkinManager.hasOwnedSkin(testSkins[1]));
        Assert.Equal(bought ? "lava" : "default", SkinManager.getCurrentSkin().id);
        Assert.Equal(bought, sfx.success!.isPlaying);
        Assert.Equal(!bought, sfx.fail!.isPlaying);
        Assert.Equal(left.ToString(), set.shop.starText.text);
        // after a purchase the preview says the ball is in use and the ring moves to it
        Assert.Equal(bought, shown(set.shop.textSelected));
        Assert.Equal(!bought, shown(set.shop.textCost));
        Assert.Equal(bought, SkinGridItem.gridItems.Single(i => i.skin!.id == "lava").cursor!.sceneObject.activeSelf);
        Assert.Equal(!bought, SkinGridItem.gridItems.Single(i => i.skin!.id == "default").cursor!.sceneObject.activeSelf);
    }

    [Fact]
    public void SelectingTheSkinInUsePlaysTheSuccessAndKeepsSayingInUse()
    {
        build(0);
        // the shop opens on the skin in use
        Assert.Equal("default", skins.currentShowSkin!.id);
        Assert.True(shown(set.shop.textSelected));
        // The balance is 0, so the success sound also shows that choosing a skin already owned
        // costs nothing.
        set.shop.selectButton.click();
        Assert.True(sfx.success!.isPlaying);
        Assert.False(sfx.fail!.isPlaying);
        Assert.True(shown(set.shop.textSelected));
        Assert.False(shown(set.shop.textSelect));
        Assert.Equal("default", Prefs.GetString("CurrentSkin"));
    }

    /// <summary>
    /// A null line or cost means that the label has to be hidden. Level 0 offers to buy and shows
    /// the not-owned text instead of a level. The top level has no price: it is 5 for boost but 1
    /// for treebreak, which has no effect line either.
    /// </summary>
    [Theory]
    [InlineData("magnet", 0, null, null, "Buy", "100")]
    [InlineData("starcombo", 3, "Level <b>3</b>", "Combo time <b>5.1 s</b>", "Upgrade", "800")]
    [InlineData("boost", 5, "Level <b>5</b>", "Distance <b>900 m</b>", "Max level", null)]
    [InlineData("treebreak", 1, "Level <b>1</b>", null, "Max level", null)]
    public void TheSkillPanelShowsWhatTheLevelAllows(string skill, int level, string? levelLine, string? effectLine, string caption, string? cost)
    {
        build(0, (skill, level));
        set.shop.skillsTabButton.click();
        skills.selectSkill(skill);
        var s = set.shop;
        Assert.Equal(levelLine != null, shown(s.levelText));
        Assert.Equal(effectLine != null, shown(s.descText));
        Assert.Equal(level == 0, shown(s.naText));
        if (levelLine != null) Assert.Equal(levelLine, s.levelText.textElement!.text);
        if (effectLine != null) Assert.Equal(effectLine, s.descText.textElement!.text);
        Assert.Equal(caption, s.btnText.textElement!.text);
        Assert.Equal(cost != null, shown(s.costText));
        if (cost != null) Assert.Equal(cost, s.costText.text);
    }

    [Theory]
    [InlineData(410f, 4)]   // the fifth cell would start exactly at the edge: it wraps
    [InlineData(411f, 5)]   // it starts just inside: it stays on the row, however far it reaches
    [InlineData(309f, 3)]
    public void AGridRowWrapsWhenTheNextCellWouldStartAtOrBeyondTheGridsWidth(float width, int perRow)
    {
        build(0);
        var view = skins;
        // Axis 0 is the horizontal one, so only the width of the grid changes.
        view.parentRect!.SetSizeWithCurrentAnchors(0, width);
        var cell = new ObjectTemplate("cell", () =>
        {
            var o = new SceneObject("cell");
            // A cell of 90 by 70 with a gap of 10 gives steps of 100 across and 80 down. With a
            // left margin of 10, cell k of a row starts at 10 + 100k, so the fifth starts at 410
            // and the fourth at 310.
            o.AddComponent<RectTransform>().sizeDelta = new Vector2(90, 70);
            o.AddComponent<SkinGridItem>();
            return o;
        });
        view.gridItem = cell;
        // The first skin keeps the id default, so the list still holds the skin in use.
        var many = Enumerable.Range(0, 7).Select(i => new SkinManager.Skin(i == 0 ? "default" : "s" + i, "SKINS", 10, model("m"), model("d"))).ToArray();
        SkinManager.instance.skins = many;
        // Fills the grid anew with the new cell, width and skins. The count of 7 below shows that
        // the items of the first fill are gone from the list.
        view.Init(Shop.instance);
        var positions = SkinGridItem.gridItems.Select(i => i.GetComponent<RectTransform>()!.anchoredPosition).ToList();
        Assert.Equal(7, positions.Count);
        for (int k = 0; k < 7; k++)
            Assert.Equal(new Vector2(10 + (k % perRow) * 100, -(k / perRow) * 80), positions[k]);
        // the scroll content is as tall as its rows
        int rows = (7 + perRow - 1) / perRow;
        // Rounded up: 7 cells at 4 or 5 per row need 2 rows, so 160, and at 3 per row 3 rows, so
        // 240.
        Assert.Equal(rows * 80, view.parentRect.size.Y);
    }

    [Fact]
    public void SwitchingToTheSkillsTabAlwaysReselectsTheFirstSkillAndItsDemonstration()
    {
        build(0);
        var s = set.shop;
        s.skillsTabButton.click();
        // Moves off the first skill, so that returning to magnet after the change of tabs can be
        // seen.
        skills.selectSkill("boost");
        Assert.IsType<BoostDemo>(skills.videoPlayer!.clip);
        s.skinsTabButton.click();
        Assert.True(shown(s.skinGrid) && !s.skillViewObject.activeSelf);
        s.skillsTabButton.click();
        Assert.Equal("magnet", skills.currentSkill);
        Assert.IsType<MagnetDemo>(skills.videoPlayer.clip);
        Assert.True(skills.videoPlayer.isPlaying);
        Assert.False(s.skinViewObject.activeSelf || s.skinViewSelectedObject.activeSelf);
        // the underline sits under the active header, the other header is dimmed
        Assert.Equal(s.skillsTab.anchoredPosition.X, s.underline.anchoredPosition.X);
        Assert.Equal(1f, s.skillsTabText.color.a);
        Assert.Equal(0.4f, s.skinsTabText.color.a);
    }

    [Fact]
    public void TheUpgradeButtonBuysALevelRefreshesTheListAndTheBalanceAndRefusesWhenShort()
    {
        build(100);
        set.shop.skillsTabButton.click();
        // No skill is picked first, because opening the tab has already selected magnet. Its first
        // level costs the whole 100.
        set.shop.buyButton.click();
        Assert.Equal(1, SkillManager.getSkillLevel("magnet"));
        Assert.Equal("0", set.shop.starText.text);
        Assert.True(sfx.success!.isPlaying);
        var entry = skills.skillItemList[0];
        Assert.Equal("magnet", entry.sceneObject.name);
        // The level label is found by its place as the second child, so reordering the children of
        // an entry breaks this check.
        Assert.Equal("Lv.1", entry.transform.GetChild(1).sceneObject.GetComponent<Text>()!.text);
        Assert.Equal("Upgrade", set.shop.btnText.textElement!.text);
        Assert.Equal("200", set.shop.costText.text);

        frames(60);
        // The next level costs 200 and the balance is 0, so the click fails and leaves level and
        // stars alone.
        set.shop.buyButton.click();
        Assert.True(sfx.fail!.isPlaying);
        Assert.Equal(1, SkillManager.getSkillLevel("magnet"));
        Assert.Equal(0, ScoreManager.getStar());
    }
}
