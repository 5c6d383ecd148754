/*
 * Stores bad values through Prefs and reads them back through the code that owns each setting,
 * which must answer with its default and log the fault once. The table pairs a write with a read
 * and the expected default; the other tests cover valid, missing and extremely negative values.
 * Prefs and StoredValue are static, so the constructor clears what StoredValue remembers before
 * each case.
 */
using PowderRun.Progression;
using PowderRun.UI.Language;
using PowderRun.UI.Settings;

namespace PowderRun.Tests.Platform.Storage;

/// <summary>A stored value that fails its own check reads as the default, with one log line however often it is read.</summary>
public sealed class StoredValueTests : EngineTest
{
    public StoredValueTests()
    {
        // Without this, a key already reported by an earlier test could stay silent and the check
        // for one log line would fail.
        StoredValue.reset();
        Engine.options = new GameOptions();
    }

    /// <summary>
    /// Writes and reads are delegates so that they run inside the test, after the constructor, and
    /// not while the table is built. The cases cover an unknown name, numbers out of range, a float
    /// under an integer key, and NaN, which fails every range comparison.
    /// </summary>
    public static TheoryData<string, Action, Func<object>, object> damaged => new()
    {
        { "graphics_preset", static () => Prefs.SetString("graphics_preset", "mudium"), static () => SettingsManager.storedPreset(), "medium" },
        { "score", static () => Prefs.SetInt("score", -5), static () => ScoreManager.getBestScore(), 0 },
        { "lang", static () => Prefs.SetInt("lang", 99), static () => LangManager.chosenLanguage(), LanguageCode.system() },
        { "lang", static () => Prefs.SetFloat("lang", 10f), static () => LangManager.chosenLanguage(), LanguageCode.system() },
        { "sfxVolume", static () => Prefs.SetFloat("sfxVolume", 7f), static () => new FloatSetting("sfxVolume", 1f, 0f, 1f).stored, 1f },
        { "bgmVolume", static () => Prefs.SetFloat("bgmVolume", float.NaN), static () => new FloatSetting("bgmVolume", 1f, 0f, 1f).stored, 1f },
    };

    [Theory]
    [MemberData(nameof(damaged))]
    public void ADamagedValueFallsBackToItsDefaultWithOneLogLine(string key, Action store, Func<object> read, object expected)
    {
        store();
        Assert.Equal(expected, read());
        // The second read must give the same default without adding a second line.
        Assert.Equal(expected, read());
        Assert.Single(log, l => l.StartsWith("Stored " + key + " ") && l.Contains("is not valid"));
    }

    [Fact]
    public void ValidValuesPassWithoutALine()
    {
        Prefs.SetString("graphics_preset", "low");
        Prefs.SetInt("score", 812);
        Prefs.SetInt("lang", LanguageCode.GERMAN);
        Prefs.SetFloat("sfxVolume", 0.25f);
        Assert.Equal("low", SettingsManager.storedPreset());
        Assert.Equal(812, ScoreManager.getBestScore());
        Assert.Equal(LanguageCode.GERMAN, LangManager.chosenLanguage());
        Assert.Equal(0.25f, new FloatSetting("sfxVolume", 1f, 0f, 1f).stored);
        Prefs.DeleteKey("graphics_preset");
        // A missing key is not damage: it gives CUSTOM_PRESET without a log line, whereas the
        // misspelt name in the table above gives "medium".
        Assert.Equal(SettingsManager.CUSTOM_PRESET, SettingsManager.storedPreset());
        Assert.DoesNotContain(log, static l => l.Contains("is not valid"));
    }

    [Fact]
    public void ANegativeBestIsBeatenByAnyRun()
    {
        // The invalid best reads as 0, so a run of 3 beats it and is stored.
        Prefs.SetInt("score", int.MinValue);
        Assert.True(ScoreManager.registerScore(3));
        Assert.Equal(3, ScoreManager.getBestScore());
    }
}
