/*
 * Pins down the order of a frame: devices, pointer routing, fixed steps, updates, late updates,
 * drawing and finally destruction. Small components write their callbacks into a list that the
 * test owns, and the tests compare the whole list, so an extra or missing call fails as surely as
 * a wrong order. Objects are mostly built in a scope, which holds back Awake until their fields
 * are set. Many tests run a first frame and clear the list to leave the start-up calls out.
 */
namespace PowderRun.Tests.Platform;

public sealed class FrameLoopTests : EngineTest
{
    /// <summary>Records the order of its callbacks into a shared list.</summary>
    sealed class Recorder : Component
    {
        /// <summary>
        /// Must be set before the component wakes, since Awake already adds to it: create the
        /// recorder in a build scope or on an inactive object.
        /// </summary>
        public List<string> events = null!;
        public string id = "";
        public override void Awake() => events.Add(id + ":Awake");
        public override void OnEnable() => events.Add(id + ":OnEnable");
        public override void Start() => events.Add(id + ":Start");
        public override void FixedUpdate() { if (recordFixed) events.Add(id + ":Fixed"); }
        /// <summary>
        /// Off by default, so that tests about other callbacks don't depend on how many fixed steps
        /// a frame happens to owe.
        /// </summary>
        public bool recordFixed;
        public override void Update() => events.Add(id + ":Update");
        public override void LateUpdate() => events.Add(id + ":Late");
        public override void OnDisable() => events.Add(id + ":OnDisable");
        public override void OnDestroy() => events.Add(id + ":OnDestroy");
    }

    [Fact]
    public void OneFrameRunsStartThenFixedStepsThenUpdatesThenLateUpdates()
    {
        var events = new List<string>();
        scene.buildScope(() => { var r = new SceneObject("r").AddComponent<Recorder>(); r.events = events; r.id = "r"; r.recordFixed = true; });
        // Drops Awake and OnEnable, which ran when the scope closed. Start isn't among them: it
        // waits for the first frame.
        events.Clear();
        Engine.RunFrame(0.045f); // owes two fixed steps, leaves 0.005 s
        Assert.Equal(new[] { "r:Start", "r:Fixed", "r:Fixed", "r:Update", "r:Late" }, events);
    }

    /// <summary>A host that records when the frame asks for the devices and for drawing; its devices press Space once.</summary>
    sealed class RecordingHost : IGameHost
    {
        public List<string> events = null!;
        public bool pressSpace;
        public bool hasWindow => false;
        public int screenWidth => 1280;
        public int screenHeight => 720;
        public void pollDevices()
        {
            events.Add("poll");
            // The flag is cleared on use, so one request gives one press, delivered while the
            // frame polls its devices.
            if (pressSpace) { Input.applyDeviceKey(Key.Space, false, true); pressSpace = false; }
        }
        public void drawFrame() => events.Add("draw");
    }

    sealed class KeyWatcher : Component
    {
        public List<string> events = null!;
        public override void Update() => events.Add(Input.GetKeyDown(Key.Space) ? "update:space" : "update");
    }

    [Fact]
    public void EveryHostGetsTheSameFrameDevicesThenUiRoutingThenUpdatesThenDrawing()
    {
        var events = new List<string>();
        var host = new RecordingHost { events = events, pressSpace = true };
        Engine.host = host;
        var canvas = UiFactory.canvas("C");
        var b = UiFactory.button("B", canvas, ColorF.white, Sprite.rounded(8));
        b.GetComponent<RectTransform>()!.place(Vector2.Zero, new Vector2(200, 200), new Vector2(100, 100));
        b.onClick.AddListener(() => events.Add("click"));
        new SceneObject("w").AddComponent<KeyWatcher>().events = events;
        // This frame uses up the Space press set at creation; its events are cleared below.
        frames(1);
        // The canvas is scaled by 1.6 on a 1280x720 screen and counts y from the bottom, the
        // pointer from the top. Canvas point (200, 200) therefore becomes (320, 400), which is on
        // the button.
        var at = new Vector2(200 * 1.6f, 720 - 200 * 1.6f);
        events.Clear();

        // a tap the devices reported, and a click simulated between frames: one frame sees each, in order
        Input.simulatePointer(at, true);
        frames(1);
        Input.simulatePointer(at, false);
        host.pressSpace = true;
        frames(1);
        frames(1);
        // Three frames: the press alone gives no click; the release gives the click, after polling
        // and before Update; and in the last one Space no longer counts as newly pressed.
        Assert.Equal(new[] { "poll", "update", "draw", "poll", "click", "update:space", "draw", "poll", "update", "draw" }, events);
    }

