/*
 * Runs the ball through the staged course as a state machine held in tutorialStage, stopped, dead
 * and whiteouted. Trigger volumes or doneStage call startStage, which freezes the ball behind a
 * panel, or first runs the teleport coroutine. Update sets the steering force and the size, while
 * FixedUpdate limits the speed and moves the camera. die removes the physics body and starts a
 * coroutine that builds a new one, so rigid and cForce are null in between and their users check
 * for that.
 */
using PowderRun.UI.Comfort;
using PowderRun.Calibration;

namespace PowderRun.Tutorial;

/// <summary>
/// The controller of the stage-based tutorial course: a ball with its own steering, growth, camera
/// and respawns, driven by trigger volumes named "Stage" plus a signed number (a negative number
/// teleports) and by spawn points named "Spawn" plus the stage. Each stage shows its panel with the
/// ball frozen; the panel's button carries on. The last stage marks the tutorial as done.
/// </summary>
public sealed class SnowballTutorial : Component
{
    public const string DONE_KEY = "tutorial";
    public const string HUB_SCENE = "Hub";
    /// <summary>
    /// The first is a sideways force; the other two are speed limits that FixedUpdate applies to
    /// the velocity.
    /// </summary>
    const float STEER_FORCE = 47f, FORWARD_LIMIT = 10f, SIDE_LIMIT = 25f;

    static SnowballTutorial? _instance;
    /// <summary>
    /// Throws when no ball has registered, so check hasInstance first where the scene may lack one.
    /// </summary>
    public static SnowballTutorial instance => _instance ?? throw new InvalidOperationException("SnowballTutorial.instance is not set: the scene has no staged tutorial ball");
    public static bool hasInstance => _instance != null;

    public float MAX_SIZE = 12f, MIN_SIZE = 0.3f;
    /// <summary>
    /// Size change per second: growing from 3 to 12 on snow takes 9 / 1.3, about 6.9 seconds, and
    /// shrinking from 3 to 0.3 off it about 2.1. The second factor applies to growth alone.
    /// </summary>
    public float SIZE_DELTA = 1.3f, SIZE_UP_ADVENTAGE = 1f;
    public float size = 3f;
    public float mass = 1f;
    public Camera? cam;
    public Vector3 camSmoothVel = Vector3.One;
    public float camSmoothDamping = 0.15f;
    public float camSmoothXRot = 1f, camSmoothYRot = 1f, camSmoothZRot = 1f;
    /// <summary>
    /// One-shot request for the camera to jump to its target; FixedUpdate clears it after using it.
    /// </summary>
    public bool skipSmooth;
    public float prevXRot, prevYRot, prevZRot;
    public bool prevRotInit;
    public float defaultFov = 60f, maxFov = 90f, fovPerSpeed = 0.1f;
    public float cameraShakeFactor = 0.5f, cameraShakeTime;
    public readonly Vector3[] shakeTable = new Vector3[5];
    public int shakeIdx;
    /// <summary>
    /// Counts from 1, so the stage's panel is at uiStages[tutorialStage - 1].
    /// </summary>
    public int tutorialStage = 1;
    public bool stopped = true;
    public SceneObject[] uiStages = Array.Empty<SceneObject>();
    public Transform[] spawnStages = Array.Empty<Transform>();
    public SceneObject? whiteOut;
    /// <summary>
    /// dead lasts from die until rebuild. whiteouted lasts while the white screen is up and makes
    /// die do nothing.
    /// </summary>
    public bool dead, whiteouted;
    /// <summary>
    /// The Time.time before which further rock hits are ignored.
    /// </summary>
    public float rockCool;
    public int starCombo;
    public float starComboUntil;
    public TouchButton2? leftBtn, rightBtn;
    public Slider? healthBar;
    public Image? healthbar;
    public ObjectTemplate? GO_crackedBall;
    public SceneObject? crackedBall;
    public AudioSource[] starSfx = Array.Empty<AudioSource>();
    public AudioSource? crashSfx;
    public ObjectTemplate? starEffect;
    public Vector3 camInitRot;

    Rigidbody? rigid;
    ConstantForce? cForce;
    MeshRenderer? model;
    static readonly WaitSeconds second = new(1f);
    static readonly ColorF bigEnough = new(0.2f, 0.8f, 1f, 1f);

    public override void Awake()
    {
        for (int i = 0; i < shakeTable.Length; i++)
        {
            var d = Rand.cosmetic.insideUnitCircle;
            shakeTable[i] = new Vector3(d.X, d.Y, 0f);
        }
        _instance = this;
    }

