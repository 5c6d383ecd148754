/*
 * Checks how LangManager reads its text files, chooses a language and font and hands out strings,
 * and how LocalizationText puts them on screen. A file is a list of line pairs, a key and then its
 * text. manager builds one in a scene from a stored choice, texts and fonts, and returns it with
 * its language loaded. The last tests cover the order in which the language is chosen: command
 * line, stored choice, then the system's locale.
 */
using PowderRun.UI;
using PowderRun.UI.Language;

namespace PowderRun.Tests.UI;

public sealed class LangManagerTests : EngineTest
{
    /// <summary>
    /// The tests compare fonts by identity only, so two separate objects are enough and the paths
    /// need not exist.
    /// </summary>
    static readonly UiFont english = UiFont.fromFiles("EnglishFont", "/nonexistent/en.ttf");
    static readonly UiFont german = UiFont.fromFiles("GermanFont", "/nonexistent/de.ttf");

    /// <summary>
    /// A null choice deletes the stored key, so the manager falls back on the system's language.
    /// Texts and fonts are set inside the build scope, so they are in place when the language
    /// loads.
    /// </summary>
    LangManager manager(int? stored, Languages[] texts, LanguageFont[] fonts)
    {
        if (stored is int s) Prefs.SetInt("lang", s); else Prefs.DeleteKey("lang");
        LangManager m = null!;
        scene.buildScope(() =>
        {
            m = new SceneObject("Lang").AddComponent<LangManager>();
            m.texts = texts;
            m.fonts = fonts;
        });
        return m;
    }

    /// <summary>
    /// A carriage return and line feed must count as one end; read as two, the extra empty line
    /// would shift every later key onto a text.
    /// </summary>
    [Theory]
    [InlineData("A\none\nB\ntwo\n")]
    [InlineData("A\r\none\r\nB\r\ntwo")]
    [InlineData("A\rone\rB\rtwo\r")]
    [InlineData("A\none\r\nB\rtwo")]
    public void LinesEndAtAnyOfTheThreeLineEnds(string text)
    {
        var d = new Dictionary<string, string>();
        LangManager.read(text, "t.txt", d);
        Assert.Equal(new Dictionary<string, string> { ["A"] = "one", ["B"] = "two" }, d);
    }

    [Fact]
    public void ThePairsAreStrictBlankLinesCountAndAnUnpairedLastKeyIsDropped()
    {
        var d = new Dictionary<string, string>();
        LangManager.read("A\n\n\nblank key\nB\nx\nB\ny\nLONELY", "t.txt", d);
        Assert.Equal("", d["A"]);
        Assert.Equal("blank key", d[""]);
        Assert.Equal("y", d["B"]);
        Assert.False(d.ContainsKey("LONELY"));
        Assert.Contains(log, l => l.Contains("t.txt:9") && l.Contains("LONELY"));
        Assert.Contains(log, l => l.Contains("t.txt:7") && l.Contains("repeated"));
    }

    [Fact]
    public void LookupsTurnBackslashNIntoLineBreaksAndMissingKeysIntoNothing()
    {
        // The file holds a backslash and an n as two characters. The table keeps them as they are,
        // and only the lookup turns them into a line break.
        var m = manager(10, new[] { new Languages(10, new TextAsset("en", "TWO\nfirst\\nsecond\nEMPTY\n\n")) }, Array.Empty<LanguageFont>());
        Assert.Equal("first\\nsecond", m.translation["TWO"]);
        Assert.Equal("first\nsecond", m.getLocalizedString("TWO"));
        Assert.Equal("", m.getLocalizedString("NOPE"));

        var c = UiFactory.canvas("C");
        LocalizationText lt(string key, string initial)
        {
            var t = UiFactory.text(key, c, initial, 20, ColorF.white);
            var l = t.sceneObject.AddComponent<LocalizationText>();
            l.TEXT = key;
            // The key is set after the component was added, so the object is switched off and on
            // to make it look the text up again.
            t.sceneObject.SetActive(false); t.sceneObject.SetActive(true);
            return l;
        }
        Assert.Equal("first\nsecond", lt("TWO", "x").textElement!.text);
        Assert.Equal("", lt("EMPTY", "x").textElement!.text);
        // A missing key leaves the caption alone, whereas a key with an empty text, as above,
        // clears it.
        Assert.Equal("kept", lt("NOPE", "kept").textElement!.text);
        var moving = lt("NOPE", "kept");
        moving.updateText("TWO");
        moving.appendText(" <b>3</b>");
        Assert.Equal("first\nsecond <b>3</b>", moving.textElement!.text);
    }

    [Fact]
    public void ALanguageWithoutAFileUsesEnglishWithItsOwnFontUnlessEnglishHasOne()
    {
        var texts = new[] { new Languages(10, new TextAsset("en", "HI\nHello")), new Languages(14, new TextAsset("fr", "HI\nSalut")) };
        // Language 15 has a font but no text, so the text and currentLang fall back to 10. The
        // font stays that of 15, because 10 has none of its own.
        var m = manager(15, texts, new[] { new LanguageFont(15, german) });
        Assert.Equal(10, m.currentLang);
        Assert.Equal("Hello", m.getLocalizedString("HI"));
        Assert.Same(german, m.targetFont);

        m.fonts = new[] { new LanguageFont(15, german), new LanguageFont(10, english) };
        m.loadLanguage(15);
        Assert.Same(english, m.targetFont);
        // Language 14 has its own text but no font, so the font of the previous load must be
        // dropped and not kept.
        m.loadLanguage(14);
        Assert.Equal("Salut", m.getLocalizedString("HI"));
        Assert.Null(m.targetFont);
    }

    [Fact]
    public void TheLaterOfTwoEntriesForALanguageWins()
    {
        // Both lists hold 15 twice, so the rule is checked for texts and fonts alike.
        var texts = new[] { new Languages(15, new TextAsset("de1", "HI\nHallo")), new Languages(15, new TextAsset("de2", "HI\nServus")) };
        var m = manager(15, texts, new[] { new LanguageFont(15, english), new LanguageFont(15, german) });
        Assert.Equal("Servus", m.getLocalizedString("HI"));
        Assert.Same(german, m.targetFont);
    }

    [Fact]
    public void TheCommandLineBeatsTheStoredLanguageWhichBeatsTheSystem()
    {
        // The options are static and shared with other tests, so they are put back in the finally
        // block even if an assertion fails.
        var before = Engine.options;
        try
        {
            Prefs.SetInt("lang", 14);
            Engine.options = new GameOptions { lang = "de" };
            Assert.Equal(15, LangManager.chosenLanguage());
            Engine.options = new GameOptions();
            Assert.Equal(14, LangManager.chosenLanguage());
        }
        finally { Engine.options = before; Prefs.DeleteKey("lang"); }
    }

    [Theory]
    [InlineData("de_DE.UTF-8", null, null, null, "", 15)]
    [InlineData(null, "C", null, "ru_RU.UTF-8", "", 30)]
    [InlineData("xx:fr_FR", null, null, "de_DE", "", 14)]
    [InlineData(null, null, "es_ES@euro", null, "", 34)]
    [InlineData(null, "POSIX", null, null, "pt-BR", 28)]
    [InlineData(null, null, null, null, "", 42)]
    public void TheSystemLanguageComesFromTheLocaleVariablesThenTheCulture(string? language, string? lcAll, string? lcMessages, string? lang, string culture, int expected)
    {
        // The lookup is passed in as a function, so the real environment is neither read nor
        // changed.
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, LanguageCode.system(n => env[n], culture));
    }
}
