using PowderRun.Tests.Player;
using PowderRun.World;

namespace PowderRun.Tests.World;

/// <summary>Trees and rocks sit on the ground with a contact shadow under them, wherever they are placed.</summary>
public sealed class GroundShadowTests : BallTest
{
    [Fact]
    public void EveryPlacedTreeAndRockHasItsShadowOnTheGroundUnderIt()
    {
        load();
        frames(120);
        var shadows = SceneManager.activeScene.findAll<GroundShadow>();
        int checkedCount = 0;
        var terrain = LayerMask.GetMask("Terrain");
        foreach (var s in shadows)
        {
            if (!s.sceneObject.activeInHierarchy) continue;
            var p = s.transform.position;
            Assert.True(s.placed, s.transform.parent!.sceneObject.name + " at " + s.transform.parent.position + ": shadow not placed");
            // rows without a collider (far behind the start) are laid on the slope's profile instead
            if (!Physics.Raycast(p + new Vector3(0f, 50f, 0f), -Vector3.UnitY, out var hit, 100f, terrain)) continue;
            // on the ground (just above it) and under its prop
            Assert.InRange(p.Y - hit.point.Y, 0f, GroundShadow.LIFT + 0.05f);
            var prop = s.transform.parent!.position;
            Assert.True(new Vector2(p.X - prop.X, p.Z - prop.Z).Length() < GroundShadow.LIFT + 0.01f, "shadow at " + p + ", prop at " + prop);
            checkedCount++;
        }
        Assert.True(checkedCount > 10, "shadows in view: " + checkedCount);
    }
}
