using System.Globalization;
using PowderRun.Effects;
using PowderRun.UI.Animation;
using PowderRun.UI.Language;

namespace PowderRun.UI;

/// <summary>
/// The pause screen's resume button: a three-second countdown (3, 2, 1) during which the blur fades
/// out quadratically, then the run continues. A press during the countdown is ignored.
/// </summary>
public sealed class ResumeBtn : Component
{
    public const float COUNTDOWN_SECONDS = 3f;

    // scene configuration
    public Text? resumeText;
    /// <summary>The ball.</summary>
    public IResumeTarget? ball;
    /// <summary>The switcher whose blur strength and tint the countdown starts from (its instance when unset).</summary>
    public CanvasAnimation? canvasAnimation;
    public BlurEffect? blurEffect;

    public bool prepare;
    GameTask? countdown;

    /// <summary>The button's action.</summary>
    public void doResume()
    {
        if (prepare) return;
        prepare = true;
        countdown = StartTask(run(Time.time));
    }

    IEnumerator run(float t0)
    {
        var ca = canvasAnimation ?? (CanvasAnimation.hasInstance ? CanvasAnimation.instance : null);
        var blur = blurEffect ?? (BlurEffect.hasInstance ? BlurEffect.instance : null);
        while (true)
        {
            yield return WaitEndOfFrame.instance;
            float r = MathF.Max(t0 + COUNTDOWN_SECONDS - Time.time, 0f);
            if (resumeText != null) resumeText.text = ((int)MathF.Ceiling(r)).ToString(CultureInfo.InvariantCulture);
            float a = r / COUNTDOWN_SECONDS;
            a *= a;
            if (blur != null && ca != null)
            {
                blur.radius = a * ca.maxBlurRadius;
                blur.color = ColorF.Lerp(ColorF.white, ca.blurColor, a);
            }
            if (r <= 0f) break;
        }
        ball?.resume();
        finish();
    }

    void finish()
    {
        prepare = false;
        countdown = null;
        if (resumeText != null) resumeText.text = LangManager.hasInstance && LangManager.instance.hasKey("RESUME") ? LangManager.instance.getLocalizedString("RESUME") : "RESUME";
    }

    // the pause screen can go away mid-countdown (its object deactivated); the next visit starts afresh
    public override void OnDisable()
    {
        if (countdown != null) finish();
    }
}
