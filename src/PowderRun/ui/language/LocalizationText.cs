namespace PowderRun.UI.Language;

/// <summary>
/// Shows the text of a key on the <see cref="Text"/> of the same object, in the loaded language, each
/// time it is enabled. A key the language lacks leaves the text as it was.
/// </summary>
public sealed class LocalizationText : Component
{
    public string TEXT = "";
    public bool fitHorizontal;
    public Text? textElement;
    public UiFont? defaultFont;
    public string defaultText = "";

    public override void OnEnable()
    {
        setTextElement();
        defaultFont = textElement?.font;
        defaultText = textElement?.text ?? "";
        if (LangManager.hasInstance) LangManager.instance.updateLocalizationText(this);
        fit();
    }

    /// <summary>Changes the key and shows its text.</summary>
    public void updateText(string key)
    {
        TEXT = key;
        if (LangManager.hasInstance) LangManager.instance.updateLocalizationText(this);
        fit();
    }

    /// <summary>Appends <paramref name="s"/> unchanged to the shown text.</summary>
    public void appendText(string s)
    {
        if (textElement == null) setTextElement();
        if (textElement != null) textElement.text += s;
    }

    public void setTextElement() => textElement = GetComponent<Text>();
    public UiFont? getDefaultFont() => defaultFont;
    public string getDefaultText() => defaultText;

    void fit()
    {
        if (!fitHorizontal || textElement == null) return;
        textElement.rectTransform.SetSizeWithCurrentAnchors(0, textElement.preferredWidth);
    }
}
