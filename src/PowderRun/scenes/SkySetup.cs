using PowderRun.Effects;

namespace PowderRun.Scenes;

/// <summary>
/// Adds the day–night sky to the scene being built: the sky shader as the camera's background, the
/// scene's light as the sun and moon, and the colours and curves of a clear winter day, a warm sunset
/// and a deep blue night. Time of day 0 is noon and 0.5 midnight; the sun sets at 0.3 and rises at 0.7.
/// </summary>
public static class SkySetup
{
    /// <summary>Builds the sky for <paramref name="camera"/> (and, through the scene's skybox, any camera that copies it) and returns it.</summary>
    public static Sky build(Camera camera, Light? sun, float startTime = 0.04f)
    {
        var material = SkyShader.createMaterial();
        camera.clearFlags = CameraClearFlags.Skybox;
        camera.backgroundMaterial = material;
        RenderSettings.skybox = material;

        var sky = new SceneObject("Sky").AddComponent<Sky>();
        sky.sky = material;
        sky.sunLight = sun;
        sky.sunTransform = sun?.sceneObject;
        sky.time = startTime;
        sky.sunSetAt = 0.6f;

        // day phase: 0 noon, 0.6 sunset (the light hands over to the moon), 1 midnight
        sky.topColor = Gradient.of(
            (0f, hex("#3E8CE0")), (0.35f, hex("#5A9CE4")), (0.5f, hex("#7C8ED2")),
            (0.6f, hex("#3D4584")), (0.72f, hex("#16204A")), (1f, hex("#070D24")));
        sky.horizonColor = Gradient.of(
            (0f, hex("#D6E4F2")), (0.35f, hex("#DEE6F0")), (0.5f, hex("#F2C7A4")),
            (0.6f, hex("#DA907A")), (0.7f, hex("#4C527F")), (0.8f, hex("#2D3862")), (1f, hex("#28325A")));
        // multiplies the scene's ambient and fog, so distant ground melts into the horizon at every hour
        sky.ambientColor = Gradient.of(
            (0f, ColorF.white), (0.4f, ColorF.white), (0.52f, hex("#F6DCC8")),
            (0.6f, hex("#E2A892")), (0.7f, hex("#6A6A96")), (0.8f, hex("#3A4672")), (1f, hex("#34406A")));
        sky.sunColor = Gradient.of(
            (0f, hex("#FFF4E3")), (0.4f, hex("#FFE8C6")), (0.55f, hex("#FFB274")),
            (0.6f, hex("#FF9A5C")), (0.62f, hex("#B9CAF2")), (1f, hex("#AFC4F5")));
        sky.moonColor = hex("#AFC4F5");
        // a bright moon: by night the facets still read by their light, not by the flat ambient alone
        sky.sunIntensity = AnimationCurve.Smooth((0f, 1.05f), (0.45f, 0.95f), (0.58f, 0.7f), (0.6f, 0.55f), (0.62f, 0.45f), (1f, 0.62f));
        sky.topExponent = AnimationCurve.Smooth((0f, 1.4f), (0.5f, 0.9f), (0.6f, 0.6f), (1f, 1f));
        sky.shadowIntensity = AnimationCurve.Linear(0f, 0.75f, 1f, 0.45f);
        // the light fades out just before it flips between sun and moon at the horizon, and back in after
        sky.lightTransition = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.75f, 1f), new Keyframe(1f, 0f));

        // the distant ranges turn from hazy blue by day through mauve at sunset to a dark blue night
        sky.mountainColor = Gradient.of(
            (0f, hex("#8C9FBE")), (0.4f, hex("#97A5C2")), (0.52f, hex("#A58A96")),
            (0.6f, hex("#6E5C7C")), (0.72f, hex("#2F3763")), (1f, hex("#222B50")));
        sky.mountainOpacity = AnimationCurve.Constant(0f, 1f, 0.92f);
        sky.cloudColor = Gradient.of(
            (0f, hex("#F6F8FC")), (0.4f, hex("#F4F1EE")), (0.52f, hex("#FFD8BC")),
            (0.6f, hex("#E89C88")), (0.72f, hex("#5C6494")), (1f, hex("#3C4672")));
        sky.cloudCover = AnimationCurve.Smooth((0f, 0.42f), (0.55f, 0.5f), (1f, 0.32f));
        // objects keep a cool outline when the light is low, and a hint of one by day
        sky.rimColor = Gradient.of((0f, hex("#FFFFFF")), (0.45f, hex("#FFF2E4")), (0.58f, hex("#FFC9A8")), (0.7f, hex("#B4C8F6")), (1f, hex("#AFC4F5")));
        sky.rimStrength = AnimationCurve.Smooth((0f, 0.1f), (0.45f, 0.16f), (0.6f, 0.32f), (0.75f, 0.42f), (1f, 0.45f));
        return sky;
    }

    static ColorF hex(string s) => ColorF.fromHex(s);
}
