/*
 * Fixes the conventions of transforms: +z is forward, +y is up, +x is right, and angles are in
 * degrees. Vectors are compared by distance and rotations by the quaternion dot product, because
 * floating-point results are not exact. The later tests build on the angle convention, since they
 * place parents and children with eulerAngles and check the resulting world positions.
 */
namespace PowderRun.Tests.Platform.Core;

public sealed class TransformTests : EngineTest
{
    /// <summary>
    /// Passes when the points are less than eps apart, which absorbs the rounding of sines and
    /// cosines.
    /// </summary>
    static void near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // yaw turns +z toward +x
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]  // pitch turns +z toward -y
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]   // roll keeps +z
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    public void EulerAnglesTurnForwardAsTheConventionsSay(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new SceneObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        near(new Vector3(fx, fy, fz), t.forward);
    }

    [Fact]
    public void EulerAnglesApplyZThenXThenY()
    {
        // (90, 90, 0): pitch +z down to -y, then yaw leaves -y; +x goes to -z after the yaw
        var q = EulerAngles.toQuaternion(90f, 90f, 0f);
        near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, q));
        near(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitX, q));
        // roll first: (0, 90, 90) sends +x to +y (roll), which the yaw keeps
        near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, EulerAngles.toQuaternion(0f, 90f, 90f)));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 135f, 0f)]
    [InlineData(0f, 270f, 80f)]
    [InlineData(89f, 10f, 10f)]
    public void EulerAnglesSurviveARoundTrip(float x, float y, float z)
    {
        var q = EulerAngles.toQuaternion(x, y, z);
        // The angles themselves may come back different, since several triples describe one
        // rotation, so the rebuilt quaternion is compared instead.
        var back = EulerAngles.toQuaternion(EulerAngles.fromQuaternion(q));
        // q and -q are the same rotation, hence the absolute value. A dot product above 0.9999
        // means the two differ by less than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTargetWithUpKeptUp()
    {
        var t = new SceneObject("cam").transform;
        t.position = new Vector3(0, 5, -10);
        t.LookAt(new Vector3(0, 5, 0));
        near(Vector3.UnitZ, t.forward);
        near(Vector3.UnitY, t.up);
        near(Vector3.UnitX, t.right);
        t.LookAt(new Vector3(10, 5, -10));
        near(Vector3.UnitX, t.forward);
    }

    [Fact]
    public void ChildWorldMatricesComposeWithTheParent()
    {
        var parent = new SceneObject("p").transform;
        var child = new SceneObject("c").transform;
        child.SetParent(parent, false);
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        child.localPosition = new Vector3(0, 0, 1);
        near(new Vector3(12, 0, 0), child.position); // +z of the parent is world +x, scaled by 2
        near(Vector3.UnitX, child.forward);
        // A point at the child's own position maps to its local origin, so only the added (0, 0,
        // 1) remains.
        near(new Vector3(0, 0, 1), child.InverseTransformPoint(child.position + Vector3.Zero) + new Vector3(0, 0, 1));
        // Undoes the parent step by step: minus the position gives (2, 0, 0), the inverse yaw
        // gives (0, 0, 2), and dividing by the scale gives (0, 0, 1).
        near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        // moving the parent moves the child
        parent.position = new Vector3(0, 3, 0);
        // The child's offset of (2, 0, 0) is unchanged and is added to the new parent position.
        near(new Vector3(2, 3, 0), child.position);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlacementWhenAsked()
    {
        var a = new SceneObject("a").transform;
        a.position = new Vector3(1, 2, 3);
        a.eulerAngles = new Vector3(0, 45, 0);
        var p = new SceneObject("p").transform;
        p.position = new Vector3(-5, 0, 0);
        p.eulerAngles = new Vector3(0, -30, 0);
        a.SetParent(p, true);
        near(new Vector3(1, 2, 3), a.position);
        // World yaw stays 45 although the parent is at -30, so the local yaw has to become 75.
        Assert.True(MathF.Abs(Quaternion.Dot(EulerAngles.toQuaternion(0, 45, 0), a.rotation)) > 0.9999f);
        Assert.DoesNotContain(a.sceneObject, scene.rootObjects);
        // The parent would become a child of its own child. Such a cycle is refused with an
        // exception.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(a));
    }
}
