namespace PowderRun.Tests.Platform.Rendering;

/// <summary>The camera maths: +x on the right, y up, what is in front and behind, clockwise front faces.</summary>
public sealed class RenderMathTests
{
    static Matrix4x4 viewProjection(Vector3 position, Vector3 euler, float fov = 60f, float aspect = 16f / 9f)
        => RenderMath.view(position, EulerAngles.toQuaternion(euler)) * RenderMath.perspective(fov, aspect, 0.3f, 1000f);

    [Theory]
    // camera at the origin looking along +z: +x right, +y up
    [InlineData(0f, 0f, 0f, 1f, 0f, 5f, 1, 0)]
    [InlineData(0f, 0f, 0f, -1f, 0f, 5f, -1, 0)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 5f, 0, 1)]
    // turned 90° about y it looks along +x, and its right is −z
    [InlineData(0f, 90f, 0f, 5f, 0f, -1f, 1, 0)]
    [InlineData(0f, 90f, 0f, 5f, 0f, 1f, -1, 0)]
    // pitched down 30° (positive x turns +z toward −y): a point straight ahead at its height is above the centre
    [InlineData(30f, 0f, 0f, 0f, 0f, 10f, 0, 1)]
    public void PointsLandOnTheExpectedSideOfTheScreen(float ex, float ey, float ez, float px, float py, float pz, int sideX, int sideY)
    {
        var ndc = RenderMath.toNdc(new Vector3(px, py, pz), viewProjection(Vector3.Zero, new Vector3(ex, ey, ez)), out float w);
        Assert.True(w > 0f, "the point should be in front of the camera");
        Assert.InRange(ndc.Z, -1f, 1f);
        if (sideX == 0) Assert.Equal(0f, ndc.X, 3); else Assert.Equal(sideX, MathF.Sign(ndc.X));
        if (sideY == 0) Assert.Equal(0f, ndc.Y, 3); else Assert.Equal(sideY, MathF.Sign(ndc.Y));
    }

    [Fact]
    public void DepthRunsFromMinusOneAtNearToOneAtFarAndBehindIsNegativeW()
    {
        var vp = viewProjection(new Vector3(3f, 2f, 1f), Vector3.Zero);
        Assert.Equal(-1f, RenderMath.toNdc(new Vector3(3f, 2f, 1.3f), vp, out _).Z, 3);
        Assert.Equal(1f, RenderMath.toNdc(new Vector3(3f, 2f, 1001f), vp, out _).Z, 3);
        RenderMath.toNdc(new Vector3(3f, 2f, -5f), vp, out float w);
        Assert.True(w < 0f);
    }

    [Fact]
    public void FieldOfViewIsVerticalAndAspectWidensTheView()
    {
        // 90° vertical: a point 45° up sits on the top edge; sideways the edge is aspect times further out
        var vp = viewProjection(Vector3.Zero, Vector3.Zero, 90f, 2f);
        Assert.Equal(1f, RenderMath.toNdc(new Vector3(0f, 10f, 10f), vp, out _).Y, 3);
        Assert.Equal(1f, RenderMath.toNdc(new Vector3(20f, 0f, 10f), vp, out _).X, 3);
    }

    [Fact]
    public void OurFrontFacesAppearClockwiseOnScreen()
    {
        // a floor triangle whose (b − a) × (c − a) points up, seen from above
        Vector3 a = new(0, 0, 10), b = new(0, 0, 11), c = new(1, 0, 10);
        Assert.True(Vector3.Cross(b - a, c - a).Y > 0f);
        var vp = viewProjection(new Vector3(0.3f, 5f, 5f), new Vector3(45f, 0f, 0f));
        var pa = RenderMath.toNdc(a, vp, out _); var pb = RenderMath.toNdc(b, vp, out _); var pc = RenderMath.toNdc(c, vp, out _);
        float signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
        // negative in a y-up frame = clockwise; GL calls that the back face, so the world pass culls GL's front
        Assert.True(signedArea < 0f, "signed area " + signedArea);
    }

    [Fact]
    public void OrthographicMapsItsBoxToTheUnitCube()
    {
        var vp = RenderMath.view(Vector3.Zero, Quaternion.Identity) * RenderMath.orthographic(-4f, 4f, -2f, 2f, 1f, 11f);
        var p = RenderMath.toNdc(new Vector3(4f, -2f, 11f), vp, out float w);
        Assert.Equal(1f, w, 5);
        Assert.Equal(new Vector3(1f, -1f, 1f), p, new Near(1e-4f));
        Assert.Equal(-1f, RenderMath.toNdc(new Vector3(0f, 0f, 1f), vp, out _).Z, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 20f, 1f, true)]     // straight ahead
    [InlineData(0f, 0f, -20f, 1f, false)]   // behind
    [InlineData(0f, 0f, -0.5f, 1f, true)]   // behind, but the sphere reaches past the near plane
    [InlineData(60f, 0f, 20f, 1f, false)]   // far off to the side
    [InlineData(60f, 0f, 20f, 60f, true)]   // …unless it is big
    [InlineData(0f, 0f, 2000f, 1f, false)]  // beyond the far plane
    public void SphereCullingKeepsWhatCanBeSeen(float x, float y, float z, float r, bool visible)
        => Assert.Equal(visible, RenderMath.sphereInFrustum(viewProjection(Vector3.Zero, Vector3.Zero), new Vector3(x, y, z), r));

    [Fact]
    public void WorldSphereFollowsTranslationAndLargestScale()
    {
        var model = Matrix4x4.CreateScale(1f, 3f, 2f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);
        RenderMath.worldSphere(new Bounds(new Vector3(1f, 0f, 0f), new Vector3(2f, 2f, 2f)), model, out var c, out float r);
        Assert.Equal(new Vector3(11f, 0f, 0f), c, new Near(1e-5f));
        Assert.Equal(MathF.Sqrt(3f) * 3f, r, 4);
    }

    sealed class Near(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }
}
