/*
 * Pins down when the engine resumes tasks. A test starts an iterator on a component, steps frames
 * by hand and compares what the iterator recorded with the expected frame, time or order.
 * StartTask runs the iterator up to its first yield before it returns, and the yielded object
 * decides when the rest runs. Frames count from 0, and a task started before the first one resumes
 * in frame 1 at the earliest.
 */
namespace PowderRun.Tests.Platform.Core;

public sealed class TaskTests : EngineTest
{
    sealed class Host : Component { }

    Host host() => new SceneObject("host").AddComponent<Host>();

    [Fact]
    public void ATaskRunsAtOnceToItsFirstYieldThenOncePerFrame()
    {
        var marks = new List<int>();
        IEnumerator routine() { marks.Add(Time.frameCount); yield return null; marks.Add(Time.frameCount); yield return null; marks.Add(Time.frameCount); }
        var t = host().StartTask(routine());
        Assert.Equal(new[] { 0 }, marks);
        frames(1);
        Assert.Equal(new[] { 0 }, marks); // a task started before frame 0 resumes at frame 1
        // Runs frames 1 and 2. The third mark is the iterator's last statement, so the task is
        // done in that same frame.
        frames(2);
        Assert.Equal(new[] { 0, 1, 2 }, marks);
        Assert.True(t.done);
    }

    [Fact]
    public void WaitSecondsResumesOnTheFirstFrameAtOrAfterTheTime()
    {
        float resumedAt = -1f;
        IEnumerator routine() { yield return new WaitSeconds(0.5f); resumedAt = Time.time; }
        host().StartTask(routine());
        frames(29); // 0.483 s
        Assert.Equal(-1f, resumedAt);
        // Frames last 1/60 s, so 0.5 s is reached 30 steps in. The upper bound of 0.52 leaves room
        // for one frame of lateness (0.517) but not for two.
        frames(2);
        Assert.InRange(resumedAt, 0.5f, 0.52f);
    }

    [Fact]
    public void EndOfFrameAndPhysicsStepResumeAtTheirPoints()
    {
        var order = new List<string>();
        var h = host();
        h.sceneObject.AddComponent(new Order(order));
        IEnumerator endOfFrame() { yield return WaitEndOfFrame.instance; order.Add("endOfFrame"); }
        IEnumerator physics() { yield return WaitPhysicsStep.instance; order.Add("physics"); }
        h.StartTask(endOfFrame());
        h.StartTask(physics());
        // At 0.02 s the frame holds exactly one physics step, so each entry appears once. The
        // physics wait resumes after FixedUpdate but before Update.
        Engine.RunFrame(0.02f);
        Assert.Equal(new[] { "fixed", "physics", "update", "late", "endOfFrame" }, order);
    }

    sealed class Order : Component
    {
        readonly List<string> o;
        public Order(List<string> o) => this.o = o;
        public override void FixedUpdate() => o.Add("fixed");
        public override void Update() => o.Add("update");
        public override void LateUpdate() => o.Add("late");
    }

    [Fact]
    public void NestedIteratorsAndTasksAreWaitedFor()
    {
        // Hides the inherited log, which the failing-task test below reads for engine messages.
        var log = new List<string>();
        var h = host();
        IEnumerator inner() { log.Add("inner1"); yield return null; log.Add("inner2"); }
        // Covers both ways to wait: yielding a bare iterator, and yielding the handle of a task
        // that is already running.
        IEnumerator outer() { yield return inner(); log.Add("after inner"); var t = h.StartTask(inner()); yield return t; log.Add("after task"); }
        h.StartTask(outer());
        frames(5);
        Assert.Equal(new[] { "inner1", "inner2", "after inner", "inner1", "inner2", "after task" }, log);
    }

    sealed class Flag : IWaitCondition { public bool keepWaiting { get; set; } = true; }

    [Fact]
    public void AConditionIsPolledEachFrame()
    {
        var flag = new Flag();
        bool passed = false;
        IEnumerator routine() { yield return flag; passed = true; }
        host().StartTask(routine());
        frames(3);
        Assert.False(passed);
        flag.keepWaiting = false;
        frames(1);
        Assert.True(passed);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stop")]
    public void ATaskStopsWithItsComponent(string how)
    {
        int ticks = 0;
        IEnumerator routine() { while (true) { ticks++; yield return null; } }
        var h = host();
        var t = h.StartTask(routine());
        // The start counts one tick, frame 0 resumes nothing and frame 1 adds another, so before
        // is 2 here.
        frames(2);
        int before = ticks;
        switch (how)
        {
            case "destroy": SceneObject.Destroy(h.sceneObject); break;
            case "deactivate": h.sceneObject.SetActive(false); break;
            default: h.StopTask(t); break;
        }
        frames(3);
        Assert.True(t.done);
        Assert.InRange(ticks, before, before + 1); // a destroy at the end of the frame lets that frame's resume run
    }

    [Fact]
    public void AFailingTaskIsLoggedAndStopsWithoutHarmingOthers()
    {
        int ticks = 0;
        // Throws in frame 1, on its first resume. The good task must still be resumed in that
        // frame and the next.
        IEnumerator bad() { yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator good() { while (true) { ticks++; yield return null; } }
        var h = host();
        var b = h.StartTask(bad());
        h.StartTask(good());
        frames(3);
        Assert.True(b.done);
        Assert.Equal(3, ticks); // started before the first frame: it counts as started in frame 0
        Assert.Contains(log, l => l.Contains("boom"));
    }
}
