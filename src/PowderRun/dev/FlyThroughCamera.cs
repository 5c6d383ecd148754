using PowderRun.Biomes;
using PowderRun.World;

namespace PowderRun.Dev;

/// <summary>
/// A camera gliding down the middle of the path at a steady speed, standing in for the ball: the
/// world builds and releases rows around the point it follows, and the world shader's rise-in band
/// is set as the ball would set it.
/// </summary>
public sealed class FlyThroughCamera : Component, IWorldViewer
{
    public WorldManager? worldManager;
    /// <summary>Units per second along z.</summary>
    public float speed = 20f;
    /// <summary>The ball size the world is laid out for.</summary>
    public float viewerSize = 3f;
    /// <summary>Seconds for the glide to settle onto a new path centre.</summary>
    public float steerSmoothing = 0.8f;

    Vector3 followed;
    float steerVelocity;

    public Vector3 position => followed;
    public float size => viewerSize;

    public override void Start()
    {
        var world = worldManager ?? WorldManager.instance;
        worldManager = world;
        world.init();
        followed = new Vector3(0f, 0f, 0f);
        place();
    }

    public override void Update()
    {
        followed.Z += speed * Time.deltaTime;
        var world = worldManager!;
        float centre = pathCentre(world, followed.Z);
        followed.X = Mathf.SmoothDamp(followed.X, centre, ref steerVelocity, steerSmoothing, MathF.Max(Time.deltaTime, 1e-4f));
        place();
    }

    void place()
    {
        var world = worldManager!;
        float radius = (viewerSize + 0.5f) / 2f;
        if (world.isSlopeAt(followed.Z)) followed.Y = world.getSlopeHeightAt(followed.Z) + radius;
        float offset = -7.5f - 0.35f * viewerSize;
        var eye = followed + new Vector3(0f, 3.5f + 1.2f * viewerSize, offset);
        transform.position = eye;
        transform.LookAt(followed + new Vector3(0f, 1.5f, 14f));

        // The band in which the world rises in ends 60 units ahead and is 0.8 s of travel long.
        float duration = speed * 0.8f;
        Shader.SetGlobalFloat("_AnimationDuration", duration);
        Shader.SetGlobalFloat("_AnimationStart", 60f - duration);
        Shader.SetGlobalFloat("_CameraOffset", offset);
    }

    /// <summary>Middle of the path at z where the row's biome keeps border lines, else the centre line.</summary>
    static float pathCentre(WorldManager world, float z)
    {
        int key = (int)MathF.Floor(z);
        int row = (int)MathF.Floor(z / Chunk.ACTUAL_SIZE);
        var biome = z < 0f ? (Biome.biomes.TryGetValue(0, out var b0) ? b0 : null) : world.biomes.GetValueOrDefault(row);
        if (biome is ForestBiome f && f.borders.TryGetValue(key, out var b)) return (b[0] + b[1]) / 2f;
        return 0f;
    }
}
