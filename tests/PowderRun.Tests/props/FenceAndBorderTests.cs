/*
 * Spawns fences and world borders from the pools, feeds them points along z and checks the posts,
 * rails and wall pieces left in cachedObjects. A rail or wall piece spans two points, so the order
 * of the addFence and addBorder calls shapes the line. The last test runs both props over the same
 * points and holds the fence's vertices against the wall face that innerFaceX works out from the
 * pieces' transforms.
 */
using PowderRun.Props;
using PowderRun.Scenes;
using PowderRun.World;

namespace PowderRun.Tests.Props;

public class FenceAndBorderTests : EngineTest
{
    readonly ChunkStack row = new(0, new Slope(0, 0f, 0f, 0f));

    public FenceAndBorderTests()
    {
        scene = SceneManager.loadEmpty("SampleScene", () => WorldSetup.build());
    }

    static string kind(SceneObject o) => o.name;

    [Fact]
    public void AFenceAlternatesDoubleAndSingleRailsBetweenPosts()
    {
        var fence = (Fence)PropPoolManager.instance.getPool(Prop.Fence).spawn(Vector3.Zero, row);
        fence.addFence(new Vector3(-21, 0, 0));
        Assert.Equal(new[] { "FencePost" }, fence.cachedObjects.Select(kind));
        // The second point closes a span with two rails and a post, the third with one rail and a
        // post, so the cache grows 1, 4, 6 and the rails of the first span are entries 1 and 2.
        fence.addFence(new Vector3(-21, 0, 8));
        Assert.Equal(new[] { "FencePost", "FenceRail", "FenceRail", "FencePost" }, fence.cachedObjects.Select(kind));
        fence.addFence(new Vector3(-21, 0, 16));
        Assert.Equal(new[] { "FencePost", "FenceRail", "FenceRail", "FencePost", "FenceRail", "FencePost" }, fence.cachedObjects.Select(kind));

        // a flat, straight 8-unit span: rails 8 long, unturned, 0.6 below and above the midpoint
        var low = fence.cachedObjects[1].transform;
        var high = fence.cachedObjects[2].transform;
        Assert.Equal(new Vector3(-21, -0.6f, 4), low.position);
        Assert.Equal(new Vector3(-21, 0.6f, 4), high.position);
        Assert.Equal(new Vector3(1, 1, 8), low.localScale);
        Assert.True(Quaternion.Dot(Quaternion.Identity, low.rotation) > 0.99999f);
        Assert.Equal(new Vector3(-21, 0, 16), fence.cachedObjects[5].transform.position);

        // a respawn starts a new line from the first cache entry
        fence.clean();
        var again = (Fence)PropPoolManager.instance.getPool(Prop.Fence).spawn(Vector3.Zero, row);
        Assert.Same(fence, again);
        again.addFence(new Vector3(5, 1, 24));
        Assert.Equal(new Vector3(5, 1, 24), again.cachedObjects[0].transform.position);
        Assert.True(again.cachedObjects[0].activeSelf);
        // The pieces of the first line stay cached; entry 1 is off because a lone point has no
        // span to fill.
        Assert.False(again.cachedObjects[1].activeSelf);
    }

