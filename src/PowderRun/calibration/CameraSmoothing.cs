namespace PowderRun.Calibration;

/// <summary>
/// The follow camera shared by the calibration and staged-tutorial balls: the position glides to a
/// point behind and above the ball, and each Euler angle of a look at the ball glides from the
/// previous angle, both critically damped.
/// </summary>
public static class CameraSmoothing
{
    /// <summary>Critically damped smoothing of an angle in degrees, the short way round.</summary>
    public static float smoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime)
        => Mathf.SmoothDamp(current, current + Mathf.DeltaAngle(current, target), ref velocity, smoothTime, deltaTime);

    /// <summary>The Euler angles (degrees) of a camera at <paramref name="from"/> looking at <paramref name="target"/>.</summary>
    public static Vector3 lookAngles(Transform cam, Vector3 target)
    {
        cam.LookAt(target);
        return cam.eulerAngles;
    }
}
