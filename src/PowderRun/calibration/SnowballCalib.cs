/*
 * Runs a ball on an endless track for trying out steering and camera settings. Start finds the
 * camera and rigidbody and lays three pieces; Update then recycles the track by the ball's z,
 * while FixedUpdate pushes the ball, caps its velocity and moves the camera. The list of laid
 * pieces links Start and Update, and the smoothing velocities and previous angles carry the
 * camera's motion from one physics step to the next.
 */
using PowderRun.Player;
using PowderRun.World;

namespace PowderRun.Calibration;

/// <summary>
/// The calibration scene's self-contained ball: a fixed size, its own straight track of 64-unit
/// pieces with a few trees, and its own follow camera. Steering, the lateral limit and the camera's
/// smoothing come from the input manager every physics step, so the tuning sliders act at once.
/// </summary>
public sealed class SnowballCalib : Component, IWorldViewer
{
    public const float PIECE_LENGTH = 64f;

    public float size = 3f;
    public float mass = 1f;
    public float defaultSpeedLimit = 20f;
    public float defaultSpeedLimitX = 25f;
    public float defaultXSpeed = 60f;
    public float defaultFov = 60f, maxFov = 90f, fovPerSpeed = 0.1f;
    public float camSmoothDamping = 0.1f;
    public Vector3 camSmoothVel = Vector3.One;
    public float camSmoothXRot = 1f, camSmoothYRot = 1f, camSmoothZRot = 1f;
    public float prevXRot, prevYRot, prevZRot;
    public bool prevRotInit;
    public Camera? cam;
    public Rigidbody? rigid;
    public TouchButtonCalib? leftBtn, rightBtn;
    public ObjectTemplate? terrainChunk;
    public ObjectTemplate? tree;
    public readonly List<SceneObject> terrainChunkCreated = new();

    public Vector3 position => transform.position;
    float IWorldViewer.size => size;

    public float getSize() => size;
    public void touchInput(string name) { }
    public void dash(int dir) { }

    public override void Start()
    {
        Engine.targetFrameRate = 60;
        cam = Camera.main;
        cam?.transform.LookAt(transform.position);
        rigid = GetComponent<Rigidbody>();
        for (int i = 0; i < 3; i++) addPiece(PIECE_LENGTH * i);
    }

    void addPiece(float z)
    {
        // Without a piece template the list stays empty, so Update finds nothing to remove and
        // lays nothing either.
        if (terrainChunk == null) return;
        var piece = terrainChunk.Instantiate();
        if (tree != null)
            for (int t = 0; t < 6; t++)
            {
                var o = tree.Instantiate();
                o.transform.position = new Vector3(Rand.cosmetic.Range(-20, 20), 0f, Rand.cosmetic.Range(-32, 32));
                o.transform.SetParent(piece.transform, true);
            }
        // The piece moves only after its trees are parented, so they travel with it; moved first,
        // it would leave them around z 0.
        piece.transform.position = new Vector3(0f, 0f, z);
        terrainChunkCreated.Add(piece);
    }

    /// <summary>Pieces behind the ball's own go; each time, a new one is laid two pieces ahead.</summary>
    public override void Update()
    {
        int k = (int)(transform.position.Z / PIECE_LENGTH);
        bool removed = false;
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = terrainChunkCreated.Count - 1; i >= 0; i--)
        {
            var piece = terrainChunkCreated[i];
            if ((int)(piece.transform.position.Z / PIECE_LENGTH) >= k) continue;
            SceneObject.Destroy(piece);
            terrainChunkCreated.RemoveAt(i);
            removed = true;
        }
        // With the ball at z 70, k is 1: the piece at 0 goes, those at 64 and 128 stay, and the
        // new one lands at 192.
        if (removed) addPiece(PIECE_LENGTH * k + 2f * PIECE_LENGTH);
    }

    public override void FixedUpdate()
    {
        if (rigid == null) return;
        float s = InputManager.GetSpeedX();
        Actions.markSteering();
        float a = InputManager.getAxis();
        defaultXSpeed = s;
        rigid.AddForce(new Vector3(s * a, -30f, 10f));
        // With little or no steering, a force against the sideways speed slows the drift: at X
        // speed 10 it is -30.
        if (MathF.Abs(a) < 0.25f) rigid.AddForce(new Vector3(-3f * rigid.velocity.X, 0f, 0f));

        // the speed limit never changes here, so neither does the field of view
        float limit = defaultSpeedLimit;
        if (cam != null) cam.fieldOfView = MathF.Min(defaultFov + fovPerSpeed * (limit - defaultSpeedLimit) * (limit - defaultSpeedLimit), maxFov);

        float lx = InputManager.GetSpeedLimitX();
        defaultSpeedLimitX = lx;
        var v = rigid.velocity;
        // Only forward speed is capped here; sideways speed is capped both ways, so with a limit
        // of 25, -30 becomes -25.
        if (v.Z > defaultSpeedLimit) v.Z = defaultSpeedLimit;
        if (MathF.Abs(v.X) > lx) v.X = MathF.Sign(v.X) * lx;
        if (v != rigid.velocity) rigid.velocity = v;

        var ball = transform.position;
        // At size 3 the camera aims for 8.55 behind the ball and 7.1 above it.
        float back = -0.35f * size - 7.5f;
        var target = ball + new Vector3(0f, 3.5f + 1.2f * size, back);
        Shader.SetGlobalFloat("_CameraOffset", back);
        camSmoothDamping = InputManager.GetCamSmoothDamp();
        if (cam == null) return;
        var ct = cam.transform;
        ct.position = Mathf.SmoothDamp(ct.position, target, ref camSmoothVel, camSmoothDamping, Time.fixedDeltaTime);

        var lookAt = ball + new Vector3(0f, 4f, 0f);
        // Seeds the angles from a real look at the ball, so the first glide does not start from
        // zero.
        if (!prevRotInit)
        {
            var first = CameraSmoothing.lookAngles(ct, lookAt);
            prevXRot = first.X; prevYRot = first.Y; prevZRot = first.Z;
            prevRotInit = true;
        }
        // This call also turns the camera fully to the ball, so smoothing must start from the
        // stored angles, and the last line must write the smoothed ones back.
        var look = CameraSmoothing.lookAngles(ct, lookAt);
        prevXRot = CameraSmoothing.smoothDampAngle(prevXRot, look.X, ref camSmoothXRot, camSmoothDamping, Time.fixedDeltaTime);
        prevYRot = CameraSmoothing.smoothDampAngle(prevYRot, look.Y, ref camSmoothYRot, camSmoothDamping, Time.fixedDeltaTime);
        prevZRot = CameraSmoothing.smoothDampAngle(prevZRot, look.Z, ref camSmoothZRot, camSmoothDamping, Time.fixedDeltaTime);
        ct.eulerAngles = new Vector3(prevXRot, prevYRot, prevZRot);
    }
}
