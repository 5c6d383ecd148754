/*
 * Measures the managed memory that engine frames allocate once they have settled, and requires
 * exactly zero bytes. One test runs an empty scene, the other a scene with behaviours, tasks and a
 * physics body, both through the same measuring helper.
 */
namespace PowderRun.Tests.Platform.Core;

/// <summary>Steady frames must not allocate: the collector's pauses are what players feel as hitches.</summary>
public sealed class FrameAllocationTests : EngineTest
{
    sealed class Busy : Component
    {
        /// <summary>
        /// Kept and reused, since a new wait object on each pass of the loop would itself be an
        /// allocation.
        /// </summary>
        readonly WaitSeconds wait = new(0.1f);
        public int ticks;
        public override void Start() => StartTask(loop());
        public override void Update() => ticks++;
        public override void FixedUpdate() => ticks++;
        public override void LateUpdate() => ticks++;
        /// <summary>
        /// Goes through four kinds of wait in turn, so the scheduler's handling of each one is
        /// measured.
        /// </summary>
        IEnumerator loop() { while (true) { yield return null; yield return wait; yield return WaitEndOfFrame.instance; yield return WaitPhysicsStep.instance; } }
    }

    static long allocatedOver(int n, Action frame)
    {
        for (int i = 0; i < 60; i++) frame(); // warm-up: first-call paths and list growth
        // The counter covers the current thread only, and garbage collections do not lower it, so
        // short-lived objects count too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void AnEmptySceneFrameAllocatesNothing()
        => Assert.Equal(0, allocatedOver(300, () => Engine.RunFrame(1f / 60f)));

    [Fact]
    public void FramesWithBehavioursTasksAndPhysicsAllocateNothing()
    {
        // Building the scene allocates, so it is finished before measuring starts.
        scene.buildScope(() =>
        {
            for (int i = 0; i < 20; i++) new SceneObject("busy " + i).AddComponent<Busy>();
            var ground = new SceneObject("ground");
            ground.AddComponent<BoxCollider>().size = new Vector3(50, 1, 50);
            var ball = new SceneObject("ball");
            ball.transform.position = new Vector3(0, 3, 0);
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<Rigidbody>();
        });
        Assert.Equal(0, allocatedOver(300, () => Engine.RunFrame(1f / 60f)));
    }
}
