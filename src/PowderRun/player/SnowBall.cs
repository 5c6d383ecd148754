using PowderRun.Online;
using PowderRun.Progression;
using PowderRun.UI;
using PowderRun.World;
using PowderRun.UI.Animation;
using PowderRun.UI.Result;

namespace PowderRun.Player;

/// <summary>
/// The player's ball, one per scene, reachable as <see cref="instance"/>. This part holds the run
/// states and the operations that start a run and move it along: placement on a fresh slope, start,
/// pause and resume. The end of a run (death, revive, restarts), motion and growth, the camera, the
/// star pickup and the menu pages live in the other parts of this class. Operations called in a state that does not accept
/// them return without effect.
/// </summary>
public partial class SnowBall : Component, IWorldViewer, IReviveTarget, ITouchInputReceiver, IRunOutcome, IResumeTarget, IBackTarget
{
    public enum STATE
    {
        /// <summary>The world is being (re)generated; the ball waits to be placed.</summary>
        INIT = 0,
        /// <summary>Resting on the top of the slope under the main menu.</summary>
        READY = 1,
        /// <summary>A run is in progress.</summary>
        START = 2,
        /// <summary>The ball broke; the result screen is up.</summary>
        DIE = 3,
        /// <summary>The run is frozen behind the pause screen.</summary>
        PAUSE = 4,
    }

    public const float START_SIZE = 3f;
    /// <summary>Where a new world's ball is dropped from: the placement ray starts here.</summary>
    public static readonly Vector3 PLACEMENT_POINT = new(0f, 150f, 1f);
    public const float START_DELAY = 0.5f;
    public const float REVIVE_INVINCIBILITY = 4f;
    public const float RESUME_INVINCIBILITY = 3f;
    public const float METERS_TEXT_PERIOD = 0.7f;
    /// <summary>Deaths are refused for this many units past the end of the opening boost.</summary>
    public const float BOOST_SAFE_MARGIN = 50f;

    static SnowBall? _instance;

    /// <summary>The scene's ball; reading it before one was created throws.</summary>
    public static SnowBall instance => _instance ?? throw new InvalidOperationException("SnowBall.instance: no SnowBall has been created in this scene");
    public static bool hasInstance => _instance != null;

    // ---- run state ----
    public STATE gameState = STATE.INIT;
    float _size = START_SIZE;
    /// <summary>The ball's size, 0.3 … 12; its radius is (size + 0.5) / 2.</summary>
    public float size { get => _size; set => _size = value; }
    /// <summary>Mass of the rigid body created at each start and revive (growing never changes it).</summary>
    public float mass = 1f;
    public Rigidbody? rigid;
    public ConstantForce? cForce;

    // ---- scene configuration ----
    public Camera? cam;
    /// <summary>The camera pose while the ball waits; its height follows each placement.</summary>
    public Transform? camReadyPos;
    public WorldManager? worldManager;
    public ScoreManager? scoreManager;
    public CanvasAnimation? canvasAnimation;
    public AdManager? adManager;
    public Text? metersText;
    public AudioSource? crashSfx;
    public SceneObject? settingObject, shopObject, infoObject;
    /// <summary>Friction and bounciness of the body created at each start (scene configuration).</summary>
    public float ballFriction = 0.5f, ballBounciness;
    /// <summary>Spin and air drag of that body.</summary>
    public float ballAngularDrag = 0.05f, ballDrag;

    /// <summary>The scene's sky and result histogram (the hooks below reach them).</summary>
    public Effects.Sky? sky;
    public HistogramView? histogramView;
    /// <summary>The result histogram: shown with the run's meters at death, hidden on the way out.</summary>
    public Action<int>? histogramShow;
    public Action? histogramHide;
    /// <summary>Freezes (true) or releases (false) the sky's day cycle while paused.</summary>
    public Action<bool>? skyStop;
    /// <summary>
    /// Chooses the seed of the world each restart builds, told whether the restart goes straight into a run
    /// (Retry) or to the menu; null (or no chooser) builds the launch's next world. The daily run keeps its
    /// mountain on Retry this way.
    /// </summary>
    public Func<bool, int?>? restartSeed;
    /// <summary>Opens the game-services leaderboard screen; the platform's own by default.</summary>
    public Action? scoreboardOpener;

    // ---- lifecycle state ----
    /// <summary>The visible model, an instance of the current skin's rolling template.</summary>
    public SceneObject? ball;
    public SceneObject? crackedBall;
    public GameTask? metersTextUpdate;
    public float startDelayUntil;
    public bool fastRestartFlag;
    public float invincibleUntil;
    public bool resumeInvincible;
    public bool reviveOnce { get; set; }
    public float dieTime { get; set; }
    public bool isBest;
    public Vector3 saveVel, saveAngVel;

