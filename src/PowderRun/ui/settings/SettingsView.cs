using PowderRun.UI.Language;

namespace PowderRun.UI.Settings;

/// <summary>The settings screen's three tabs (graphics, sounds, controls): headers laid out from the right edge, one page shown.</summary>
public sealed class SettingsView : Component
{
    public const float EDGE = -20f, GAP = 15f;

    public Text? tabGraphicsText, tabSoundsText, tabControlsText;
    public SceneObject? tabGraphics, tabSounds, tabControls;
    public RectTransform? underline;

    /// <summary>The active tab: 0 graphics, 1 sounds, 2 controls.</summary>
    public int current { get; private set; }

    public override void OnEnable()
    {
        placeHeaders();
        changeTab(0);
    }

    /// <summary>Lines the headers up from the right edge, controls first, each keeping its y.</summary>
    public void placeHeaders()
    {
        float wControls = UiText.preferredWidth(tabControlsText), wSounds = UiText.preferredWidth(tabSoundsText);
        place(tabControlsText, EDGE, wControls);
        place(tabSoundsText, EDGE - wControls - GAP, wSounds);
        place(tabGraphicsText, EDGE - wControls - GAP - wSounds - GAP, UiText.preferredWidth(tabGraphicsText));
    }

    static void place(Text? caption, float x, float width)
    {
        var header = headerOf(caption);
        if (header == null) return;
        header.anchoredPosition = new Vector2(x, header.anchoredPosition.Y);
        // the header takes clicks exactly where its caption is
        header.SetSizeWithCurrentAnchors(0, width);
    }

    /// <summary>The header rectangle a caption sits in (its parent, the tab button).</summary>
    static RectTransform? headerOf(Text? caption) => caption?.rectTransform.parentRect;

    public void changeTab(int tab)
    {
        current = tab switch { 0 => 0, 1 => 1, _ => 2 };
        tabGraphics?.SetActive(current == 0);
        tabSounds?.SetActive(current == 1);
        tabControls?.SetActive(current == 2);
        var text = current == 0 ? tabGraphicsText : current == 1 ? tabSoundsText : tabControlsText;
        UiText.underline(underline, headerOf(text), text);
    }
}
