using PowderRun.Effects;
using PowderRun.UI;
using PowderRun.UI.Animation;
using PowderRun.UI.Widgets;

namespace PowderRun.Scenes.Screens;

/// <summary>The pause screen: its title and the resume button, which counts down before the run goes on.</summary>
public sealed class PauseScreen
{
    public readonly RectTransform root;
    public readonly Button resume;
    public readonly Text resumeText;

    public PauseScreen(RectTransform r)
    {
        root = r;
        var title = Label.shadowed(Label.localized(r, "PAUSED", 48, MenuStyle.white, TextAnchor.MiddleCenter, bold: true), -3);
        title.rectTransform.place(new Vector2(0.5f, 0.5f), new Vector2(500, 70), new Vector2(0, 70));
        resume = PrimaryButton.create(r, "ResumeButton", null, IconKind.Play, new Vector2(0.5f, 0.5f), new Vector2(260, 70), new Vector2(0, -20));
        resumeText = Label.localized(resume, "RESUME", 24, MenuStyle.white, TextAnchor.MiddleCenter, bold: true);
        resumeText.rectTransform.stretch(56, 0, 20, 0);
    }

    /// <summary>The resume button's countdown, run through the screen switcher and the blur.</summary>
    public ResumeBtn wire(CanvasAnimation screens, BlurEffect blur)
    {
        var btn = resume.sceneObject.AddComponent<ResumeBtn>();
        btn.resumeText = resumeText;
        btn.canvasAnimation = screens;
        btn.blurEffect = blur;
        resume.onClick.AddListener(btn.doResume);
        return btn;
    }
}
