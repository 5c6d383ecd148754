/*
 * Runs the settings screen's comfort switches and language arrows in a headless scene and checks
 * the stored Prefs, ComfortOptions and Text.sizeScale after each click. buildMain loads the scene
 * and fills the two fields, and openGeneral may only be called after it, since it reaches the page
 * through them. Tests that start from stored choices write them to Prefs before the scene is
 * built, so the wiring finds them there.
 */
using PowderRun.Player;
using PowderRun.Scenes;
using PowderRun.Scenes.Screens;
using PowderRun.UI;
using PowderRun.UI.Comfort;
using PowderRun.UI.Language;
using PowderRun.UI.Settings;

namespace PowderRun.Tests.UI;

public sealed class ComfortSettingsTests : EngineTest
{
    /// <summary>
    /// Both fields are set by buildMain alone; a test that loads another scene leaves them null and
    /// must not touch them.
    /// </summary>
    MenuScreens set = null!;
    SettingsManager mgr = null!;

    void buildMain(Action? before = null)
    {
        before?.Invoke();
        scene = SceneManager.loadEmpty("SampleScene", () =>
        {
            MenuScreens.addLangManager();
            new SceneObject("InputManager").AddComponent<InputManager>();
            var sounds = MenuScreens.addSounds();
            set = MenuScreens.build();
            mgr = set.wireSettings(sounds);
        });
        frames(2);
    }

    /// <summary>
    /// Goes in by the canvas and a real click on the tab, then asserts which page shows, so a
    /// broken tab fails here and not at a later switch.
    /// </summary>
    void openGeneral()
    {
        set.canvases[(int)ScreenType.SETTINGS].sceneObject.SetActive(true);
        frames(2);
        set.settings.tabGeneralButton.click();
        frames(1);
        Assert.True(set.settings.general.page.activeSelf);
        Assert.False(set.settings.tabGraphics.activeSelf);
    }

    /// <summary>
    /// Looks the text up by its localization key and not by its words, so the same call works in
    /// every language; inactive pages are searched too, and a key that nothing carries throws.
    /// </summary>
    static Text caption(SceneObject root, string key)
        => root.GetComponentsInChildren<Text>(includeInactive: true).First(t => t.GetComponent<LocalizationText>()?.TEXT == key);

    [Fact]
    public void AFreshStoreGetsTheComfortDefaultsAndTheGameLooksAsAlways()
    {
        buildMain();
        Assert.Equal((1, 0, 0, 0), (Prefs.GetInt("cameraShake"), Prefs.GetInt("reducedFlashes"), Prefs.GetInt("safeGauge"), Prefs.GetInt("largeText")));
        Assert.True(ComfortOptions.cameraShake);
        Assert.False(ComfortOptions.reducedFlashes || ComfortOptions.safeGauge);
        Assert.Equal(1f, Text.sizeScale);
    }

    [Fact]
    public void EachComfortSwitchTakesEffectAtOnceAndIsStored()
    {
        buildMain();
        openGeneral();
        var g = set.settings.general;
        // One click flips each switch away from its default: the shake goes from 1 to 0, the other
        // three from 0 to 1.
        g.shakeSwitch.click();
        g.flashSwitch.click();
        g.gaugeSwitch.click();
        g.textSwitch.click();
        Assert.False(ComfortOptions.cameraShake);
        Assert.True(ComfortOptions.reducedFlashes && ComfortOptions.safeGauge);
        Assert.Equal(ComfortSettings.LARGE_TEXT_SCALE, Text.sizeScale);
        Assert.Equal((0, 1, 1, 1), (Prefs.GetInt("cameraShake"), Prefs.GetInt("reducedFlashes"), Prefs.GetInt("safeGauge"), Prefs.GetInt("largeText")));
        g.textSwitch.click();
        Assert.Equal(1f, Text.sizeScale);
        Assert.Equal(0, Prefs.GetInt("largeText"));
    }

    /// <summary>
    /// The two scenes take different routes, wireSettings in one and SettingsDrivers.addStandalone
    /// in the other. The four stored values are the opposite of the defaults, so a route that
    /// skipped one would fail.
    /// </summary>
    [Theory]
    [InlineData("SampleScene")]
    [InlineData("Tutorial_new")]
    public void StoredComfortChoicesApplyInEveryScene(string sceneName)
    {
        Prefs.SetInt("cameraShake", 0);
        Prefs.SetInt("reducedFlashes", 1);
        Prefs.SetInt("safeGauge", 1);
        Prefs.SetInt("largeText", 1);
        if (sceneName == "SampleScene") buildMain();
        else
        {
            scene = SceneManager.loadEmpty(sceneName, () => SettingsDrivers.addStandalone());
            frames(1);
        }
        Assert.False(ComfortOptions.cameraShake);
        Assert.True(ComfortOptions.reducedFlashes && ComfortOptions.safeGauge);
        Assert.Equal(ComfortSettings.LARGE_TEXT_SCALE, Text.sizeScale);
        // The standalone scene has no settings page in this test, so only the main one can show
        // that the switch's tick agrees with the stored 0.
        if (sceneName == "SampleScene") Assert.False(set.settings.general.shakeSwitch.GetComponent<ToggleUI>()!.check);
    }

    [Fact]
    public void PickingALanguageChangesEveryCaptionAtOnceAndTheSystemChoiceForgetsIt()
    {
        // Pins the starting language, so the words and the arrow steps below don't depend on the
        // machine.
        Prefs.SetInt("lang", LanguageCode.ENGLISH);
        buildMain();
        openGeneral();
        var g = set.settings.general;
        Assert.Equal("English", g.languageText.text);
        // The Text object is kept and read again after each change, which shows that the live
        // caption is rewritten.
        var title = caption(set.settings.root.sceneObject, "SETTINGS");
        Assert.Equal("Settings", title.text);
        float englishTab = set.settings.tabGeneralButton.GetComponent<RectTransform>()!.anchoredPosition.X;

        g.languageNext.click();                        // English → Deutsch
        Assert.Equal(LanguageCode.GERMAN, Prefs.GetInt("lang"));
        Assert.Equal(LanguageCode.GERMAN, LangManager.instance.currentLang);
        Assert.Equal("Deutsch", g.languageText.text);
        Assert.Equal("Einstellungen", title.text);
        Assert.Equal("Sprache", caption(g.page, "LANGUAGE").text);
        // the headers were laid out again for the longer German words
        Assert.NotEqual(englishTab, set.settings.tabGeneralButton.GetComponent<RectTransform>()!.anchoredPosition.X);

        // Two steps back from German: the first lands on English, the second on the system entry.
        // That entry is kept as a missing key and not as a number, hence the HasKey check.
        g.languagePrevious.click();
        g.languagePrevious.click();                    // back past English to the system's language
        Assert.False(Prefs.HasKey("lang"));
        Assert.Equal(LanguageCode.system(), LangManager.chosenLanguage());
        // Only the start is compared, because the system's language differs between machines.
        Assert.StartsWith(LangManager.instance.getLocalizedString("LANG_SYSTEM"), g.languageText.text);

        g.languagePrevious.click();                    // wraps round to the last: Russian
        Assert.Equal(LanguageCode.RUSSIAN, Prefs.GetInt("lang"));
        Assert.Equal("Настройки", title.text);
    }
}
