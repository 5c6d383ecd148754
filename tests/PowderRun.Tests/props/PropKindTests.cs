/*
 * Pins down what tells the prop kinds apart: their flags, how they place and scale their objects,
 * and what their templates carry. Spawning tests take a prototype, ask PropPoolManager for its
 * pool and spawn into one shared row; the pool hands out clones, while the prototype itself
 * belongs to no pool. Template tests go past the pools and instantiate straight from
 * ResourceManager.
 */
using PowderRun.Props;
using PowderRun.Scenes;
using PowderRun.World;

namespace PowderRun.Tests.Props;

public class PropKindTests : EngineTest
{
    readonly ChunkStack row = new(2, new Slope(48, 0f, 0f, 0f));

    public PropKindTests()
    {
        scene = SceneManager.loadEmpty("SampleScene", () => WorldSetup.build());
    }

    /// <summary>
    /// The columns follow the parameter order of EachKindHasItsFlagsAndClonesIntoItsPool. Three of
    /// them are bools, so swapped values would compile and check the wrong flag.
    /// </summary>
    public static TheoryData<string, bool, Prop.SpawnAnimationType, bool, bool> kinds => new()
    {
        // kind, merged, animation, addNoise, noAlphaFade
        { "SpruceTree", true, Prop.SpawnAnimationType.POP, false, false },
        { "TallTree", true, Prop.SpawnAnimationType.POP, false, false },
        { "Rock", true, Prop.SpawnAnimationType.POP, false, true },
        { "DesertRock", true, Prop.SpawnAnimationType.POP, false, true },
        { "FrozenValleyRock", true, Prop.SpawnAnimationType.POP, false, true },
        { "Cactus", true, Prop.SpawnAnimationType.POP, false, false },
        { "Ice", true, Prop.SpawnAnimationType.TERRAIN, false, false },
        { "WaterSurface", true, Prop.SpawnAnimationType.TERRAIN, true, false },
        { "Fence", true, Prop.SpawnAnimationType.POP, false, true },
        { "WorldBorder", false, Prop.SpawnAnimationType.NONE, false, false },
    };

    /// <summary>
    /// The names are the class names, matched by case. A name not listed falls through to
    /// WorldBorder, which the type name check in the flags test would reveal.
    /// </summary>
    static Prop prototype(string kind) => kind switch
    {
        "SpruceTree" => Prop.SpruceTree, "TallTree" => Prop.TallTree, "Rock" => Prop.Rock, "DesertRock" => Prop.DesertRock,
        "FrozenValleyRock" => Prop.frozenValleyRock, "Cactus" => Prop.Cactus, "Ice" => Prop.ice, "WaterSurface" => Prop.WaterSurface,
        "Fence" => Prop.Fence, _ => Prop.WorldBorder,
    };

    [Theory]
    [MemberData(nameof(kinds))]
    public void EachKindHasItsFlagsAndClonesIntoItsPool(string kind, bool merged, Prop.SpawnAnimationType type, bool addNoise, bool noAlphaFade)
    {
        var proto = prototype(kind);
        Assert.Null(proto.pool);
        var pool = PropPoolManager.instance.getPool(proto);
        var p = pool.spawn(new Vector3(1, 2, 60), Quaternion.Identity, Vector3.One, row);
        Assert.Equal(kind, p.GetType().Name);
        Assert.Same(pool, p.pool);
        Assert.Equal(merged, p.isStatic);
        Assert.Equal(type, p.spawnAnimationType);
        Assert.Equal(addNoise, p.addNoise);
        Assert.Equal(noAlphaFade, p.noAlphaFade);
    }

