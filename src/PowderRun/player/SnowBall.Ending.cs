using PowderRun.Online;
using PowderRun.Progression;
using PowderRun.UI;
using PowderRun.World;
using PowderRun.UI.Animation;
using PowderRun.UI.Result;

namespace PowderRun.Player;

/// <summary>
/// The end of a run: death and the result screen, the single revive and its safe spot, and the ways
/// back from the result screen (the menu, a fast restart, the same world again) with the rebuilding
/// of the world they start.
/// </summary>
public partial class SnowBall
{
    /// <summary>
    /// Ends the run: the broken model, the result screen, the best distance and the run's stars stored.
    /// Refused while invincible, during the opening boost and 50 units after it, and in the calibration.
    /// </summary>
    public virtual void die()
    {
        if (gameState != STATE.START || runTime < invincibleUntil) return;
        if (SkillManager.hasInstance && SkillManager.hasSkill("boost")
            && transform.position.Z < SkillManager.getSkillData("boost") + BOOST_SAFE_MARGIN) return;
        if (!canDie) return;

        removeBody();
        gameState = STATE.DIE;
        sceneObject.SetActive(false);

        var skin = currentSkin();
        if (skin != null)
        {
            crackedBall = skin.dead.Instantiate(transform.position, Quaternion.Identity);
            crackedBall.transform.localScale = transform.localScale;
        }
        canvasAnimation?.setScreen(ScreenType.DIE, AnimationType.BLUR_ON, 1f);
        int m = meters;
        // a replay's run is shown, not played: it banks nothing
        bool banks = !RunTape.isReplaying;
        isBest = banks && ScoreManager.registerScore(m);
        if (banks) ScoreManager.addStar(scoreManager?.starCount ?? 0);
        crashSfx?.Play();
        cameraShakeFactor = 0f;
        cameraShakeTime = 0f;
        adManager?.showBanner();
        ignoreRockUntil = 0f;
        dieTime = Time.time;
        x2Text?.SetActive(false);
        x2Slider?.SetValueWithoutNotify(0f);
        starCombo = 0;
        starComboUntil = 0f;
        histogramShow?.Invoke(m);
        skipCameraDamping = true;
        StopTask(metersTextUpdate);
        metersTextUpdate = null;
        if (banks && PlayServiceManager.hasInstance) PlayServiceManager.ReportScore(m);
        RunTape.runEnded(this);
    }

    /// <summary>The rewarded video's revive: once per run, at a safe spot, paused behind the countdown.</summary>
    public virtual void revive()
    {
        if (gameState != STATE.DIE || reviveOnce) return;
        if (RunTape.isReplaying && !RunTape.playingEvent) return;
        reviveOnce = true;
        RunTape.note(this, RunEvent.Revive);
        attachBody();
        size = START_SIZE;
        updateSnowballSize();
        transform.position = getSafeRevivePosition();
        skipCameraDamping = true;
        updateCamera();

        gameState = STATE.START;
        canvasAnimation?.setScreen(ScreenType.GAME, AnimationType.ALPHA, 0f);
        sceneObject.SetActive(true);
        adManager?.hideBanner();
        if (crackedBall != null) { SceneObject.Destroy(crackedBall); crackedBall = null; }
        resumeInvincible = true;
        invincibleUntil = runTime + REVIVE_INVINCIBILITY;
        // the death banked the run's stars; the next death banks them again in full
        if (!RunTape.isReplaying) ScoreManager.addStar(-(scoreManager?.starCount ?? 0));
        startMetersText();
        pause();
        histogramHide?.Invoke();
        skipCameraDamping = false;
    }

    /// <summary>Leaves the result screen for the main menu under the white flash.</summary>
    public void menu() => leaveResult(false);

    /// <summary>Leaves the result screen straight into a new run.</summary>
    public void fastRestart() => leaveResult(true);

    /// <summary>Leaves the result screen straight into a new run on the same world (its seed again).</summary>
    public void playWorldAgain()
    {
        if (worldManager == null) return;
        playWorld(worldManager.worldSeed);
    }

    /// <summary>Leaves the result screen straight into a new run on the world of <paramref name="seed"/>.</summary>
    public void playWorld(int seed)
    {
        if (worldManager == null) return;
        againSeed = seed;
        leaveResult(true);
        if (!fastRestartFlag) againSeed = null;
    }

