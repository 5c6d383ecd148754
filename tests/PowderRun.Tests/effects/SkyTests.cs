/*
 * Pins down the day cycle of Sky: a time from 0 (noon) over 0.5 (midnight) up to just below 1 sets
 * the light's angle, its strength, the scene colours and a table of sky colours. The angle and
 * phase tests call static functions with plain numbers. The others build a sky in the test scene,
 * run frames or call UpdateSky, then read back the sky, its light, RenderSettings and the shader
 * globals, which are shared state outside the sky object.
 */
using PowderRun.Effects;
using PowderRun.Scenes;

namespace PowderRun.Tests.Effects;

public sealed class SkyTests : EngineTest
{
    static readonly ColorF TOP = ColorF.fromHex("#204080"), HORIZON = ColorF.fromHex("#E0C0A0");

    /// <summary>
    /// The sky is assigned inside the scope callback and returned afterwards, so the callback has
    /// to run before buildScope returns. No frame has run yet, which lets a test still set stop
    /// before the clock moves.
    /// </summary>
    Sky build(float time, Func<float>? horizon = null)
    {
        Sky sky = null!;
        scene.buildScope(() =>
        {
            var light = new SceneObject("Sun").AddComponent<Light>();
            sky = new SceneObject("Sky").AddComponent<Sky>();
            sky.sunLight = light;
            sky.sunTransform = light.sceneObject;
            // Top and horizon keep one colour all day, so the table depends only on height and
            // horizon. Ambient colour and intensity do change, which gives the lighting test
            // values it can compute.
            sky.topColor = Gradient.of((0f, TOP), (1f, TOP));
            sky.horizonColor = Gradient.of((0f, HORIZON), (1f, HORIZON));
            sky.ambientColor = Gradient.of((0f, ColorF.white), (1f, new ColorF(0.2f, 0.3f, 0.5f)));
            sky.sunIntensity = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
            sky.topExponent = AnimationCurve.Constant(0f, 1f, 2f);
            sky.time = time;
            sky.horizonSource = horizon;
        });
        return sky;
    }

    /// <summary>
    /// With a day fraction of 0.6 the sun is up for 0.3 on either side of noon, so 0.15 is half-way
    /// to sunset: 0.15 / 0.3 * 90 = 45 degrees. The night arc runs from -90 to 90 between 0.3 and
    /// 0.7, and the morning climbs from -90 back to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.15f, 45f)]
    [InlineData(0.2999f, 89.97f)]
    [InlineData(0.3f, -90f)]     // the light flips to the moon's arc
    [InlineData(0.5f, 0f)]
    [InlineData(0.7f, 90f)]
    [InlineData(0.7001f, -89.97f)]
    [InlineData(0.85f, -45f)]
    public void TheLightClimbsFlipsAtSunsetAndSunriseAndSweepsTheNightArc(float t, float degrees)
        => Assert.Equal(degrees, Sky.lightAngleAt(t, 0.6f), 1);