    public override void OnDestroy()
    {
        // Clears the reference just if it still points here, so a ball that registered later is
        // not lost when this one goes.
        if (_instance == this) _instance = null;
    }

    public override void Start()
    {
        Engine.targetFrameRate = 60;
        cam = Camera.main;
        model = GetComponent<MeshRenderer>();
        if (cam != null)
        {
            cam.transform.LookAt(transform.position);
            camInitRot = cam.transform.eulerAngles;
        }
        // The body has to exist before startStage, because freezing without a body does nothing
        // and the ball would roll behind the first panel.
        addBody();
        startStage(1, false);
    }

    public float getSize() => size;

    void addBody()
    {
        rigid = sceneObject.AddComponent<Rigidbody>();
        rigid.mass = mass;
        rigid.friction = 1f;
        cForce = sceneObject.AddComponent<ConstantForce>();
    }

    void removeBody()
    {
        if (cForce != null) SceneObject.Destroy(cForce);
        if (rigid != null) SceneObject.Destroy(rigid);
        // With both references null, Update and FixedUpdate skip the physics and the camera follow
        // until rebuild adds a new body.
        cForce = null;
        rigid = null;
    }

    static SceneObject? spawnPoint(int stage) => SceneObject.Find("Spawn" + stage);

    /// <summary>
    /// Makes the given stage current, then opens its panel on the spot or through a teleport. A
    /// teleport to a stage without a spawn point falls back to opening the panel where the ball is.
    /// </summary>
    public void startStage(int stage, bool isTeleport)
    {
        tutorialStage = stage;
        Log.Debug("Start Stage ", stage);
        if (stage == 1 || stage == 9) healthBar?.sceneObject.SetActive(false);
        if (isTeleport && spawnPoint(stage) != null)
        {
            whiteOut?.SetActive(true);
            // Set before the coroutine's first wait, so an obstacle touched during that second
            // cannot kill the ball.
            whiteouted = true;
            StartTask(teleport());
            return;
        }
        showStagePanel();
    }

    void showStagePanel()
    {
        panel(tutorialStage)?.SetActive(true);
        freeze(true);
        stopped = true;
    }

    /// <summary>
    /// Gives null for a stage outside the array, so a stage without a panel still freezes the ball
    /// but shows nothing.
    /// </summary>
    SceneObject? panel(int stage) => stage >= 1 && stage <= uiStages.Length ? uiStages[stage - 1] : null;

    void freeze(bool on)
    {
        if (rigid != null) rigid.isKinematic = on;
    }

    /// <summary>The stage panel's button.</summary>
    public void doneStage()
    {
        stopped = false;
        freeze(false);
        // The old panel is hidden before the switch, because startStage changes tutorialStage and
        // freezes the ball again. Done afterwards, this would close the new panel.
        panel(tutorialStage)?.SetActive(false);
        // Stages 1, 2, 10 and 11 lead straight to the next panel. Those not listed just let the
        // ball roll on to a trigger.
        switch (tutorialStage)
        {
            case 1: startStage(2, false); break;
            case 2: startStage(3, false); break;
            case 5: healthBar?.sceneObject.SetActive(true); break;
            case 10: startStage(11, false); break;
            case 11: startStage(12, false); break;
            case 12:
                Prefs.SetInt(DONE_KEY, 1);
                SceneManager.LoadScene(HUB_SCENE);
                break;
        }
    }

    public override void Update()
    {
        float x = 0f;
        // Left is tested first, so it wins when both directions are held.
        if (Actions.held(GameAction.SteerLeft) || (leftBtn != null && leftBtn.isPressed())) x = -STEER_FORCE;
        else if (Actions.held(GameAction.SteerRight) || (rightBtn != null && rightBtn.isPressed())) x = STEER_FORCE;
        if (cForce != null) cForce.force = new Vector3(x, -30f, 10f);

        // The size changes in stages 5 to 8 alone, and stands still while a panel is open or the
        // ball is broken.
        if (tutorialStage >= 5 && tutorialStage <= 8 && !stopped && !dead)
        {
            // The ray lengthens with the ball so that it still reaches the ground from the centre.
            // Finding no ground counts as not being on snow, so the ball shrinks in the air too.
            bool snow = Physics.Raycast(transform.position, -Vector3.UnitY, out var hit, size + 2f) && hit.sceneObject.tag == "Snow";
            if (snow) size += SIZE_DELTA * Time.deltaTime * SIZE_UP_ADVENTAGE;
            else size -= SIZE_DELTA * Time.deltaTime;
            if (size > MAX_SIZE) size = MAX_SIZE;
            if (size < MIN_SIZE)
            {
                // Clamped before die, so the scale and the health bar below get a size within the
                // range.
                size = MIN_SIZE;
                die();
            }
            applyScale();
            // Maps the size range to 0..1: size 3 gives 2.7 / 11.7, about 0.23. Setting it without
            // notification keeps the slider's change event from firing.
            healthBar?.SetValueWithoutNotify(Mathf.InverseLerp(MIN_SIZE, MAX_SIZE, size));
        }

        if (cameraShakeTime > 0f && cam != null)
        {
            // The offset fades with the time left: after a rock hit it starts at up to 1.3 * 1.5 =
            // 1.95 units. The timer runs down even with the comfort option off, so turning it on
            // later replays no old shake.
            if (ComfortOptions.cameraShake)
                cam.transform.position += shakeTable[shakeIdx % shakeTable.Length] * cameraShakeFactor * cameraShakeTime;
            shakeIdx++;
            cameraShakeTime -= Time.deltaTime;
        }
    }

