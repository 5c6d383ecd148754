/*
 * Checks the state that decides what a frame looks like: render settings, the choice and
 * projection of cameras, the shader registry and material values. Each test changes that state
 * through the public members and reads it back, without drawing a frame. Settings, cameras and
 * shaders are reached through static members, so the tests create what they need in the scene or
 * under a fresh name.
 */
namespace PowderRun.Tests.Platform.Rendering;

/// <summary>The settings, cameras, shaders and materials the renderer reads.</summary>
public sealed class RenderStateTests : EngineTest
{
    [Fact]
    public void EachSceneStartsFromDefaultLightingButQualitySettingsStay()
    {
        RenderSettings.fog = true;
        RenderSettings.fogColor = ColorF.red;
        RenderSettings.renderScale = 0.6f;
        SceneManager.loadEmpty("Another");
        Assert.False(RenderSettings.fog);
        Assert.NotEqual(ColorF.red, RenderSettings.fogColor);
        Assert.Equal(0.6f, RenderSettings.renderScale);
        // Too small a scale is raised to the lower limit of 0.25, while NaN, which an ordinary
        // clamp lets through, falls back to 1.
        RenderSettings.renderScale = 0.1f;
        Assert.Equal(0.25f, RenderSettings.renderScale);
        RenderSettings.renderScale = float.NaN;
        Assert.Equal(1f, RenderSettings.renderScale);
    }

    [Fact]
    public void MainCameraIsTheFirstEnabledOneTaggedMainCamera()
    {
        // Created first but left untagged, to show that the tag counts and not just the order of
        // creation.
        var other = new SceneObject("Other").AddComponent<Camera>();
        var first = new SceneObject("First") { tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        var second = new SceneObject("Second") { tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        Assert.Same(first, Camera.main);
        first.enabled = false;
        Assert.Same(second, Camera.main);
        SceneObject.DestroyImmediate(second.sceneObject);
        Assert.Null(Camera.main);
        // The disabled camera still exists but is not counted, so only the untagged one remains.
        Assert.Equal(1, Camera.allCamerasCount);
        Assert.Same(other, Camera.allCameras[0]);
    }

    [Fact]
    public void CameraProjectsWorldPointsToViewportAndBack()
    {
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(2f, 3f, -4f);
        cam.transform.LookAt(new Vector3(2f, 0f, 10f));
        var target = new Vector3(5f, 1f, 12f);
        var v = cam.WorldToViewportPoint(target);
        Assert.InRange(v.X, 0.5f, 1f);   // +x of the camera: right half
        cam.ViewportPointToRay(new Vector2(v.X, v.Y), out var origin, out var dir);
        // Projects the target onto the ray. This gives the nearest point only if dir has unit
        // length, so the check covers that too.
        var closest = origin + dir * Vector3.Dot(target - origin, dir);
        Assert.True(Vector3.Distance(closest, target) < 1e-3f, "ray misses by " + Vector3.Distance(closest, target));
        // The viewport z is the depth along the camera's forward axis, not the straight distance
        // to the point.
        Assert.Equal(Vector3.Dot(target - cam.transform.position, cam.transform.forward), v.Z, 3);
    }

    [Fact]
    public void ShadersAreFoundByNameAndCanBeDefinedLater()
    {
        Assert.True(Shader.Exists("Lit") && Shader.Exists("Terrain") && Shader.Exists("Unlit"));
        // The fresh name makes sure that no shader has been defined under it already.
        var early = Shader.Find("Test sky " + Guid.NewGuid());
        Assert.False(early.isDefined);
        var defined = Shader.fromSource(early.name, null, "out vec4 finalColor; void main() { finalColor = vec4(1.0); }");
        // Defining the shader fills in the object that was handed out earlier, so references taken
        // before the definition stay good.
        Assert.Same(early, defined);
        Assert.True(early.isDefined);
        Assert.StartsWith("#version 330", early.fragmentSource);
        Assert.Same(early, Shader.Find(early.name));
    }

    [Fact]
    public void MaterialChangesAreVersionedAndCopiesAreIndependent()
    {
        var m = new Material(Shader.Find("Lit")) { color = ColorF.red };
        int v = m.version;
        m.SetFloat("_AnimationStart", 3f);
        Assert.True(m.version > v);
        var copy = new Material(m);
        copy.color = ColorF.blue;
        Assert.Equal(ColorF.red, m.color);
        Assert.Equal(3f, copy.GetFloat("_AnimationStart"));
        // Setting red on one material must not leak into the shader they share: a new one still
        // starts white.
        Assert.Equal(ColorF.white, new Material(Shader.Find("Lit")).color);
    }
}
