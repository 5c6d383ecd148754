using PowderRun.UI;
using PowderRun.UI.Animation;

namespace PowderRun.Tutorial;

/// <summary>
/// While a tutorial message is up, a tap anywhere (a click, Return or Space) asks the script for the
/// next message; the script itself ignores taps that come too soon. Not while the tutorial's pause is open.
/// </summary>
public sealed class MessageTapInput : Component
{
    public TutorialManager? script;

    public override void Update()
    {
        if (script == null || !CanvasAnimation.hasInstance) return;
        if (CanvasAnimation.instance.current != ScreenType.CALIB_SETTINGS || TutorialPause.anyOpen) return;
        if (Input.pointerPressed || Actions.pressed(GameAction.Confirm)) script.ShowNext();
    }
}
