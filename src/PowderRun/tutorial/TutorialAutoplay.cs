namespace PowderRun.Tutorial;

/// <summary>
/// The --autoplay player of the tutorial: it taps past each message as soon as the script takes a
/// tap, so a first launch can be run through to the game unattended.
/// </summary>
public sealed class TutorialAutoplay : Component
{
    public TutorialManager? script;

    public override void Update()
    {
        if (script != null && script.canSkip) script.ShowNext();
    }
}
