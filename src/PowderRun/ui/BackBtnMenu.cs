namespace PowderRun.UI;

/// <summary>The back key on the result screen goes to the main menu (the main menu's own handler quits).</summary>
public sealed class BackBtnMenu : Component
{
    /// <summary>The ball (scene configuration).</summary>
    public IMenuTarget? ball;
    /// <summary>The rewarded video, which takes the back key for itself while it plays (scene configuration).</summary>
    public AdOverlay? adOverlay;

    public override void Update()
    {
        var b = ball;
        if (b == null || !b.isDead || !Input.backPressed) return;
        if (adOverlay != null && adOverlay.isVideoShowing) return;
        b.menu();
    }
}
