using PowderRun.Tutorial;
using PowderRun.Player;
using PowderRun.UI;
using PowderRun.Platform.Rendering;
using PowderRun.UI.Animation;

namespace PowderRun.Dev;

/// <summary>
/// The --autoplay player of the tutorial: it taps past each message as soon as the script takes a
/// tap, so a first launch can be run through to the game unattended. (The game's bot steers.)
/// </summary>
public sealed class TutorialAutoplay : Component
{
    public TutorialManager? script;
    /// <summary>The game's bot steering the ball (scene configuration; may be absent).</summary>
    public AutoPlay? steering;
    /// <summary>After a crash the bot tries a line up to this far either side of the path's middle, in units.</summary>
    public float retryLineSpread = 6f;

    /// <summary>How long a lesson has been rolling before its picture is taken, in seconds.</summary>
    public const float LESSON_SHOT_AFTER = 2.5f;
    /// <summary>The lesson pictured in progress: the growing lesson, where the ball visibly swells.</summary>
    public const int LESSON_SHOT_PHASE = 2;

    int shotsTaken;
    float rollingSince = -1f;

    public override void Update()
    {
        var s = script;
        if (s == null) return;
        varyLineAfterCrash(s);
        // the tap waits a frame when a picture is taken, so the picture shows the message it was taken for
        if (takeShowcaseShots(s)) return;
        if (s.canSkip) s.ShowNext();
    }

    bool wasDead;

    /// <summary>
    /// A crash sends the ball back to the same stretch of the same course, where the bot, steering
    /// the same way, would crash again for ever; like a player, it tries another line after each crash.
    /// </summary>
    void varyLineAfterCrash(TutorialManager s)
    {
        if (steering == null || s.snowball is not SnowballTutorialNew ball) return;
        if (ball.isDead && !wasDead) steering.lineOffset = Rand.cosmetic.Range(-retryLineSpread, retryLineSpread);
        wasDead = ball.isDead;
    }

    // with --screenshot, the tutorial leaves a picture of its first message (PATH-tutorial-message.png)
    // and of a lesson under way (PATH-tutorial-lesson.png) beside the final one
    bool takeShowcaseShots(TutorialManager s)
    {
        var path = Engine.options.screenshot;
        if (path == null || shotsTaken >= 2) return false;
        var stem = Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path));
        bool panelUp = CanvasAnimation.hasInstance && CanvasAnimation.instance.current == ScreenType.CALIB_SETTINGS;
        if (shotsTaken == 0)
        {
            // the panel's cross-fade has ended by the time a tap is taken
            if (s.phase == 0 && panelUp && s.canSkip)
            {
                PowderRun.Platform.Rendering.Screenshot.request(stem + "-tutorial-message.png");
                shotsTaken = 1;
                return true;
            }
            return false;
        }
        if (s.phase != LESSON_SHOT_PHASE || panelUp) { rollingSince = -1f; return false; }
        if (rollingSince < 0f) rollingSince = Time.time;
        else if (Time.time - rollingSince >= LESSON_SHOT_AFTER)
        {
            PowderRun.Platform.Rendering.Screenshot.request(stem + "-tutorial-lesson.png");
            shotsTaken = 2;
            return true;
        }
        return false;
    }
}
