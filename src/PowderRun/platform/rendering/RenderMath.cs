namespace PowderRun.Platform.Rendering;

/// <summary>
/// The camera maths, in System.Numerics' row-vector form (clip = p × model × view × projection). A camera
/// looks along its own +z with +x to the right of the screen; the view negates z into OpenGL's eye space
/// (which looks along −z), so world +x stays on the right and our clockwise front faces appear clockwise.
/// </summary>
public static class RenderMath
{
    /// <summary>World → GL eye space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 view(Vector3 position, Quaternion rotation)
        => Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation)) * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>GL perspective projection (clip z from −w to +w), vertical field of view in degrees.</summary>
    public static Matrix4x4 perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    /// <summary>GL orthographic projection of the eye-space box [l, r] × [b, t] × [−far, −near].</summary>
    public static Matrix4x4 orthographic(float left, float right, float bottom, float top, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 2f / (right - left);
        m.M22 = 2f / (top - bottom);
        m.M33 = -2f / (far - near);
        m.M41 = -(right + left) / (right - left);
        m.M42 = -(top + bottom) / (top - bottom);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>Clip coordinates of a world point.</summary>
    public static Vector4 toClip(Vector3 world, in Matrix4x4 viewProjection) => Vector4.Transform(new Vector4(world, 1f), viewProjection);

    /// <summary>Normalised device coordinates (x right, y up, z depth, all −1 … 1 when visible); w ≤ 0 behind the camera.</summary>
    public static Vector3 toNdc(Vector3 world, in Matrix4x4 viewProjection, out float w)
    {
        var c = toClip(world, viewProjection);
        w = c.W;
        return MathF.Abs(c.W) < 1e-20f ? Vector3.Zero : new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    /// <summary>
    /// Whether a sphere may be visible through the frustum of <paramref name="viewProjection"/> (Gribb–Hartmann
    /// planes). Used to skip meshes that are off-screen.
    /// </summary>
    public static bool sphereInFrustum(in Matrix4x4 vp, Vector3 c, float r)
    {
        // row-vector form: clip = (x, y, z, 1) × vp, so the planes come from the matrix columns
        var col1 = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
        var col2 = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
        var col3 = new Vector4(vp.M13, vp.M23, vp.M33, vp.M43);
        var col4 = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
        return inside(col4 + col1, c, r) && inside(col4 - col1, c, r) && inside(col4 + col2, c, r)
            && inside(col4 - col2, c, r) && inside(col4 + col3, c, r) && inside(col4 - col3, c, r);
    }

    static bool inside(Vector4 plane, Vector3 c, float r)
    {
        float len = new Vector3(plane.X, plane.Y, plane.Z).Length();
        if (len < 1e-20f) return true;
        return (plane.X * c.X + plane.Y * c.Y + plane.Z * c.Z + plane.W) / len >= -r;
    }

    /// <summary>The bounding sphere of local bounds placed by a world matrix (scale taken as its largest axis).</summary>
    public static void worldSphere(in Bounds local, in Matrix4x4 model, out Vector3 center, out float radius)
    {
        center = Vector3.Transform(local.center, model);
        float sx = new Vector3(model.M11, model.M12, model.M13).Length();
        float sy = new Vector3(model.M21, model.M22, model.M23).Length();
        float sz = new Vector3(model.M31, model.M32, model.M33).Length();
        radius = local.extents.Length() * MathF.Max(sx, MathF.Max(sy, sz));
    }
}
