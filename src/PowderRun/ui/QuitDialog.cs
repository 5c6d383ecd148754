namespace PowderRun.UI;

/// <summary>
/// "Quit Powder Run?" over the main menu: Quit ends the game, Cancel (or Escape, or a click beside the
/// card) closes the question. Return answers Quit. While it is open <see cref="anyOpen"/> is true, through
/// the frame in which a key closed it, so the menu's own key handlers stand aside; the keys of the frame
/// that opened it are not taken as an answer.
/// </summary>
public sealed class QuitDialog : Component
{
    // scene configuration
    public SceneObject? screen;
    public Button? quitButton, cancelButton, backdropButton;
    /// <summary>What Quit does; the engine's quit by default (tests count instead).</summary>
    public Action quitAction = Engine.Quit;

    static int openCount;
    bool open, closeRequested, quitting;
    int openedFrame = -1;

    public static bool anyOpen => openCount > 0;
    public bool isOpen => open;

    public override void Start()
    {
        quitButton?.onClick.AddListener(Quit);
        cancelButton?.onClick.AddListener(Cancel);
        backdropButton?.onClick.AddListener(Cancel);
        if (!open) screen?.SetActive(false);
    }

    public override void OnDestroy() => setOpen(false);

    public void Open()
    {
        if (open) return;
        screen?.SetActive(true);
        closeRequested = false;
        openedFrame = Time.frameCount;
        setOpen(true);
    }

    public void Cancel()
    {
        if (open && !quitting) Log.Line("Quit question cancelled");
        quitting = false;
        screen?.SetActive(false);
        closeRequested = false;
        setOpen(false);
    }

    public void Quit()
    {
        if (!open) return;
        Log.Line("Quit from the main menu");
        quitting = true;
        quitAction();
        closeRequested = true;
    }

    void setOpen(bool value)
    {
        if (value == open) return;
        open = value;
        openCount += value ? 1 : -1;
    }

    public override void Update()
    {
        if (!open || Time.frameCount == openedFrame) return;
        if (MenuKeys.back) closeRequested = true;
        else if (MenuKeys.confirm) Quit();
    }

    // closing after every update keeps the question counted as open for all of the back key's frame
    public override void LateUpdate()
    {
        if (closeRequested) Cancel();
    }
}
