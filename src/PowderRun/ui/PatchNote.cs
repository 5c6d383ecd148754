namespace PowderRun.UI;

/// <summary>The "what's new" panel: shown on the very first start only, and again on <see cref="Show"/>.</summary>
public sealed class PatchNote : Component
{
    public Image? bg;

    /// <summary>The card is showing (it takes the back and confirm keys then).</summary>
    public bool isShown { get; private set; } = true;

    public override void Start()
    {
        bg = GetComponent<Image>();
        if (!Prefs.HasKey("version"))
        {
            Prefs.SetInt("version", 10);
            return;
        }
        setShown(false);
    }

    public void Show() => setShown(true);
    public void Close() => setShown(false);

    void setShown(bool shown)
    {
        isShown = shown;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).sceneObject.SetActive(shown);
        if (bg != null) bg.enabled = shown;
    }
}
