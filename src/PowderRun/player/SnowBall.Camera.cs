using PowderRun.UI.Comfort;
namespace PowderRun.Player;

/// <summary>
/// The chase camera: it rests at the ready viewpoint while the ball waits, swings in over a second
/// when a run starts, then follows with critically damped smoothing whose stiffness is the player's
/// setting. It climbs with the ball's size and the steepness, shakes after a rock is smashed and
/// reports the horizon's height to the sky.
/// </summary>
public partial class SnowBall
{
    public Vector3 camSmoothVel = Vector3.One;
    public float camSmoothDamping = 0.12f;
    public bool skipCameraDamping = true;
    public float prevXRot, prevYRot, prevZRot;
    public float camSmoothXRot = 1f, camSmoothYRot = 1f, camSmoothZRot = 1f;
    public float startCamTransition;
    public float startCamTransitionDuration = 1f;
    public bool cancelCamTransition;
    public float initCamTargetHeight;
    public float defaultFov = 60f, maxFov = 90f, fovPerSpeed = 0.1f;
    public float cameraShakeFactor = 0.5f;
    public float cameraShakeTime;
    public readonly Vector3[] shakeTable = new Vector3[5];
    public int shakeIdx;
    /// <summary>Height of the horizon as seen from the camera (the y of a unit direction), read by the sky.</summary>
    public float horizonY, prevHorizonY;

    void fillShakeTable()
    {
        for (int i = 0; i < shakeTable.Length; i++)
        {
            var d = Rand.cosmetic.insideUnitCircle;
            shakeTable[i] = new Vector3(d.X, d.Y, 0f);
        }
    }

    /// <summary>The chase point behind and above the ball, before the swing-in blends it.</summary>
    public Vector3 chaseTarget()
    {
        var p = transform.position;
        float h = slopeHeightAt(p.Z);
        return new Vector3(p.X, MathF.Max(p.Y, h + size) + 6.5f + 0.6f * size - 10f * globalSlope, p.Z - 7.5f - 0.35f * size);
    }

    /// <summary>One camera update, in the physics step (and once by the revive, snapping).</summary>
    protected void updateCamera()
    {
        if (cam == null) return;
        var ct = cam.transform;
        float dt = Time.fixedDeltaTime;
        var target = chaseTarget();
        Shader.SetGlobalFloat("_CameraOffset", -7.5f - 0.35f * size);

        var before = ct.eulerAngles;
        prevXRot = before.X; prevYRot = before.Y; prevZRot = before.Z;

        startCamTransition = MathF.Min(startCamTransition + dt / startCamTransitionDuration, 1f);
        float t = startCamTransition;
        float eased = t < 0.5f ? 2f * t * t : t * (4f - 2f * t) - 1f;
        float r = swingsIn ? eased : 1f;
        // the camera arrives from 7 units to the side along a quarter circle
        target.X += 7f * MathF.Sqrt(MathF.Max(0f, 1f - r * r));
        if (camReadyPos != null) target = Vector3.Lerp(camReadyPos.position, target, r);

        camSmoothDamping = InputManager.hasInstance ? InputManager.GetCamSmoothDamp() : camSmoothDamping;
        float d = skipCameraDamping ? 0f : camSmoothDamping;
        if (d <= 0f)
        {
            ct.position = target;
            camSmoothVel = Vector3.Zero;
        }
        else ct.position = Mathf.SmoothDamp(ct.position, target, ref camSmoothVel, d, dt);

        ct.LookAt(transform.position + new Vector3(0f, initCamTargetHeight + r * (4f - initCamTargetHeight), 0f));
        if (d > 0f)
        {
            var e = ct.eulerAngles;
            ct.eulerAngles = new Vector3(
                smoothAngle(prevXRot, e.X, ref camSmoothXRot, d, dt),
                smoothAngle(prevYRot, e.Y, ref camSmoothYRot, d, dt),
                smoothAngle(prevZRot, e.Z, ref camSmoothZRot, d, dt));
        }
        else camSmoothXRot = camSmoothYRot = camSmoothZRot = 0f;
        skipCameraDamping = false;
    }

    /// <summary>
    /// Whether a start swings the camera in from the ready viewpoint. A scene without one (the
    /// calibration starts the ball the moment it lands) has nothing to swing from: the camera there
    /// still looks where it pointed before the ball was placed, high above the slope, and a swing
    /// would start from that stare into the sky and sweep in sideways.
    /// </summary>
    bool swingsIn => camReadyPos != null && !cancelCamTransition;

    /// <summary>Critically damped smoothing of an angle in degrees, the short way across 0°/360°.</summary>
    public static float smoothAngle(float current, float target, ref float velocity, float smoothTime, float dt)
        => Mathf.SmoothDamp(current, current + Mathf.DeltaAngle(current, target), ref velocity, smoothTime, dt);

    void updateHorizon()
    {
        if (cam == null) return;
        var world = worldManager!;
        var cp = cam.transform.position;
        if (gameState == STATE.READY)
        {
            horizonY = world.isSlopeAt(-10f) ? horizonOf(world.getSlopeAt(-10f).getHeight(-2.5f) - cp.Y, -10f - cp.Z) : 0f;
        }
        else if (gameState == STATE.START)
        {
            float l = cp.Z + 40f;
            float m = world.isSlopeAt(l) ? horizonOf(slopeHeightAt(l) - cp.Y, l - cp.Z) : 0f;
            // without a ready viewpoint there was no ready horizon to glide from
            horizonY = camReadyPos != null ? Mathf.Lerp(prevHorizonY, m, startCamTransition) : m;
        }
    }

    static float horizonOf(float dy, float dz)
    {
        float len = MathF.Sqrt(dy * dy + dz * dz);
        return len > 1e-6f ? dy / len : 0f;
    }

    void shakeCamera()
    {
        if (cameraShakeTime <= 0f || cam == null) return;
        // with the shake turned off the hit's time still runs out, so turning it on later starts no old shake
        if (ComfortOptions.cameraShake)
            cam.transform.position += shakeTable[shakeIdx % shakeTable.Length] * cameraShakeFactor * cameraShakeTime;
        shakeIdx++;
        cameraShakeTime -= Time.deltaTime;
    }
}
