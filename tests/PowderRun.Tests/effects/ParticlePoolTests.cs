using PowderRun.Effects;

namespace PowderRun.Tests.Effects;

/// <summary>The pool itself: fixed capacity, oldest reused, flakes gone after their life.</summary>
public sealed class ParticlePoolTests : EngineTest
{
    [Fact]
    public void APoolNeverGrowsReusesItsOldestFlakeAndPutsFlakesAwayAfterTheirLife()
    {
        ParticlePool pool = null!;
        scene.buildScope(() =>
        {
            pool = new SceneObject("Pool").AddComponent<ParticlePool>();
            pool.capacity = 8;
            pool.gravity = 0f;
        });
        frames(1);
        int children = pool.transform.childCount;
        for (int i = 0; i < 12; i++) pool.emit(new Vector3(i, 0f, 0f), Vector3.Zero, Vector3.One, i < 6 ? 0.5f : 2f);
        Assert.Equal(8, pool.aliveCount);
        Assert.Equal(children, pool.transform.childCount);
        // the first four were taken over by the last four (2 s); of the rest, the 0.5 s ones go first
        frames(45);
        Assert.Equal(6, pool.aliveCount);
        frames(90);
        Assert.Equal(0, pool.aliveCount);
        Assert.True(!pool.sceneObject.GetComponentsInChildren<MeshRenderer>().Exists(static r => r.enabled));
        Assert.Equal(1f, ParticlePool.shrink(0.3f, 0.5f));
        Assert.Equal(0.5f, ParticlePool.shrink(0.75f, 0.5f), 4);
        Assert.Equal(0f, ParticlePool.shrink(1f, 0.5f));
        Assert.Equal(1f, ParticlePool.shrink(0.99f, 1f));   // a pool that never shrinks its flakes
    }
}
