using PowderRun.UI.Language;

namespace PowderRun.UI.Settings;

/// <summary>The settings screen's tabs (graphics, display, sounds, controls): headers laid out from the right edge, one page shown.</summary>
public sealed class SettingsView : Component
{
    public const float EDGE = -20f, GAP = 15f;

    public const int GRAPHICS = 0, SOUNDS = 1, CONTROLS = 2, DISPLAY = 3;

    public Text? tabGraphicsText, tabDisplayText, tabSoundsText, tabControlsText;
    public SceneObject? tabGraphics, tabDisplay, tabSounds, tabControls;
    public RectTransform? underline;

    /// <summary>The active tab: <see cref="GRAPHICS"/>, <see cref="SOUNDS"/>, <see cref="CONTROLS"/> or <see cref="DISPLAY"/>.</summary>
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
        place(tabGraphicsText, EDGE - wControls - GAP - wSounds - GAP - wDisplay - GAP, UiText.preferredWidth(tabGraphicsText));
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
        current = tab switch { GRAPHICS => GRAPHICS, SOUNDS => SOUNDS, DISPLAY when tabDisplay != null => DISPLAY, _ => CONTROLS };
        tabGraphics?.SetActive(current == GRAPHICS);
        tabDisplay?.SetActive(current == DISPLAY);
        tabSounds?.SetActive(current == SOUNDS);
        tabControls?.SetActive(current == CONTROLS);
        var text = current switch { GRAPHICS => tabGraphicsText, SOUNDS => tabSoundsText, DISPLAY => tabDisplayText, _ => tabControlsText };
        UiText.underline(underline, headerOf(text), text);
    }
}