    [Fact]
    public void AFenceOnASlopeTiltsAndTurnsItsRailsAlongTheSpan()
    {
        var fence = (Fence)PropPoolManager.instance.getPool(Prop.Fence).spawn(Vector3.Zero, row);
        fence.addFence(new Vector3(0, 0, 0));
        fence.addFence(new Vector3(2, -2, 8));
        var rail = fence.cachedObjects[1].transform;
        // the rail's long axis runs from one post to the next
        var along = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rail.rotation));
        var span = new Vector3(2, -2, 8);
        // sqrt(4 + 4 + 64) is about 8.49: the rail is stretched to the true length of the span,
        // not to its z step of 8.
        Assert.Equal(span.Length(), rail.localScale.Z, 4);
        // the angles are taken against the z step, as the line is fed along z
        Assert.True(MathF.Abs(along.X / along.Z - 0.25f) < 0.02f);
        Assert.True(along.Y < 0f);
    }

    [Theory]
    // outside the line but for the fence's thickness
    [InlineData(true, -79.7f)]
    [InlineData(false, 19.7f)]
    public void BorderPiecesLieOutsideTheLine(bool isLeft, float centreX)
    {
        var wall = (WorldBorder)PropPoolManager.instance.getPool(Prop.WorldBorder).spawn(Vector3.Zero, row);
        wall.addBorder(new Vector3(-30, 0, 0), isLeft);
        Assert.Empty(wall.cachedObjects);
        wall.addBorder(new Vector3(-30, 0, 8), isLeft);
        var piece = wall.cachedObjects.Single().transform;
        // A piece is 100 wide, so its inner face is 50 from the centre: -79.7 + 50 = -29.7 on the
        // left and 19.7 - 50 = -30.3 on the right, 0.3 past the line towards the path in both
        // cases.
        Assert.True(Vector3.Distance(new Vector3(centreX, 0, 4), piece.position) < 1e-3f);
        Assert.Equal(new Vector3(100, 100, 8), piece.localScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABallAgainstTheWallStaysClearOfTheFencePostsAndRails(bool isLeft)
    {
        float x = isLeft ? -30f : 30f;
        var fence = (Fence)PropPoolManager.instance.getPool(Prop.Fence).spawn(Vector3.Zero, row);
        var wall = (WorldBorder)PropPoolManager.instance.getPool(Prop.WorldBorder).spawn(Vector3.Zero, row);
        for (int k = 0; k < 3; k++)
        {
            // The middle point is moved 3 towards the path (x -30, -27, -30 on the left), which
            // turns both spans and makes a corner where the wall pieces meet.
            var p = new Vector3(x + (k == 1 ? (isLeft ? 3f : -3f) : 0f), 0f, 8f * k);
            fence.addFence(p);
            wall.addBorder(p, isLeft);
        }
        // how far each fence piece reaches into the path, against the wall's inner face at its z
        foreach (var o in fence.cachedObjects)
        {
            var mesh = o.GetComponent<MeshRenderer>()!.mesh!;
            foreach (var v in mesh.vertices)
            {
                var w = o.transform.TransformPoint(v);
                float inner = innerFaceX(wall, w.Z, isLeft);
                if (isLeft) Assert.True(w.X <= inner + 1e-3f, o.name + " vertex " + w + " is inside the wall face at " + inner);
                else Assert.True(w.X >= inner - 1e-3f, o.name + " vertex " + w + " is inside the wall face at " + inner);
            }
        }
    }

    /// <summary>The x of the walls' inner face at z (the innermost where pieces meet).</summary>
    static float innerFaceX(WorldBorder wall, float z, bool isLeft)
    {
        // If no piece covers z the infinity is returned, and the caller's comparison then fails
        // instead of passing unchecked.
        float best = isLeft ? float.NegativeInfinity : float.PositiveInfinity;
        foreach (var o in wall.cachedObjects)
        {
            var t = o.transform;
            var along = Vector3.Transform(Vector3.UnitZ, t.rotation);
            var side = Vector3.Transform(Vector3.UnitX, t.rotation);
            // Half the 100 width along the piece's own x axis leads from its centre to the face
            // towards the path.
            var mid = t.position + (isLeft ? 50f : -50f) * side;
            // Solves mid.Z + along.Z * u = z; along has length 1, so u is the distance from the
            // middle of the face. A piece must not run square to z, or along.Z would be 0.
            float u = (z - mid.Z) / along.Z;
            // The extra 0.5 lets a vertex slightly past the end of a span still find a face.
            if (MathF.Abs(u) > t.localScale.Z / 2f + 0.5f) continue;
            float fx = mid.X + along.X * u;
            best = isLeft ? MathF.Max(best, fx) : MathF.Min(best, fx);
        }
        return best;
    }
}