    int? againSeed;

    void leaveResult(bool fast)
    {
        if (gameState != STATE.DIE || canvasAnimation == null || canvasAnimation.current != ScreenType.DIE || fastRestartFlag) return;
        if (RegisterMeter.hasInstance) RegisterMeter.instance.Register(meters);
        leave(fast);
    }

    /// <summary>
    /// Gives up the paused run from the pause screen: the stars picked up are kept, the distance is not
    /// scored. A fresh world follows under the white flash, with the main menu or (<paramref name="restart"/>)
    /// a new run at once.
    /// </summary>
    public void abandon(bool restart)
    {
        if (gameState != STATE.PAUSE || canvasAnimation == null || fastRestartFlag) return;
        Log.Line("Run given up at " + meters + " m for " + (restart ? "a new run" : "the main menu"));
        ScoreManager.addStar(scoreManager?.starCount ?? 0);
        removeBody();
        gameState = STATE.DIE;
        resumeInvincible = false;
        skyStop?.Invoke(false);
        x2Text?.SetActive(false);
        starCombo = 0;
        starComboUntil = 0f;
        StopTask(metersTextUpdate);
        metersTextUpdate = null;
        leave(restart);
    }

    void leave(bool fast)
    {
        fastRestartFlag = fast;
        sceneObject.SetActive(true);
        var shown = modelRenderer();
        if (shown == null) transform.position += new Vector3(0f, 1000f, 0f);
        else shown.enabled = false;
        StartTask(restart());
        if (scoreManager != null) scoreManager.starCount = 0;
        StartTask(hideHistogramLater());
    }

    MeshRenderer? modelRenderer() => transform.childCount > 0 ? transform.GetChild(0).sceneObject.GetComponent<MeshRenderer>() : null;

    IEnumerator hideHistogramLater()
    {
        yield return histogramHideWait;
        histogramHide?.Invoke();
    }

    IEnumerator restart()
    {
        adManager?.hideBanner();
        canvasAnimation?.setScreen(fastRestartFlag ? ScreenType.GAME : ScreenType.MAIN, AnimationType.GOTO_MAIN, 2f);
        // the white overlay is fully opaque from here on, so the new world appears unseen
        yield return restartWait;
        reviveOnce = false;
        var shown = modelRenderer();
        if (shown != null) shown.enabled = true;
        if (crackedBall != null) { SceneObject.Destroy(crackedBall); crackedBall = null; }
        cam = Camera.main ?? cam;
        if (cam != null)
        {
            cam.transform.position = transform.position + new Vector3(0f, 3f, -3f);
            cam.transform.LookAt(transform.position);
        }
        transform.position = PLACEMENT_POINT;
        size = START_SIZE;
        updateSnowballSize();
        gameState = STATE.INIT;
        runBegun = false;
        // the daily run is asked every time (leaving it by the menu ends it); a chosen world comes first
        int? daily = restartSeed?.Invoke(fastRestartFlag);
        if (againSeed is int seed) { againSeed = null; worldManager!.init(seed); }
        else if (daily is int dailySeed) worldManager!.init(dailySeed);
        else worldManager!.init();
        // the old world's objects go at this frame's end; the next frame, still under the white overlay, is
        // the quiet moment to hand their memory back, large objects compacted too, so long play stays flat
        yield return null;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>
    /// Drops whatever the ball is doing and builds the world of <paramref name="seed"/> afresh, the ball
    /// waiting to be placed on it (a replay starting over, or seeking back).
    /// </summary>
    public void restartOn(int seed)
    {
        removeBody();
        if (crackedBall != null) { SceneObject.Destroy(crackedBall); crackedBall = null; }
        sceneObject.SetActive(true);
        var shown = modelRenderer();
        if (shown != null) shown.enabled = true;
        reviveOnce = false;
        fastRestartFlag = false;
        startDelayUntil = 0f;
        if (scoreManager != null) scoreManager.starCount = 0;
        StopTask(metersTextUpdate);
        metersTextUpdate = null;
        transform.rotation = Quaternion.Identity;
        transform.position = PLACEMENT_POINT;
        size = START_SIZE;
        updateSnowballSize();
        gameState = STATE.INIT;
        runBegun = false;
        worldManager!.init(seed);
    }
}