    [Theory]
    // kind, x angle, scale range, z scale factor
    [InlineData("Rock", -90f, 100f, 150f, 1f)]
    [InlineData("DesertRock", -90f, 100f, 150f, 0.5f)]
    [InlineData("FrozenValleyRock", -90f, 150f, 200f, 1f)]
    [InlineData("Cactus", 0f, 1f, 1f, 1f)]
    [InlineData("TallTree", 0f, 1f, 1f, 1f)]
    public void SingleObjectKindsStandOnThePointTurnedAndScaled(string kind, float xAngle, float lo, float hi, float zFactor)
    {
        var pool = PropPoolManager.instance.getPool(prototype(kind));
        var yaws = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            // The scale of 7 lies outside every range in the table, so a kind that took it over
            // would fail the check below.
            var p = pool.spawn(new Vector3(i, 3, 50), Quaternion.Identity, new Vector3(7f), row);
            var t = p.cachedObjects[0].transform;
            Assert.Equal(new Vector3(i, 3, 50), t.position);
            var s = t.localScale;
            Assert.InRange(s.X, lo, hi);
            Assert.Equal(s.X, s.Y);
            Assert.Equal(s.X * zFactor, s.Z, 3);
            var e = t.eulerAngles;
            // With the model tipped by -90 degrees about x, the Euler y angle can't be told apart
            // from z. Turning by +90 about the model's own x undoes the tip and leaves the plain
            // yaw.
            float yaw = xAngle == 0f ? e.Y : EulerAngles.fromQuaternion(t.rotation * EulerAngles.toQuaternion(90f, 0f, 0f)).Y;
            Assert.Equal(MathF.Round(yaw), yaw, 2); // whole degrees
            yaws.Add(MathF.Round(yaw));
            // A tip of -90 degrees about x brings the model's z axis up to world y, so z is the up
            // axis for the rocks.
            var up = Vector3.Transform(xAngle == 0f ? Vector3.UnitY : Vector3.UnitZ, t.rotation);
            Assert.True(up.Y > 0.999f, "the model's up axis stands up");
        }
        // A fixed yaw would give one entry; 20 random ones seldom share a whole degree.
        Assert.True(yaws.Count > 10);
    }

    [Fact]
    public void IceAndWaterTakeTheGivenPlacement()
    {
        var rot = EulerAngles.toQuaternion(-5f, 0f, 0f);
        var ice = PropPoolManager.instance.getPool(Prop.ice).spawn(new Vector3(0, -3, 60), rot, new Vector3(4f), row);
        // Ice keeps the given rotation but not the scale of 4, while water below takes its scale
        // over.
        Assert.Equal(Vector3.One, ice.cachedObjects[0].transform.localScale);
        Assert.True(Quaternion.Dot(rot, ice.cachedObjects[0].transform.rotation) > 0.9999f);
        var water = PropPoolManager.instance.getPool(Prop.WaterSurface).spawn(new Vector3(24, -4, 48), Quaternion.Identity, new Vector3(1, 1, 0.6666667f), row);
        Assert.Equal(new Vector3(1, 1, 0.6666667f), water.cachedObjects[0].transform.localScale);
    }

    [Theory]
    [InlineData("GO_spruce_tree", "Tree")]
    [InlineData("GO_tall_tree", "Tree")]
    [InlineData("GO_cactus", "Tree")]
    [InlineData("GO_big_rocks", "Rock")]
    [InlineData("GO_big_rocks_desert", "Rock")]
    [InlineData("GO_frozenValley_rocks", "Rock")]
    [InlineData("GO_star", "Star")]
    public void ObstaclesAndPickupsCarryATaggedTrigger(string field, string tag)
    {
        var rm = ResourceManager.instance;
        var templates = field switch
        {
            "GO_spruce_tree" => new[] { rm.GO_spruce_tree! }, "GO_tall_tree" => new[] { rm.GO_tall_tree! }, "GO_star" => new[] { rm.GO_star! },
            "GO_cactus" => rm.GO_cactus, "GO_big_rocks" => rm.GO_big_rocks, "GO_big_rocks_desert" => rm.GO_big_rocks_desert,
            _ => rm.GO_frozenValley_rocks,
        };
        // The three rock fields contain "rocks" and need at least three variants; the other fields
        // need one.
        Assert.True(templates.Length >= (field.Contains("rocks") ? 3 : 1));
        foreach (var t in templates)
        {
            var o = t.Instantiate();
            // Solid colliders are left out, as the tag rule is checked for triggers. The list must
            // not be empty, since Assert.All passes on an empty one.
            var triggers = o.GetComponentsInChildren<Collider>().Where(c => c.isTrigger).ToList();
            Assert.NotEmpty(triggers);
            Assert.All(triggers, c => Assert.Equal(tag, c.tag));
            Assert.NotEmpty(o.GetComponentsInChildren<MeshRenderer>());
        }
    }

    [Fact]
    public void TheSpruceCrownIsChildZeroAndTheTrunkChildOne()
    {
        var o = ResourceManager.instance.GO_spruce_tree!.Instantiate();
        // PropPoolTests reaches the crown and the trunk by these indexes, so a new child has to go
        // after them.
        Assert.Equal("Crown", o.transform.GetChild(0).name);
        Assert.Equal("Trunk", o.transform.GetChild(1).name);
        Assert.NotNull(o.transform.GetChild(1).sceneObject.GetComponent<BoxCollider>());
    }

    [Fact]
    public void FencesAreDecorationAndBorderPiecesSolidAndUndrawn()
    {
        var rm = ResourceManager.instance;
        Assert.Empty(rm.GO_fence_row!.Instantiate().GetComponentsInChildren<Collider>());
        Assert.Empty(rm.GO_fence_column!.Instantiate().GetComponentsInChildren<Collider>());
        var wall = rm.GO_world_border!.Instantiate();
        Assert.Empty(wall.GetComponentsInChildren<MeshRenderer>());
        // Not a trigger, so it blocks bodies, while the fence templates have no collider to block
        // with.
        Assert.False(wall.GetComponent<BoxCollider>()!.isTrigger);
    }
}
