/*
 * Tests which ball skins are offered, owned and worn, and how damaged stored values are repaired.
 * The create helper builds a SkinManager with a list of skins, and the static methods then work on
 * that manager. Ownership is a comma-separated list under "OwnedSkin" and the worn skin an id
 * under "CurrentSkin", so tests write these keys before create, which reads them. Loading an empty
 * scene and creating again shows what survives in the store.
 */
using PowderRun.Progression;
using Skin = PowderRun.Progression.SkinManager.Skin;

namespace PowderRun.Tests.Progression;

public sealed class SkinManagerTests : EngineTest
{
    /// <summary>
    /// The two templates build the rolling ball and its dead form; neither is run until used.
    /// </summary>
    static Skin skin(string id, int cost = 100) =>
        new(id, "SKIN_" + id.ToUpperInvariant(), cost, new ObjectTemplate(id + "Ball", () => new SceneObject(id + "Ball")), new ObjectTemplate(id + "Dead", () => new SceneObject(id + "Dead")));

    static readonly string[] configured = { "default", "gold", "bulb", "pixel", "lava" };

    /// <summary>
    /// Without ids the configured list is used, bulb included.
    /// </summary>
    SkinManager create(params string[] ids)
    {
        if (ids.Length == 0) ids = configured;
        SkinManager? m = null;
        SceneManager.activeScene.buildScope(() =>
        {
            m = new SceneObject("Skins").AddComponent<SkinManager>();
            // Set inside the build scope, so the manager has its list when the scope ends; a
            // broken list makes this call throw.
            m.skins = ids.Select(id => skin(id)).ToArray();
        });
        return m!;
    }

    /// <summary>
    /// Searches the offered skins, so First throws for an id that was dropped, such as bulb.
    /// </summary>
    static Skin byId(string id) => SkinManager.getSkins().First(s => s.id == id);

    [Fact]
    public void TheBulbIsDroppedAndTheOrderKept()
    {
        create();
        Assert.Equal(new[] { "default", "gold", "pixel", "lava" }, SkinManager.getSkins().Select(s => s.id));
    }

    [Fact]
    public void AFreshInstallOwnsAndWearsTheDefault()
    {
        var m = create();
        Assert.Equal(new[] { "default" }, m.owned.Keys);
        Assert.Equal("default", SkinManager.getCurrentSkin().id);
        // Saved by hand, because creating the manager on a fresh store writes neither key.
        m.Save();
        Assert.Equal("default", Prefs.GetString("OwnedSkin"));
        Assert.Equal("default", Prefs.GetString("CurrentSkin"));
        Assert.Contains("SAVE SKIN : default", log);
    }

    [Fact]
    public void BuyingAndSelectingIsStoredInOrderAndSurvivesANewScene()
    {
        var m = create();
        Skin? swapped = null;
        m.skinSelected += s => swapped = s;

        SkinManager.setOwnedSkin(byId("lava"));
        SkinManager.selectSkin(byId("lava"));
        SkinManager.setOwnedSkin(byId("gold"));
        SkinManager.setOwnedSkin(byId("gold"));  // owning twice is still once
        SkinManager.selectSkin(byId("gold"));

        // Ids are kept in the order they were bought, not in the order of the skin list, where
        // gold comes before lava.
        Assert.Equal("default,lava,gold", Prefs.GetString("OwnedSkin"));
        Assert.Equal("gold", Prefs.GetString("CurrentSkin"));
        Assert.Equal("gold", swapped?.id);

        SceneManager.loadEmpty("Again");
        create();
        Assert.True(SkinManager.hasOwnedSkin(byId("lava")));
        Assert.False(SkinManager.hasOwnedSkin(byId("pixel")));
        Assert.Equal("gold", SkinManager.getCurrentSkin().id);
    }

    [Fact]
    public void SelectingAnUnownedSkinChangesAndStoresNothing()
    {
        var m = create();
        bool raised = false;
        m.skinSelected += _ => raised = true;
        SkinManager.selectSkin(byId("pixel"));
        Assert.Equal("default", SkinManager.getCurrentSkin().id);
        // The missing keys show that the refused selection did not even save the default.
        Assert.False(Prefs.HasKey("OwnedSkin"));
        Assert.False(Prefs.HasKey("CurrentSkin"));
        Assert.False(raised);
    }

    [Fact]
    public void TheBulbCannotBeSelectedEvenWhenOwned()
    {
        Prefs.SetString("OwnedSkin", "default,bulb");
        create();
        // Built directly, since byId cannot find the dropped bulb.
        SkinManager.selectSkin(skin("bulb"));
        Assert.Equal("default", SkinManager.getCurrentSkin().id);
    }

    /// <summary>
    /// Blanks around ids, empty entries and repeats are removed. A missing default goes to the
    /// front, so " gold , ,lava,gold" becomes default,gold,lava.
    /// </summary>
    [Theory]
    [InlineData("", "default")]
    [InlineData(",,,", "default")]
    [InlineData("gold", "default,gold")]                 // the default is always owned
    [InlineData(" gold , ,lava,gold", "default,gold,lava")]
    [InlineData("gold,default", "gold,default")]         // the stored order is kept
    [InlineData("default,retired", "default,retired")]   // an id this list lacks is kept, not lost
    public void ADamagedOwnedValueIsRepairedWithoutLosingSkins(string stored, string owned)
    {
        Prefs.SetString("OwnedSkin", stored);
        var m = create();
        Assert.Equal(owned.Split(','), m.owned.Keys);
        Assert.True(SkinManager.hasOwnedSkin(byId("default")));
    }

    [Fact]
    public void AnOwnedValueOfTheWrongTypeReadsAsTheDefault()
    {
        // An int under a key that is read as text must not stop the manager from starting.
        Prefs.SetInt("OwnedSkin", 3);
        var m = create();
        Assert.Equal(new[] { "default" }, m.owned.Keys);
    }

    /// <summary>
    /// Falls back when the stored id is not among the offered skins: retired is not in the list,
    /// bulb is dropped from it, and the empty id matches none.
    /// </summary>
    [Theory]
    [InlineData("lava", "lava")]
    [InlineData("retired", "default")]
    [InlineData("bulb", "default")]
    [InlineData("", "default")]
    public void AnUnknownSelectionFallsBackToTheDefault(string stored, string current)
    {
        Prefs.SetString("OwnedSkin", "default,lava");
        Prefs.SetString("CurrentSkin", stored);
        create();
        Assert.Equal(current, SkinManager.getCurrentSkin().id);
        // The fallback must be a full skin with a ball to show, not a bare id.
        Assert.NotNull(SkinManager.getCurrentSkin().ball);
    }

    /// <summary>
    /// The default must exist as the fallback, ids must be unique, and a comma would split an id in
    /// the stored list.
    /// </summary>
    [Theory]
    [InlineData(new[] { "gold", "lava" }, "needs a skin with id 'default'")]
    [InlineData(new[] { "default", "gold", "gold" }, "appears twice")]
    [InlineData(new[] { "default", "go,ld" }, "free of commas")]
    public void ABrokenSkinListIsRefusedWithAMessage(string[] ids, string message)
    {
        var e = Assert.ThrowsAny<Exception>(() => create(ids));
        // The list error may arrive wrapped in another exception, so the inner message is
        // preferred.
        Assert.Contains(message, (e.InnerException ?? e).Message);
    }
}