    [Fact]
    public void TheHeadlessHostRoutesPointerEventsWithoutHelp()
    {
        int clicks = 0;
        var canvas = UiFactory.canvas("C");
        var b = UiFactory.button("B", canvas, ColorF.white, Sprite.rounded(8));
        b.GetComponent<RectTransform>()!.place(Vector2.Zero, new Vector2(200, 200), new Vector2(100, 100));
        b.onClick.AddListener(() => clicks++);
        var at = new Vector2(200 * 1.6f, 720 - 200 * 1.6f);
        var host = new HeadlessHost();
        // The callback runs after a frame, so its input reaches the following one: pressed after
        // frame 0, released after frame 1, clicked in frame 2. With fewer than three frames the
        // release would not be routed.
        host.afterFrame = i => Input.simulatePointer(at, i == 0);
        host.run(3);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Moves global settings away from their defaults, resets, and checks the defaults one by one.
    /// Static engine state added later is covered here only if it is both changed and checked in
    /// this test.
    /// </summary>
    [Fact]
    public void ResetForTestsLeavesNoStateOfAnEarlierTestBehind()
    {
        Prefs.SetInt("stars", 5);
        var store = Prefs.store;
        RenderSettings.renderScale = 0.5f;
        RenderSettings.shadowsEnabled = false;
        Display.setFrameCap(144);
        Display.applyLaunchOptions(30, WindowMode.Borderless, true, (800, 600));
        Engine.targetFrameRate = 30;
        Engine.options = GameOptions.parse(new[] { "--seed", "3" });
        AudioSystem.masterVolume = 0.2f;
        Screenshot.request("/tmp/never.png");
        FrameTimer.last = new FrameSample { frame = 9, work = 3f };
        Input.simulate(Key.A, true);

        Engine.resetForTests();

        // The store is replaced, not just emptied, so a reference held from an earlier test can't
        // write into the new one.
        Assert.NotSame(store, Prefs.store);
        Assert.False(Prefs.HasKey("stars"));
        Assert.Equal(1f, RenderSettings.renderScale);
        Assert.True(RenderSettings.shadowsEnabled);
        Assert.Equal(60, Display.frameCap);
        Assert.Equal(WindowMode.Windowed, Display.mode);
        Assert.Equal((1280, 720), Display.windowSize);
        Assert.Null(Engine.options.seed);
        Assert.Equal(1f, AudioSystem.masterVolume);
        Assert.Null(Screenshot.takeRequest());
        Assert.Equal(0, FrameTimer.last.frame);
        Assert.False(Input.GetKey(Key.A));
        Assert.Null(UiSystem.raycast(new Vector2(10, 10)));
    }

    /// <summary>
    /// Time left over from one frame counts towards the next: 0.016 s owes nothing, a second frame
    /// makes 0.032 s and one step, and a third brings the rest to 0.028 s and a second step. Six
    /// frames of 1/60 s add up to 0.1 s, exactly five steps, so rounding in the sum must not lose
    /// the last.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.016f, 0.016f, 0.016f }, 2)] // 0.048 s owes two 0.02 s steps
    [InlineData(new[] { 0.02f }, 1)]
    [InlineData(new[] { 0.019f }, 0)]
    [InlineData(new[] { 0.01f, 0.01f, 0.01f, 0.01f }, 2)]
    [InlineData(new[] { 1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f }, 5)]
    public void ThePhysicsClockStepsAsOftenAsTheFrameTimeOwes(float[] dts, int expectedSteps)
    {
        int steps = 0;
        new SceneObject("c").AddComponent(new FixedCounter(() => steps++));
        foreach (var dt in dts) Engine.RunFrame(dt);
        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void ALongStallRunsAtMostTheCapOfFixedSteps()
    {
        int steps = 0;
        new SceneObject("c").AddComponent(new FixedCounter(() => steps++));
        // At 0.02 s a step, 5 s would owe 250 steps. The next frame owes exactly one, so any debt
        // carried over would show as extra steps there.
        Engine.RunFrame(5f);
        Assert.Equal(Engine.MAX_FIXED_STEPS_PER_FRAME, steps);
        Engine.RunFrame(0.02f);
        Assert.Equal(Engine.MAX_FIXED_STEPS_PER_FRAME + 1, steps); // the debt was dropped, not carried
    }

    [Fact]
    public void DeltaTimeIsThePhysicsStepInsideAFixedStep()
    {
        // Starts at a value no step can have, so the test also fails if no fixed step runs.
        float seen = -1f;
        new SceneObject("c").AddComponent(new FixedCounter(() => seen = Time.deltaTime));
        // A frame of about 0.033 s owes one step. Time.deltaTime reads 0.02 inside it and must be
        // back at the frame's own length afterwards.
        Engine.RunFrame(1f / 30f);
        Assert.Equal(0.02f, seen, 5);
        Assert.Equal(1f / 30f, Time.deltaTime, 5);
    }

    /// <summary>
    /// Takes its action in the constructor, so it is passed to AddComponent as a finished instance
    /// and needs no build scope.
    /// </summary>
    sealed class FixedCounter : Component
    {
        readonly Action onStep;
        public FixedCounter(Action onStep) => this.onStep = onStep;
        public override void FixedUpdate() => onStep();
    }

    [Fact]
    public void ComponentsBuiltInAScopeAwakeAfterTheirFieldsAreSet()
    {
        var events = new List<string>();
        string? seenInAwake = null;
        scene.buildScope(() =>
        {
            var c = new SceneObject("a").AddComponent<Probe>();
            // If Awake ran inside AddComponent, this callback would not be set yet and seenInAwake
            // would stay null.
            c.onAwake = () => seenInAwake = c.configured;
            c.configured = "set by the scene";
        });
        Assert.Equal("set by the scene", seenInAwake);
    }

    sealed class Probe : Component
    {
        public string? configured;
        public Action? onAwake;
        public override void Awake() => onAwake?.Invoke();
    }

    [Fact]
    public void DeactivationDisablesChildrenAndReactivationEnablesThemWithoutASecondStart()
    {
        var events = new List<string>();
        SceneObject parent = null!;
        scene.buildScope(() =>
        {
            parent = new SceneObject("p");
            var child = new SceneObject("c");
            child.transform.SetParent(parent.transform);
            var r = child.AddComponent<Recorder>();
            r.events = events; r.id = "c";
        });
        frames(1);
        parent.SetActive(false);
        frames(1);
        parent.SetActive(true);
        frames(1);
        // The frame spent inactive adds nothing between OnDisable and OnEnable. Start appears
        // once, in the first frame, and isn't repeated after reactivation.
        Assert.Equal(new[] { "c:Awake", "c:OnEnable", "c:Start", "c:Update", "c:Late", "c:OnDisable", "c:OnEnable", "c:Update", "c:Late" }, events);
    }

    [Fact]
    public void AnObjectCreatedInactiveAwakensOnFirstActivation()
    {
        var events = new List<string>();
        var o = new SceneObject("o");
        o.SetActive(false);
        // Waking here would fail at once, because the recorder would add to a list that isn't
        // assigned until AddComponent returns.
        o.AddComponent<Recorder>().events = events; // outside a scope, but inactive: not awake yet
        Assert.Empty(events);
        o.SetActive(true);
        // No frame has run, so Awake and OnEnable come from SetActive itself and Start is still to
        // come. The id was left empty, hence the bare colon.
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, events);
    }

    [Fact]
    public void DestroyHappensAtTheEndOfTheFrameAndReachesChildren()
    {
        var events = new List<string>();
        SceneObject parent = null!, child = null!;
        scene.buildScope(() =>
        {
            parent = new SceneObject("p");
            child = new SceneObject("c");
            child.transform.SetParent(parent.transform);
            var r = child.AddComponent<Recorder>();
            r.events = events; r.id = "c";
        });
        frames(1);
        events.Clear();
        SceneObject.Destroy(parent);
        // Destroy just marks the object. It still takes part in the coming frame, so the child
        // gets its Update and LateUpdate before OnDisable and OnDestroy.
        Assert.False(parent.destroyed);
        frames(1);
        Assert.True(parent.destroyed && child.destroyed);
        Assert.Equal(new[] { "c:Update", "c:Late", "c:OnDisable", "c:OnDestroy" }, events);
        Assert.DoesNotContain(parent, scene.rootObjects);
    }

    [Fact]
    public void AComponentDisabledDuringUpdateIsSkippedFromThenOn()
    {
        var events = new List<string>();
        Recorder b = null!;
        scene.buildScope(() =>
        {
            var a = new SceneObject("a").AddComponent<Recorder>(); a.events = events; a.id = "a";
            // The lambda reads b when it runs, not when it is created, and Update runs only in a
            // frame, by which time b has been assigned below.
            new SceneObject("k").AddComponent(new UpdateAction(() => b.enabled = false));
            b = new SceneObject("b").AddComponent<Recorder>(); b.events = events; b.id = "b";
        });
        frames(1);
        // Drops the first frame, in which b was disabled. In the second, b must get neither Update
        // nor LateUpdate, while a goes on as before.
        events.Clear();
        frames(1);
        Assert.Equal(new[] { "a:Update", "a:Late" }, events);
    }

    sealed class UpdateAction : Component
    {
        readonly Action act;
        public UpdateAction(Action act) => this.act = act;
        public override void Update() => act();
    }

    [Fact]
    public void FocusChangesReachComponents()
    {
        var seen = new List<bool>();
        new SceneObject("f").AddComponent(new FocusProbe(seen));
        Engine.setFocus(false);
        // Repeats the current state, so it must not reach the component: two entries are expected
        // from three calls. The first call does count, as the engine starts out focused.
        Engine.setFocus(false);
        Engine.setFocus(true);
        Assert.Equal(new[] { false, true }, seen);
    }

    sealed class FocusProbe : Component
    {
        readonly List<bool> seen;
        public FocusProbe(List<bool> seen) => this.seen = seen;
        public override void OnApplicationFocus(bool focused) => seen.Add(focused);
    }
}
