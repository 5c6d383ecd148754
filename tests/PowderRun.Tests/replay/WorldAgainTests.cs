using PowderRun.Player;
using PowderRun.Scenes;

namespace PowderRun.Tests.Replay;

/// <summary>A world started again in a scene that built another world first is the world its seed alone gives.</summary>
public sealed class WorldAgainTests : EngineTest
{
    /// <summary>Every collider of the scene (what the physics meets), in a stable order.</summary>
    static List<string> colliders()
    {
        var list = new List<string>();
        foreach (var c in SceneManager.activeScene.findAll<Collider>())
        {
            var t = c.transform;
            string shape = c is BoxCollider b ? " box " + b.size + b.center : c is SphereCollider s ? " sphere " + s.radius : "";
            list.Add(c.sceneObject.name + " " + c.GetType().Name + " " + t.position + " " + t.rotation + " " + t.lossyScale + " " + c.isTrigger + shape);
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    List<string> worldOf(int seed, int? before)
    {
        Engine.resetForTests();
        Rand.InitState(before ?? seed);
        SceneManager.loadEmpty(GameScene.NAME, GameScene.build);
        frames(30);
        if (before != null) SnowBall.instance.restartOn(seed);
        frames(30);
        Assert.Equal(seed, SnowBall.instance.worldManager!.worldSeed);
        return colliders();
    }

    [Theory]
    [InlineData(5, 99)]
    [InlineData(1234, -7)]
    public void a_seed_builds_the_same_colliders_after_another_world(int seed, int before)
    {
        var first = worldOf(seed, null);
        var again = worldOf(seed, before);
        Assert.True(first.Count > 20, "only " + first.Count + " colliders");
        Assert.Equal(first, again);
    }
}
