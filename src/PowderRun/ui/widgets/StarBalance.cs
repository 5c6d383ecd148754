using System.Globalization;
using PowderRun.Progression;

namespace PowderRun.UI.Widgets;

/// <summary>
/// Keeps a text showing the stored star balance: on enable and whenever the balance changes while the
/// screen is shown (a purchase, a reward), so every screen that shows the balance agrees with the store.
/// </summary>
public sealed class StarBalance : Component
{
    public Text? text;
    int shown = int.MinValue;

    public override void OnEnable()
    {
        shown = int.MinValue;
        refresh();
    }

    public override void LateUpdate() => refresh();

    /// <summary>Shows the balance now (the text is only rebuilt when the number changed).</summary>
    public void refresh()
    {
        if (text == null) return;
        int stars = ScoreManager.getStar();
        if (stars == shown) return;
        shown = stars;
        text.text = stars.ToString(CultureInfo.InvariantCulture);
    }
}
