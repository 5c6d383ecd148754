/*
 * Checks that a scene change is deferred. A load only records the request, the frame loop carries
 * it out, and until then the old scene stays active. The scenes are registered by name with a
 * builder, and optionally with a preparation iterator that feeds the progress of a background
 * load.
 */
namespace PowderRun.Tests.Platform.Core;

public sealed class SceneLoadTests : EngineTest
{
    sealed class Marker : Component
    {
        /// <summary>
        /// Static, so it outlives the destroyed component and must be set to 0 before use.
        /// </summary>
        public static int destroyedCount;
        public override void OnDestroy() => destroyedCount++;
    }

    [Fact]
    public void LoadingASceneByNameReplacesTheOldObjectsAtTheEndOfTheFrame()
    {
        Marker.destroyedCount = 0;
        new SceneObject("old").AddComponent<Marker>();
        SceneManager.register("Next", () => new SceneObject("fresh"));
        SceneManager.LoadScene("Next");
        Assert.Equal("Test", SceneManager.activeScene.name);
        frames(1);
        Assert.Equal("Next", SceneManager.activeScene.name);
        Assert.Equal(1, Marker.destroyedCount);
        Assert.NotNull(SceneObject.Find("fresh"));
        Assert.Null(SceneObject.Find("old"));
    }

    [Fact]
    public void ABackgroundLoadReportsProgressAndWaitsForPermission()
    {
        // Progress is the yielded value times 0.9, one step per frame: 0.25 gives 0.225, 0.5 gives
        // 0.45, 1 gives 0.9. The last tenth is kept for the activation.
        IEnumerable<float> prepare() { yield return 0.25f; yield return 0.5f; yield return 1f; }
        SceneManager.register("Big", () => new SceneObject("big"), prepare);
        var op = SceneManager.LoadSceneAsync("Big");
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 6; i++) { frames(1); seen.Add(op.progress); }
        Assert.Equal(new[] { 0.225f, 0.45f, 0.9f, 0.9f, 0.9f, 0.9f }, seen.Select(v => MathF.Round(v, 3)));
        Assert.False(op.isDone);
        Assert.Equal("Test", SceneManager.activeScene.name);
        op.allowSceneActivation = true;
        frames(1);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Big", SceneManager.activeScene.name);
    }

    [Fact]
    public void AnUnknownSceneIsAClearError()
    {
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }
}
