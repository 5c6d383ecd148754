/*
 * Checks the shipped translations against the English file and against the keys that the screens
 * and the code ask for. The first two tests read the files through load, which runs them through
 * LangManager.read, so the English dictionary is the reference in both. The last test goes through
 * a built menu and the stored language preference instead, to see a translated line reach the
 * screen.
 */
using PowderRun.Scenes;
using PowderRun.Scenes.Screens;
using PowderRun.UI;
using PowderRun.UI.Language;

namespace PowderRun.Tests.UI;

public sealed class LanguageFileTests : EngineTest
{
    static readonly string[] files = { "en", "de", "fr", "es", "ru" };

    /// <summary>
    /// With a list, what the log captures during the read is collected there, so a parse complaint
    /// can fail a test. Without one the capture is set to null, which also drops the list of an
    /// earlier call.
    /// </summary>
    static Dictionary<string, string> load(string code, List<string>? problems = null)
    {
        var d = new Dictionary<string, string>();
        var text = File.ReadAllText(Path.Combine(TextAsset.assetsDirectory, "lang", code + ".txt"));
        var lines = new List<string>();
        Log.capture = problems == null ? null : problems.Add;
        LangManager.read(text, code + ".txt", d);
        return d;
    }

    [Fact]
    public void EveryShippedLanguageHasExactlyTheEnglishKeysCleanlyAndInItsFont()
    {
        var english = load("en");
        // Without this floor, an English file that parsed to almost nothing could still agree with
        // equally empty translations.
        Assert.True(english.Count > 80);
        foreach (var code in files)
        {
            var problems = new List<string>();
            var d = load(code, problems);
            Assert.Empty(problems);
            // Dictionaries promise no order, so both key sets are sorted first. The sequences then
            // differ on a missing key as well as on an extra one.
            Assert.Equal(english.Keys.OrderBy(k => k), d.Keys.OrderBy(k => k));
            foreach (var (k, v) in d)
            {
                // A blank value passes only under the empty key.
                Assert.False(string.IsNullOrWhiteSpace(v) && k != "", code + ": empty value for " + k);
                foreach (var ch in v) Assert.True(UiFont.covers(ch), $"{code}: {k} uses U+{(int)ch:X4}, which the font does not load");
            }
            Assert.Contains("{}", d["KEEPITUP"]);
            // The comma separates the praise lines, so three lines need two commas and no line can
            // contain one itself.
            Assert.True(d["PRAISE"].Split(',').Length >= 3, code + ": PRAISE needs several comma-separated lines");
        }
    }

    [Fact]
    public void EveryKeyTheMenusAndTheHubShowExistsInEnglish()
    {
        var english = load("en");
        scene.buildScope(() => { MenuScreens.addLangManager(); MenuScreens.build(); });
        var used = new List<LocalizationText>();
        foreach (var r in scene.rootObjects) r.GetComponentsInChildren(true, used);
        SceneManager.loadEmpty("Hub2", HubScene.build);
        foreach (var r in SceneManager.activeScene.rootObjects) r.GetComponentsInChildren(true, used);
        Assert.True(used.Count > 60);
        // Texts with an empty key are left out, and Distinct names a missing key once however many
        // labels use it.
        var missing = used.Where(l => l.TEXT.Length > 0 && !english.ContainsKey(l.TEXT)).Select(l => l.TEXT).Distinct().ToList();
        Assert.Empty(missing);
        // the keys the code itself asks for
        foreach (var k in new[] { "PRAISE", "KEEPITUP", "NEWBEST", "LEVEL", "UPGRADE", "MAXLV", "BUY", "magnet", "magnet_desc", "starcombo_desc",
                     "boost_desc", "treebreak_desc", "RADIUS", "METER", "COMBOUNTIL", "SECONDS", "DIST", "WELCOME", "INCHARGEOF", "PRESSLEFT",
                     "WATCHOUT", "GETSBIGGER", "BIGENOUGH", "GETSSMALL", "TOOSMALL", "COLLSTAR", "READYTOGO", "HOWFAR", "GOODLUCK" })
            Assert.True(english.ContainsKey(k), k);
    }

    [Fact]
    public void TheMenuShowsTheChosenLanguage()
    {
        // The preference has to be stored before the menu is built and its first frame runs, and
        // is deleted at the end because stored values outlive the test.
        Prefs.SetInt("lang", LanguageCode.GERMAN);
        MenuScreens set = null!;
        scene.buildScope(() => { MenuScreens.addLangManager(); set = MenuScreens.build(); });
        frames(1);
        Assert.Equal("[Enter] Spielen    [A] [D] Lenken    [Esc] Beenden", set.main.hint.text);
        Prefs.DeleteKey("lang");
    }
}