    /// <summary>
    /// Physics steps since the run started (counted through pauses, the result screen and a revive):
    /// the run's own clock. Invincibility, the rock grace, the combo and the melt delay read it, so a
    /// run depends on its steps and never on how many frames were drawn between them.
    /// </summary>
    public int runSteps;
    /// <summary>The run's clock in seconds (<see cref="runSteps"/> physics steps).</summary>
    public float runTime => runSteps * Time.FIXED_STEP;
    bool runBegun;
    /// <summary>A run has started and the ball has not been put back for the next one.</summary>
    public bool runActive => runBegun;

    static readonly WaitSeconds metersWait = new(METERS_TEXT_PERIOD);
    static readonly WaitSeconds restartWait = new(1f);
    static readonly WaitSeconds histogramHideWait = new(0.5f);

    /// <summary>The point the world is built around (the ball's position).</summary>
    public Vector3 position => transform.position;
    public bool isDead => gameState == STATE.DIE;
    bool IBackTarget.isWaiting => gameState == STATE.READY;
    bool IBackTarget.isRunning => gameState == STATE.START;
    float IRunOutcome.forwardDistance => transform.position.Z;
    bool IRunOutcome.isBest => isBest;

    /// <summary>The run's score: the forward distance truncated to whole meters.</summary>
    public int meters => (int)transform.position.Z;

    // ---- the kind of run (scene configuration; the defaults are the game's) ----
    /// <summary>Runs start from the main screen only, not within 0.5 s of placement, and switch to the run's display.</summary>
    public bool startsFromMenu = true;
    /// <summary>A lost (or regained) window focus pauses the run.</summary>
    public bool pausesOnFocusLoss = true;
    /// <summary>Bought skills apply: the opening boost ride, and the body's release into the game's motion.</summary>
    public bool skillsApply = true;
    /// <summary>The ball starts by itself once placed (the calibration).</summary>
    public bool startsOnPlacement;
    /// <summary>Whether the ball can break at all (the calibration's cannot).</summary>
    public bool canDie = true;
    /// <summary>The ball keeps its starting size (the calibration).</summary>
    public bool keepsStartSize;
    /// <summary>The forward speed is the standard limit whatever the body does (the tutorial's lessons).</summary>
    public bool fixedForwardSpeed;

    public override void Awake()
    {
        _instance = this;
        fillShakeTable();
        if (worldManager != null) worldManager.snowball = this;
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
        Shader.SetGlobalVector("_BallPos", Vector4.Zero);
    }

    /// <summary>Start-up, once when the ball is first active: 60 frames per second, the main camera, a new world.</summary>
    public override void Start()
    {
        Engine.targetFrameRate = 60;
        cam = Camera.main ?? cam;
        cam?.transform.LookAt(transform.position);
        worldManager ??= WorldManager.instance;
        worldManager.snowball = this;
        worldManager.init();
        gameState = STATE.INIT;
        size = START_SIZE;
        updateSnowballSize();
    }

    public override void Update()
    {
        switch (gameState)
        {
            case STATE.INIT:
                tryPlace();
                break;
            case STATE.READY:
                if (cam != null && camReadyPos != null) cam.transform.SetPositionAndRotation(camReadyPos.position, camReadyPos.rotation);
                // the keys of the menus (Return starts, Escape asks to quit) are the scene's BackNavigation's
                break;
            case STATE.START:
                updateGrowthDisplay();
                break;
        }
        updateHorizon();
        shakeCamera();
    }

    public override void LateUpdate()
    {
        updateGaugeColour();
        // the world's shader fades props that stand between the camera and the ball
        Shader.SetGlobalVector("_BallPos", new Vector4(transform.position, getActualRadius()));
    }

    // ---- placement ----

    /// <summary>Drops the ball onto a freshly generated slope; retried every frame until the ground is there.</summary>
    void tryPlace()
    {
        var world = worldManager!;
        if (!world.isChunkCreated(Vector2.Zero)) return;
        updateSkin();
        updateSnowballSize();
        transform.rotation = Quaternion.Identity;
        transform.position = PLACEMENT_POINT;

        bool placed = false;
        if (Physics.Raycast(transform.position, -Vector3.UnitY, out var hit) && (hit.sceneObject.tag == "Snow" || hit.sceneObject.tag == "Grass"))
        {
            Log.Debug("BALL HIT: " + hit.sceneObject.name);
            Log.Debug(hit.point.ToString());
            transform.position = new Vector3(hit.point.X, hit.point.Y + size * 0.5f + 0.3f, hit.point.Z);
            placed = true;
        }
        if (camReadyPos != null)
        {
            var p = camReadyPos.position;
            camReadyPos.position = new Vector3(p.X, transform.position.Y - 0.2f, p.Z);
        }
        if (!placed) return;

        gameState = STATE.READY;
        if (fastRestartFlag)
        {
            start();
            fastRestartFlag = false;
            cancelCamTransition = true;
        }
        else
        {
            startDelayUntil = Time.time + START_DELAY;
            cancelCamTransition = false;
        }
        if (startsOnPlacement) start();
        OnReady();
    }

