using PowderRun.UI;

namespace PowderRun.Tutorial;

/// <summary>
/// The tutorial's small pause: the back key (or P, the pad's Start) or the window losing focus stops
/// the tutorial's clock and shows Resume, Restart lesson and Skip tutorial. Back, P or Return resume.
/// Restart lesson puts the ball back at the start of the current lesson and shows its messages again;
/// Skip tutorial stores the tutorial as done and opens the game. While it is open <see cref="anyOpen"/>
/// is true, through the frame in which a key closed it, so the message panel does not take the same key.
/// </summary>
public sealed class TutorialPause : Component
{
    // scene configuration
    public SceneObject? screen;
    public Button? resumeButton, restartButton, skipButton;
    public TutorialManager? script;

    static int openCount;
    bool open, closeRequested;
    int openedFrame = -1;
    float scaleBefore = 1f;

    public static bool anyOpen => openCount > 0;
    public bool isOpen => open;

    public override void Start()
    {
        resumeButton?.onClick.AddListener(Resume);
        restartButton?.onClick.AddListener(RestartLesson);
        skipButton?.onClick.AddListener(Skip);
        if (!open) screen?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (open) Time.timeScale = scaleBefore;
        setOpen(false);
    }

    public override void OnApplicationFocus(bool focused)
    {
        if (!focused) Open();
    }

    public void Open()
    {
        if (open) return;
        scaleBefore = Time.timeScale > 0f ? Time.timeScale : 1f;
        Time.timeScale = 0f;
        screen?.SetActive(true);
        closeRequested = false;
        openedFrame = Time.frameCount;
        setOpen(true);
        Log.Line("Tutorial paused");
    }

    /// <summary>Closes the pause; the tutorial goes on where it stood.</summary>
    public void Resume()
    {
        if (!open) return;
        Time.timeScale = scaleBefore;
        screen?.SetActive(false);
        closeRequested = false;
        setOpen(false);
        Log.Line("Tutorial resumed");
    }

    public void RestartLesson()
    {
        if (!open) return;
        Resume();
        script?.restartLesson();
    }

    public void Skip()
    {
        if (!open) return;
        Resume();
        script?.skip();
    }

    void setOpen(bool value)
    {
        if (value == open) return;
        open = value;
        openCount += value ? 1 : -1;
    }

    public override void Update()
    {
        if (!open)
        {
            if (MenuKeys.back || MenuKeys.pause) Open();
            return;
        }
        if (Time.frameCount == openedFrame) return;
        if (MenuKeys.back || MenuKeys.pause || MenuKeys.confirm) closeRequested = true;
    }

    // closing after every update keeps the pause counted as open for all of the key's frame
    public override void LateUpdate()
    {
        if (closeRequested) Resume();
    }
}
