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
        Assert.Equal(span.Length(), rail.localScale.Z, 4);
        // the angles are taken against the z step, as the line is fed along z
        Assert.True(MathF.Abs(along.X / along.Z - 0.25f) < 0.02f);
        Assert.True(along.Y < 0f);
    }

    [Theory]
    [InlineData(true, -80f)]
    [InlineData(false, 20f)]
    public void BorderPiecesLieOutsideTheLine(bool isLeft, float centreX)
    {
        var wall = (WorldBorder)PropPoolManager.instance.getPool(Prop.WorldBorder).spawn(Vector3.Zero, row);
        wall.addBorder(new Vector3(-30, 0, 0), isLeft);
        Assert.Empty(wall.cachedObjects);
        wall.addBorder(new Vector3(-30, 0, 8), isLeft);
        var piece = wall.cachedObjects.Single().transform;
        Assert.True(Vector3.Distance(new Vector3(centreX, 0, 4), piece.position) < 1e-3f);
        Assert.Equal(new Vector3(100, 100, 8), piece.localScale);
    }
}
