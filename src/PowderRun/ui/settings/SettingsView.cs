using PowderRun.UI.Language;

namespace PowderRun.UI.Settings;

/// <summary>The settings screen's tabs (general, graphics, display, sounds, controls): headers laid out from the right edge, one page shown.</summary>
public sealed class SettingsView : Component
{
    public const float EDGE = -20f, GAP = 15f;
    public const int GENERAL_TAB = 3;

    public const int GRAPHICS = 0, SOUNDS = 1, CONTROLS = 2, DISPLAY = 4;

    public Text? tabGraphicsText, tabDisplayText, tabSoundsText, tabControlsText, tabGeneralText;
    public SceneObject? tabGraphics, tabDisplay, tabSounds, tabControls, tabGeneral;
    public RectTransform? underline;

    /// <summary>The active tab: <see cref="GRAPHICS"/>, <see cref="SOUNDS"/>, <see cref="CONTROLS"/>, <see cref="GENERAL_TAB"/> (leftmost) or <see cref="DISPLAY"/>.</summary>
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
        float wDisplay = tabDisplayText == null ? -GAP : UiText.preferredWidth(tabDisplayText);
        place(tabDisplayText, EDGE - wControls - GAP - wSounds - GAP, wDisplay);
        float wGraphics = UiText.preferredWidth(tabGraphicsText);
        float graphicsX = EDGE - wControls - GAP - wSounds - GAP - wDisplay - GAP;
        place(tabGraphicsText, graphicsX, wGraphics);
        place(tabGeneralText, graphicsX - wGraphics - GAP, UiText.preferredWidth(tabGeneralText));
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
        current = tab switch
        {
            GRAPHICS => GRAPHICS, SOUNDS => SOUNDS,
            GENERAL_TAB when tabGeneral != null => GENERAL_TAB,
            DISPLAY when tabDisplay != null => DISPLAY,
            _ => CONTROLS,
        };
        tabGraphics?.SetActive(current == GRAPHICS);
        tabDisplay?.SetActive(current == DISPLAY);
        tabSounds?.SetActive(current == SOUNDS);
        tabControls?.SetActive(current == CONTROLS);
        tabGeneral?.SetActive(current == GENERAL_TAB);
        var text = current switch { GRAPHICS => tabGraphicsText, SOUNDS => tabSoundsText, DISPLAY => tabDisplayText, GENERAL_TAB => tabGeneralText, _ => tabControlsText };
        UiText.underline(underline, headerOf(text), text);
    }
}
