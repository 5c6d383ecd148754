using System.Runtime.CompilerServices;

namespace PowderRun.Tests.Platform.Core;

/// <summary>What a destroyed component held is freed soon, however many live components the scene has.</summary>
public sealed class DestroyedComponentTests : EngineTest
{
    sealed class Payload : Component
    {
        public byte[] data = new byte[100_000];
        public int updates;
        public override void Update() => updates++;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference createAndDestroy(int i)
    {
        var o = new SceneObject("row " + i);
        var p = o.AddComponent<Payload>();
        SceneObject.Destroy(o);
        return new WeakReference(p);
    }

    [Fact]
    public void DestroyedRowsDoNotStayAliveBehindTheLiveOnes()
    {
        // a scene like the game's: many live components (pooled props, UI) beside rows built and destroyed as the ball rolls
        var live = new List<Payload>();
        for (int i = 0; i < 1000; i++) live.Add(new SceneObject("live " + i).AddComponent<Payload>());
        frames(1);

        var destroyed = new List<WeakReference>();
        for (int i = 0; i < 400; i++)
        {
            destroyed.Add(createAndDestroy(i));
            frames(1);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        int alive = destroyed.Count(static w => w.IsAlive);
        Assert.True(alive <= 40, alive + " of 400 destroyed components are still reachable");
        Assert.All(live, static p => Assert.Equal(401, p.updates));
    }
}