    /// <summary>
    /// The day phase rises from 0 at noon to 1 at midnight and falls again; the quarter phase does
    /// the same twice a day, with its peaks at 0.25 and 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.125f, 0.5f, 0.25f)]
    [InlineData(0.25f, 1f, 0.5f)]
    [InlineData(0.375f, 0.5f, 0.75f)]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(0.625f, 0.5f, 0.75f)]
    [InlineData(0.75f, 1f, 0.5f)]
    [InlineData(0.875f, 0.5f, 0.25f)]
    public void QuarterAndDayPhasesRiseAndFall(float t, float q, float p)
    {
        Assert.Equal(q, Sky.quarterPhase(t), 4);
        Assert.Equal(p, Sky.dayPhase(t), 4);
    }

    [Fact]
    public void WithTheHorizonAtTheCentreTheLowerHalfIsHorizonColourAndTheTopIsTopColour()
    {
        var sky = build(0f);
        frames(1);
        var h = HORIZON.linear; var top = TOP.linear;
        // Entry 10 is the centre of the table and still has the pure horizon colour; the blend
        // towards the top starts above it.
        for (int i = 0; i <= 10; i++) Assert.Equal(new Vector4(h.r, h.g, h.b, 1f), sky.colorTable[i]);
        Assert.Equal(new Vector4(top.r, top.g, top.b, 1f), sky.colorTable[20]);
        // half-way up the upper half with exponent 2: w = 0.5² of the horizon colour, mixed in gamma space
        var mid = HORIZON * 0.25f + TOP * 0.75f;
        Assert.Equal(ColorF.gammaToLinear(mid.r), sky.colorTable[15].X, 5);
        // The shader has to receive the same entries that the sky holds, not just a table of the
        // same length.
        Assert.Equal(sky.colorTable, Shader_table());
    }

    /// <summary>
    /// Finds the global by name and cuts its array to the used length; a missing table gives an
    /// empty array, which fails the comparison.
    /// </summary>
    static Vector4[] Shader_table()
    {
        for (int i = 0; i < ShaderGlobals.count; i++)
        {
            var e = ShaderGlobals.at(i);
            if (e.name == "_SkyColorTable") return e.array[..e.arrayCount];
        }
        return Array.Empty<Vector4>();
    }

    [Fact]
    public void TheTableFollowsTheHorizonEvenWhileTheClockIsStopped()
    {
        float horizon = 0f;
        var sky = build(0.2f, () => horizon);
        sky.stop = true;
        frames(60);
        Assert.Equal(0.2f, sky.time);
        var h = HORIZON.linear;
        // Entry 12 lies (12 - 10) / 10 = 0.2 above the centre, so with the horizon at 0 it is
        // already blended towards the top colour.
        Assert.NotEqual(h.r, sky.colorTable[12].X, 4);
        horizon = 0.3f;
        frames(1);
        Assert.Equal(h.r, sky.colorTable[12].X, 5);   // 0.2 above the centre is now below the horizon
        Assert.Equal(0.2f, sky.time);
    }

    [Fact]
    public void ADayTakesFiftySecondsAndWrapsAround()
    {
        var sky = build(0.9f);
        // At 60 frames a second this is 5 / 50 = 0.1 of a day. Rounding may leave the time just
        // below 1 or just above 0, so the distance to the nearer end is checked.
        frames(300); // 5 s: back at noon (0 and 1 are the same moment)
        Assert.True(MathF.Min(sky.time, 1f - sky.time) < 1e-3f, "time " + sky.time);
        // The upper bound is the largest float below 1, so the time may never be exactly 1.
        Assert.InRange(sky.time, 0f, 0.99999994f);
        frames(750); // 12.5 s more
        Assert.Equal(0.25f, sky.time, 3);
        Assert.Equal(0.175f, Sky.getTime(), 3);
    }

    [Fact]
    public void SettingTheTimeAndUpdatingLightsTheSceneAtOnce()
    {
        // Set before the sky is built, because it scales the colours it finds at its start.
        RenderSettings.ambientSkyColor = new ColorF(0.8f, 0.8f, 0.8f);
        RenderSettings.fogColor = new ColorF(1f, 1f, 1f);
        var sky = build(0f);
        sky.stop = true;
        frames(1);
        var light = sky.sunLight!;
        Assert.True(light.direction.Y < -0.5f, "at noon the sun shines down, direction " + light.direction);
        Assert.Equal(1f, light.intensity, 3);
        sky.time = 0.1f;
        sky.UpdateSky();
        // 0.1 / 0.3 * 90 = 30 degrees, read without running a frame, so UpdateSky alone must apply
        // the new time.
        Assert.Equal(30f, sky.lightAngle, 3);
        // The day phase at 0.1 is 0.2, and the curve falls from 1 to 0.2, which gives 1 - 0.8 *
        // 0.2 = 0.84.
        Assert.Equal(1f - 0.8f * 0.2f, light.intensity, 3);
        // the ambient and fog are the start values scaled by the ambient gradient at day phase 0.2
        Assert.Equal(0.8f * (1f - 0.8f * 0.2f), RenderSettings.ambientSkyColor.r, 3);
        Assert.Equal(1f - 0.5f * 0.2f, RenderSettings.fogColor.b, 3);
        sky.time = 0.2999f;
        sky.UpdateSky();
        Assert.True(MathF.Abs(light.direction.Y) < 0.01f, "at the horizon the light runs level, direction " + light.direction);
    }

    [Fact]
    public void TheSceneSkyDrawsAsTheCameraBackgroundAndDrivesTheWorldLight()
    {
        Sky sky = null!;
        Camera cam = null!;
        Light sun = null!;
        scene.buildScope(() =>
        {
            cam = new SceneObject("Cam").AddComponent<Camera>();
            sun = new SceneObject("Sun").AddComponent<Light>();
            sky = SkySetup.build(cam, sun, 0.5f);
        });
        frames(1);
        Assert.Equal(CameraClearFlags.Skybox, cam.clearFlags);
        Assert.Same(sky.sky, cam.backgroundMaterial);
        Assert.True(Shader.Exists(SkyShader.NAME));
        // midnight: a bluish moon, dimmer than the sun but bright enough for the facets to read; dark top of the sky
        Assert.True(sun.intensity > 0.3f && sun.intensity < 0.75f && sun.color.b > sun.color.r);
        Assert.True(sky.colorTable[20].X < 0.01f);
    }
}
