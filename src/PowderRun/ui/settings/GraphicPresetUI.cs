using PowderRun.UI.Language;

namespace PowderRun.UI.Settings;

/// <summary>The low / medium / high selector: highlights the stored preset and underlines it.</summary>
public sealed class GraphicPresetUI : Component
{
    public Text? lowText, mediumText, highText;
    public RectTransform? underline;

    public override void OnEnable() => updateUI();

    /// <summary>Applies a preset, then shows the choice.</summary>
    public void select(string preset)
    {
        SettingsManager.instance.setGraphicsPreset(preset);
        updateUI();
    }

    /// <summary>Shows the stored preset one frame later, once the settings have been applied.</summary>
    public void updateUI()
    {
        if (!isActiveAndEnabled) return;
        StartTask(refreshNextFrame());
    }

    IEnumerator refreshNextFrame()
    {
        yield return null;
        refresh();
    }

    /// <summary>Shows the stored preset now.</summary>
    public void refresh()
    {
        string p = SettingsManager.hasInstance ? SettingsManager.instance.getGraphicsPreset() : SettingsManager.storedPreset();
        var chosen = p switch { "low" => lowText, "medium" => mediumText, "high" => highText, _ => null };
        UiText.setActiveLook(lowText, chosen == lowText && chosen != null);
        UiText.setActiveLook(mediumText, chosen == mediumText && chosen != null);
        UiText.setActiveLook(highText, chosen == highText && chosen != null);
        if (underline == null) return;
        if (chosen == null)
        {
            underline.sceneObject.SetActive(false);
            return;
        }
        underline.sceneObject.SetActive(true);
        underline.transform.SetParent(chosen.transform, false);
        underline.anchoredPosition = new Vector2(0f, underline.anchoredPosition.Y);
        underline.SetSizeWithCurrentAnchors(0, UiText.preferredWidth(chosen));
    }
}
