/*
 * Builds the ad overlay once per language, puts each banner text into it and checks by measured
 * widths that tag, icon and line fit side by side on the screen.
 */
using PowderRun.Scenes.Screens;
using PowderRun.UI;
using PowderRun.UI.Language;

namespace PowderRun.Tests.UI;

public sealed class BannerFitTests : EngineTest
{
    public static TheoryData<string> languages => new() { "en", "de", "es", "fr", "ru" };

    [Theory]
    [MemberData(nameof(languages))]
    public void EveryBannerLineAndTheAdTagFitOnOneLineOnTheScreen(string iso)
    {
        Prefs.SetInt("lang", LanguageCode.fromIso(iso));
        AdOverlay overlay = null!;
        scene.buildScope(() =>
        {
            MenuScreens.addLangManager();
            overlay = AdScreens.build(null);
        });
        frames(2);
        var fit = overlay.bannerButton!.GetComponent<BannerFit>()!;
        var line = overlay.bannerText!;
        var lang = LangManager.instance;
        foreach (var key in new[] { "AD_BANNER_1", "AD_BANNER_2", "AD_BANNER_3", "BANNER_DAILY" })
        {
            // Five digits stand in for the number, to make the line long; a text without the
            // placeholder stays as it is.
            line.text = lang.getLocalizedString(key).Replace("{}", "12345");
            // Called directly so that the layout is fitted to the new text at once, without
            // running a frame.
            fit.LateUpdate();
            Assert.Equal(1, line.lineCount);
            Assert.True(line.preferredWidth <= line.rectTransform.rect.width + 0.5f, iso + " " + key + " overflows");
            // The margin counts twice, once for each side of the screen.
            Assert.True(fit.banner!.sizeDelta.X <= fit.canvasWidth() - 2f * fit.margin, iso + " " + key + " wider than the screen");
            // the tag's word inside its pill, the icon after it, the line after the icon
            Assert.True(fit.tagText!.preferredWidth <= fit.adTag!.sizeDelta.X - 8f, iso + " tag " + fit.tagText.text);
            Assert.True(fit.icon!.anchoredPosition.X >= fit.adTag.anchoredPosition.X + fit.adTag.sizeDelta.X);
            Assert.True(line.rectTransform.offsetMin.X >= fit.icon.anchoredPosition.X + fit.icon.sizeDelta.X);
        }
    }
}