    public override void LateUpdate()
    {
        if (healthbar != null) healthbar.color = size >= 6f ? bigEnough : ColorF.white;
    }

    /// <summary>
    /// The added 0.5 keeps the smallest ball visible: size 0.3 gives scale 0.8, and size 3 gives
    /// 3.5.
    /// </summary>
    void applyScale() => transform.localScale = Vector3.One * (size + 0.5f);

    public override void FixedUpdate()
    {
        var body = rigid;
        if (body == null) return;
        if (!body.isKinematic)
        {
            var v = body.velocity;
            // Limits forward speed alone; rolling backwards is not clamped here.
            if (v.Z > FORWARD_LIMIT) v = new Vector3(v.X, v.Y, FORWARD_LIMIT);
            // the lateral clamp also holds the forward speed at the limit, as it always has
            if (MathF.Abs(v.X) > SIDE_LIMIT) v = new Vector3(MathF.Sign(v.X) * SIDE_LIMIT, v.Y, FORWARD_LIMIT);
            if (v != body.velocity) body.velocity = v;
        }
        if (cam == null) return;
        var ct = cam.transform;
        float dt = Time.fixedDeltaTime;
        var ball = transform.position;
        // The camera rises and backs off as the ball grows: 6.5 up and 10.5 behind at size 3, 15.5
        // up and 19.5 behind at size 12.
        var target = ball + new Vector3(0f, size + 3.5f, -7.5f - size);
        float smooth = skipSmooth ? 0f : camSmoothDamping;
        // A jump also clears the smoothing velocity; otherwise the camera would drift on with its
        // speed from before the jump.
        if (smooth <= 0f) { ct.position = target; camSmoothVel = Vector3.Zero; }
        else ct.position = Mathf.SmoothDamp(ct.position, target, ref camSmoothVel, smooth, dt);

        var lookAt = ball + new Vector3(0f, 4f, 0f);
        // The first pass starts from the real viewing angles, so the camera does not swing in from
        // zero.
        if (!prevRotInit)
        {
            var first = CameraSmoothing.lookAngles(ct, lookAt);
            prevXRot = first.X; prevYRot = first.Y; prevZRot = first.Z;
            prevRotInit = true;
        }
        var look = CameraSmoothing.lookAngles(ct, lookAt);
        if (smooth > 0f)
        {
            prevXRot = CameraSmoothing.smoothDampAngle(prevXRot, look.X, ref camSmoothXRot, smooth, dt);
            prevYRot = CameraSmoothing.smoothDampAngle(prevYRot, look.Y, ref camSmoothYRot, smooth, dt);
            prevZRot = CameraSmoothing.smoothDampAngle(prevZRot, look.Z, ref camSmoothZRot, smooth, dt);
        }
        else { prevXRot = look.X; prevYRot = look.Y; prevZRot = look.Z; }
        ct.eulerAngles = new Vector3(prevXRot, prevYRot, prevZRot);
        // The early return for a missing body skips this line, so a jump requested around a
        // respawn waits until the ball has a body again.
        skipSmooth = false;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.tag == "Obstacle") die();
    }

    public override void OnTriggerEnter(Collider other)
    {
        var o = other.sceneObject;
        switch (o.tag)
        {
            case "Obstacle":
                die();
                break;
            case "Star":
                collectStar(o);
                break;
            case "Rock":
                hitRock();
                break;
        }
        // "Stage-7" parses to -7 and teleports to stage 7; "Stage7" opens it on the spot. A stage
        // not above the current one is ignored, so rolling back through a trigger has no effect.
        if (o.name.StartsWith("Stage", StringComparison.Ordinal) && int.TryParse(o.name.AsSpan(5), out int n) && tutorialStage < Math.Abs(n))
            startStage(Math.Abs(n), n < 0);
    }

    void collectStar(SceneObject star)
    {
        // The star's grandparent is taken as the holder and destroyed whole; without one, the
        // star's own object goes.
        var holder = star.transform.parent?.parent?.sceneObject;
        if (starEffect != null) starEffect.Instantiate(star.transform.position, Quaternion.Identity);
        SceneObject.Destroy(holder ?? star);
        if (Time.time > starComboUntil) starCombo = 1;
        else starCombo = Math.Min(starCombo + 1, Math.Max(starSfx.Length, 1));
        starComboUntil = Time.time + 3f;
        if (starCombo - 1 < starSfx.Length) starSfx[starCombo - 1].Play();
    }

    void hitRock()
    {
        if (Time.time < rockCool) return;
        // Set before the outcome is decided, so touching the same rock again within two seconds
        // costs nothing more.
        rockCool = Time.time + 2f;
        if (size > 6f)
        {
            cameraShakeFactor = 1.3f;
            cameraShakeTime = 1.5f;
            // Survivors had more than 6, so at least 1 remains, above MIN_SIZE; size 7 becomes 2.
            size -= 5f;
            applyScale();
            crashSfx?.Play();
        }
        else die();
    }

    public void die()
    {
        // Several contacts may arrive for one crash; this check keeps them from starting a second
        // respawn.
        if (dead || whiteouted) return;
        dead = true;
        removeBody();
        if (model != null) model.enabled = false;
        if (GO_crackedBall != null)
        {
            crackedBall = GO_crackedBall.Instantiate(transform.position, Quaternion.Identity);
            crackedBall.transform.localScale = transform.localScale * 0.75f;
        }
        crashSfx?.Play();
        cameraShakeTime = 0f;
        // Breaking in stage 8 is the way forward: it leads to stage 9, while elsewhere the same
        // stage is repeated.
        StartTask(tutorialStage == 8 ? respawnAndTeleport() : respawn());
        rockCool = 0f;
    }

    /// <summary>The size a respawn in a stage gives: the lessons that need a big ball start with one.</summary>
    public static float sizeForStage(int stage) => stage switch
    {
        6 => 7f,
        7 => 9f,
        8 => 5f,
        _ => 3f,
    };

    IEnumerator respawn()
    {
        yield return second;
        skipSmooth = true;
        // Rebuilt before the move, because moveToSpawn clears the velocity of the new body.
        rebuild(tutorialStage);
        moveToSpawn(tutorialStage);
    }

    IEnumerator respawnAndTeleport()
    {
        yield return second;
        whiteOut?.SetActive(true);
        whiteouted = true;
        yield return second;
        // Advanced after one second of broken ball and one of white screen, so the size, panel and
        // spawn point below are those of the next stage.
        tutorialStage++;
        rebuild(tutorialStage);
        whiteOut?.SetActive(false);
        whiteouted = false;
        // Comes after rebuild, so the freeze takes hold of the new body.
        showStagePanel();
        moveToSpawn(tutorialStage);
        skipSmooth = true;
        healthBar?.sceneObject.SetActive(false);
    }

    void rebuild(int stage)
    {
        if (model != null) model.enabled = true;
        if (crackedBall != null) { SceneObject.Destroy(crackedBall); crackedBall = null; }
        addBody();
        size = sizeForStage(stage);
        applyScale();
        dead = false;
    }

    IEnumerator teleport()
    {
        yield return second;
        // Stages 5 and 9 start from size 3 and stage 7 from 9; a teleport to another stage keeps
        // the current size.
        if (tutorialStage == 5 || tutorialStage == 9) size = 3f;
        else if (tutorialStage == 7) size = 9f;
        applyScale();
        whiteOut?.SetActive(false);
        whiteouted = false;
        showStagePanel();
        moveToSpawn(tutorialStage);
        skipSmooth = true;
    }

    void moveToSpawn(int stage)
    {
        var spawn = spawnPoint(stage);
        // Without a spawn point the ball stays where it is and keeps its velocity.
        if (spawn == null) return;
        transform.position = spawn.transform.position;
        if (rigid != null) { rigid.velocity = Vector3.Zero; rigid.angularVelocity = Vector3.Zero; }
    }
}
