using PowderRun.Progression;

namespace PowderRun.Player;

/// <summary>Shows the best distance and the star balance on the main screen each time it opens.</summary>
public sealed class MenuTotals : Component
{
    public Text? bestText, starText;
    public string unit = " m";

    public override void OnEnable() => refresh();

    public void refresh()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (bestText != null) bestText.text = ScoreManager.getBestScore().ToString(inv) + unit;
        if (starText != null) starText.text = ScoreManager.getStar().ToString(inv);
    }
}
