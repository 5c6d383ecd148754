namespace PowderRun.Player;

/// <summary>
/// Turns the player's input into one steering value from −1 (full left) to +1 (full right): the two
/// on-screen buttons or the tilt, with the steer actions (keys, d-pad, left stick) overriding both. Also holds
/// the two tuning values (steering sensitivity, camera smoothing) and converts them for the ball and
/// the camera.
/// </summary>
public sealed class InputManager : Component
{
    public enum ControllerType
    {
        /// <summary>Two on-screen buttons.</summary>
        TOUCH = 0,
        /// <summary>Device tilt.</summary>
        TILT = 1,
    }

    public const string CONTROLLER_TYPE_KEY = "ControllerType";
    public const string SENSITIVITY_KEY = "Sensitivity";
    public const string CAM_SMOOTH_KEY = "CamSmooth";
    public const float DEFAULT_SENSITIVITY = 0.5f;
    public const float DEFAULT_CAM_SMOOTH = 0.5f;

    /// <summary>Sideways acceleration, in units of gravity, that gives full steering in tilt mode (about 11.5°).</summary>
    public const float FULL_TILT = 0.2f;

    static InputManager? _instance;

    /// <summary>The scene's input manager; reading it before one was created throws.</summary>
    public static InputManager instance => _instance ?? throw new InvalidOperationException("InputManager has not been created in this scene");
    public static bool hasInstance => _instance != null;

    /// <summary>Steering sensitivity, 0 … 1.</summary>
    public float sensitivity = DEFAULT_SENSITIVITY;
    /// <summary>Camera smoothing, 0 … 1.</summary>
    public float camSmooth = DEFAULT_CAM_SMOOTH;
    /// <summary>The active controller; the settings screen may change it for the rest of the scene.</summary>
    public ControllerType type = ControllerType.TOUCH;
    /// <summary>The steering buttons (scene configuration; absent in scenes without them).</summary>
    public TouchButton? left, right;

    public override void Awake()
    {
        _instance = this;
        Load();
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Reads the controller type and the two tuning values from the store.</summary>
    public void Load()
    {
        type = (ControllerType)Prefs.GetInt(CONTROLLER_TYPE_KEY, (int)ControllerType.TOUCH);
        sensitivity = readUnit(SENSITIVITY_KEY, DEFAULT_SENSITIVITY);
        camSmooth = readUnit(CAM_SMOOTH_KEY, DEFAULT_CAM_SMOOTH);
    }

    // a value outside 0…1 (or not a number) would reach the ball's forces and the camera unclamped
    static float readUnit(string key, float fallback)
    {
        float v = Prefs.GetFloat(key, fallback);
        float safe = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
        if (safe != v) Log.Line("Stored " + key + " " + v + " is outside 0…1; using " + safe);
        return safe;
    }

    /// <summary>Stores the controller type and the two tuning values (the calibration's save-and-exit).</summary>
    public void Save()
    {
        Prefs.SetInt(CONTROLLER_TYPE_KEY, (int)type);
        Prefs.SetFloat(SENSITIVITY_KEY, sensitivity);
        Prefs.SetFloat(CAM_SMOOTH_KEY, camSmooth);
    }

    /// <summary>
    /// The steering value, −1 … 1: the steer actions first (keys, d-pad, or the pad's left stick past its
    /// dead zone, in proportion), then the active controller.
    /// </summary>
    public static float getAxis()
    {
        float steer = Actions.steering();
        if (steer != 0f) return steer;
        var m = instance;
        switch (m.type)
        {
            case ControllerType.TOUCH:
                if (m.left != null && m.left.isPressed()) return -1f;
                if (m.right != null && m.right.isPressed()) return 1f;
                return 0f;
            case ControllerType.TILT:
                float ax = Input.acceleration.X;
                if (ax < 0f) return -MathF.Min(-ax / FULL_TILT, 1f);
                if (ax > 0f) return MathF.Min(ax / FULL_TILT, 1f);
                return 0f; // also a NaN reading
            default:
                return 0f;
        }
    }

    /// <summary>Sideways steering force per unit of steering value (60 at the default sensitivity).</summary>
    public static float GetSpeedX() => 40f + 40f * instance.sensitivity;

    /// <summary>Sideways speed limit (25 at the default sensitivity).</summary>
    public static float GetSpeedLimitX() => Mathf.Lerp(24f, 26f, instance.sensitivity);

    /// <summary>Camera smooth time in seconds (0.09 at the default smoothing).</summary>
    public static float GetCamSmoothDamp() => Mathf.Lerp(0.07f, 0.11f, instance.camSmooth);
}
