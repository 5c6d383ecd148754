using PowderRun.UI.Language;

namespace PowderRun.UI.Settings;

/// <summary>The settings screen's tabs (general, graphics, sounds, controls): headers laid out from the right edge, one page shown.</summary>
public sealed class SettingsView : Component
{
    public const float EDGE = -20f, GAP = 15f;
    public const int GENERAL_TAB = 3;

    public Text? tabGraphicsText, tabSoundsText, tabControlsText, tabGeneralText;
    public SceneObject? tabGraphics, tabSounds, tabControls, tabGeneral;
    public RectTransform? underline;

    /// <summary>The active tab: 0 graphics, 1 sounds, 2 controls, 3 general (leftmost).</summary>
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
        float wGraphics = UiText.preferredWidth(tabGraphicsText);
        place(tabGraphicsText, EDGE - wControls - GAP - wSounds - GAP, wGraphics);
        place(tabGeneralText, EDGE - wControls - GAP - wSounds - GAP - wGraphics - GAP, UiText.preferredWidth(tabGeneralText));
    }

    /// <summary>After a change of language: the headers take their new widths, the underline follows.</summary>
    public void languageChanged()
    {
        placeHeaders();
        changeTab(current);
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
        current = tab switch { 0 => 0, 1 => 1, GENERAL_TAB when tabGeneral != null => GENERAL_TAB, _ => 2 };
        tabGraphics?.SetActive(current == 0);
        tabSounds?.SetActive(current == 1);
        tabControls?.SetActive(current == 2);
        tabGeneral?.SetActive(current == GENERAL_TAB);
        var text = current switch { 0 => tabGraphicsText, 1 => tabSoundsText, GENERAL_TAB => tabGeneralText, _ => tabControlsText };
        UiText.underline(underline, headerOf(text), text);
    }
}