    /// <summary>Called once the ball rests on a new slope (the tutorial ball hooks in here).</summary>
    public virtual void OnReady() { }

    // ---- the run ----

    /// <summary>Starts a run from READY; in the game scene only from the main screen and not within 0.5 s of placement.</summary>
    public void start()
    {
        if (gameState != STATE.READY) return;
        if (startsFromMenu)
        {
            bool fromMenu = canvasAnimation == null || canvasAnimation.current == ScreenType.MAIN;
            if (!fromMenu && !fastRestartFlag) return;
            if (Time.time < startDelayUntil) return;
        }
        gameState = STATE.START;
        resetRunState();
        attachBody();
        startCamTransition = 0f;
        RunTape.runStarted(this);
        if (startsFromMenu) canvasAnimation?.setScreen(ScreenType.GAME, AnimationType.ALPHA, 1.5f);
        prevHorizonY = horizonY;
        if (cam != null)
        {
            var f = cam.transform.forward;
            initCamTargetHeight = MathF.Abs(f.Z) > 1e-5f ? f.Y / -f.Z * (cam.transform.position.Z - transform.position.Z) : 0f;
        }
        startMetersText();
    }

    /// <summary>Everything a run reads from the ball's past, set as at any run's start (a replay starts from here too).</summary>
    void resetRunState()
    {
        runSteps = 0;
        runBegun = true;
        invincibleUntil = 0f;
        ignoreRockUntil = 0f;
        lastCollidedWithSnow = 0f;
        starCombo = 0;
        starComboUntil = 0f;
        globalSlope = globalSlopeVel = 0f;
        defaultSpeedLimitMultiplier = 0f;
        prevVelocity = Vector3.Zero;
        collidedWithSnow = collidedWithGrass = collidedWithIce = false;
        resumeInvincible = false;
    }

    /// <summary>The run's clock: one tick at the start of each physics step once a run has started (the engine's step hook).</summary>
    internal void countStep()
    {
        if (runBegun && gameState != STATE.INIT && gameState != STATE.READY) runSteps++;
    }

    void attachBody()
    {
        rigid = sceneObject.AddComponent<Rigidbody>();
        rigid.neverSleeps = true;
        rigid.mass = mass;
        rigid.friction = ballFriction;
        rigid.restitution = ballBounciness;
        rigid.angularDrag = ballAngularDrag;
        rigid.drag = ballDrag;
        // the boost ride can carry the ball at over 100 units a second
        rigid.useContinuousDetection = true;
        cForce = sceneObject.AddComponent<ConstantForce>();
    }

    void removeBody()
    {
        if (cForce != null) SceneObject.Destroy(cForce);
        if (rigid != null) SceneObject.Destroy(rigid);
        cForce = null;
        rigid = null;
    }

    void startMetersText()
    {
        StopTask(metersTextUpdate);
        metersTextUpdate = StartTask(metersTextLoop());
    }

    IEnumerator metersTextLoop()
    {
        while (true)
        {
            // the unit is a label of its own beside the number
            if (metersText != null) metersText.text = meters.ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return metersWait;
        }
    }

    /// <summary>Freezes the run behind the pause screen, keeping the body's motion for <see cref="resume"/>.</summary>
    public virtual void pause()
    {
        if (gameState != STATE.START) return;
        // a replay pauses where its run did, never at a key or a lost focus
        if (RunTape.isReplaying && !RunTape.playingEvent) return;
        gameState = STATE.PAUSE;
        RunTape.note(this, RunEvent.Pause);
        if (rigid != null)
        {
            saveVel = rigid.velocity;
            saveAngVel = rigid.angularVelocity;
            rigid.isKinematic = true;
        }
        canvasAnimation?.setScreen(ScreenType.PAUSE, AnimationType.NONE, 0f);
        if (Effects.BlurEffect.hasInstance && canvasAnimation != null)
        {
            Effects.BlurEffect.instance.radius = canvasAnimation.maxBlurRadius;
            Effects.BlurEffect.instance.color = canvasAnimation.blurColor;
        }
        skyStop?.Invoke(true);
    }

    /// <summary>Continues a paused run where it stood; after a revive it grants 3 s of invincibility.</summary>
    public virtual void resume()
    {
        if (gameState != STATE.PAUSE) return;
        if (RunTape.isReplaying && !RunTape.playingEvent) return;
        gameState = STATE.START;
        RunTape.note(this, RunEvent.Resume);
        if (rigid != null)
        {
            rigid.isKinematic = false;
            rigid.velocity = saveVel;
            rigid.angularVelocity = saveAngVel;
        }
        canvasAnimation?.setScreen(ScreenType.GAME, AnimationType.NONE, 0f);
        skyStop?.Invoke(false);
        if (resumeInvincible)
        {
            resumeInvincible = false;
            invincibleUntil = runTime + RESUME_INVINCIBILITY;
        }
    }

    public override void OnApplicationFocus(bool focused)
    {
        // either direction: it only acts while a run is going
        if (pausesOnFocusLoss) pause();
    }
}
