/*
 * Follows one star balance through the five screens that display it, to show that they agree with
 * the store. The scene holds the shop, the settings and the main menu totals together. The test
 * opens the screens one after another, buys a skin, adds a reward, and reads each counter after
 * each change. The stars run 450, then 150 after the purchase for 300, then 175 after a reward of
 * 25.
 */
using PowderRun.Player;
using PowderRun.Progression;
using PowderRun.Scenes.Screens;
using PowderRun.UI;
using PowderRun.UI.Language;
using PowderRun.UI.Shop;
using PowderRun.UI.Widgets;

namespace PowderRun.Tests.UI;

public sealed class StarBalanceTests : EngineTest
{
    static ObjectTemplate model(string name) => new(name, () => new SceneObject(name));

    static readonly SkinManager.Skin[] testSkins =
    {
        new("default", "SKINS", 0, model("white"), model("white dead")),
        new("lava", "SKINS", 300, model("lava"), model("lava dead")),
    };

    [Fact]
    public void EveryScreenThatShowsTheBalanceShowsTheStoredOneAfterAPurchaseAndAReward()
    {
        Prefs.SetInt("lang", LanguageCode.ENGLISH);
        Prefs.SetInt("star", 450);
        MenuScreens set = null!;
        scene.buildScope(() =>
        {
            MenuScreens.addLangManager();
            new SceneObject("ScoreManager").AddComponent<ScoreManager>();
            new SceneObject("SkillManager").AddComponent<SkillManager>();
            new SceneObject("SkinManager").AddComponent<SkinManager>().skins = testSkins;
            new SceneObject("InputManager").AddComponent<InputManager>();
            var sounds = MenuScreens.addSounds();
            set = MenuScreens.build();
            set.wireShop();
            set.wireSettings(sounds);
            set.main.addTotals();
        });
        frames(2);
        // The counters that are known to exist. The last check compares the length of this list
        // with the scene, so a screen that gains a counter has to be added here.
        var shown = new (ScreenType screen, Text text)[]
        {
            (ScreenType.MAIN, set.main.starText),
            (ScreenType.SHOP, set.shop.starText),
            (ScreenType.SETTINGS, set.settings.header.starText),
            (ScreenType.INFO, set.info.header.starText),
            (ScreenType.STATISTICS, set.statistics.header.starText),
        };
        void open(ScreenType screen)
        {
            // Canvases are indexed by the value of ScreenType, so one pass shows the wanted screen
            // and hides the others.
            for (int i = 0; i < set.canvases.Length; i++) set.canvases[i].sceneObject.SetActive(i == (int)screen);
            frames(1);
        }
        void everyScreenShows(int stars)
        {
            foreach (var (screen, text) in shown)
            {
                open(screen);
                Assert.True(text.sceneObject.activeInHierarchy, screen.ToString());
                // The screen is part of both tuples only so that a failure names it.
                Assert.Equal((screen, stars.ToString()), (screen, text.text));
            }
        }

        everyScreenShows(450);

        open(ScreenType.SHOP);
        SkinGridItem.gridItems.Single(i => i.skin!.id == "lava").onClick();
        set.shop.selectButton.click();
        Assert.Equal(150, ScoreManager.getStar());
        everyScreenShows(150);

        // a change while a screen is open shows at once, without reopening it
        open(ScreenType.SETTINGS);
        // The settings screen stays open here, so the new text has to come from the running
        // counter and not from the screen being opened.
        ScoreManager.addStar(25);
        frames(1);
        Assert.Equal("175", set.settings.header.starText.text);
        everyScreenShows(175);

        // nothing else in the scene shows a balance of its own
        foreach (var c in set.canvases) c.sceneObject.SetActive(true);
        Assert.Equal(shown.Length, scene.findAll<StarBalance>().Count);
    }
}
