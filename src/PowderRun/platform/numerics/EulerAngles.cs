namespace PowderRun.Platform.Numerics;

/// <summary>Conversions between quaternions and Euler angles in degrees, applied z, then x, then y.</summary>
public static class EulerAngles
{
    public static Quaternion toQuaternion(Vector3 deg) => toQuaternion(deg.X, deg.Y, deg.Z);

    public static Quaternion toQuaternion(float x, float y, float z)
        // yaw-pitch-roll applies roll (z) first, then pitch (x), then yaw (y)
        => Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    /// <summary>Angles in [0, 360) for each axis, the inverse of <see cref="toQuaternion(Vector3)"/>.</summary>
    public static Vector3 fromQuaternion(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        // rows of m are the images of the axes; image of z = (M31, M32, M33), of y = (M21, M22, M23)
        float sx = -m.M32;
        float x, y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            x = MathF.Asin(Mathf.Clamp(sx, -1f, 1f));
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // gimbal lock: fold z into y
            x = MathF.Sign(sx) * MathF.PI / 2f;
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }
        return new Vector3(wrap(x * Mathf.Rad2Deg), wrap(y * Mathf.Rad2Deg), wrap(z * Mathf.Rad2Deg));
    }

    static float wrap(float a)
    {
        a %= 360f;
        if (a < 0f) a += 360f;
        if (a >= 359.9999f) a = 0f;
        return a;
    }
}
