using PowderRun.World;

namespace PowderRun.Player;

/// <summary>
/// Where a revived or freed ball is put: on the ground in the path, with nothing breakable or solid on
/// its place, just ahead of it, or in the line of sight from the chasing camera down to it, so that the
/// ball is seen and has a moment before the next obstacle.
/// </summary>
public partial class SnowBall
{
    /// <summary>How far ahead the search for a clear spot goes, in steps of <see cref="SAFE_SPOT_STEP"/> units.</summary>
    public const int SAFE_SPOT_STEPS = 8;
    public const float SAFE_SPOT_STEP = 6f;
    /// <summary>Spots across the path tried at each distance, as shares of its half width from the middle.</summary>
    static readonly float[] safeSpotLanes = { 0f, -0.3f, 0.3f, -0.55f, 0.55f };
    /// <summary>How far ahead of the spot must be clear too.</summary>
    public const float SAFE_SPOT_AHEAD = 5f;
    static readonly int propMask = LayerMask.GetMask("Prop", "Default");
    readonly List<Collider> spotNearby = new();

    /// <summary>
    /// A clear spot on the ground in the path at the ball's distance or a little beyond (the middle when it
    /// is clear); when none is clear within <see cref="SAFE_SPOT_STEPS"/> steps, the middle at the ball's distance.
    /// </summary>
    public Vector3 getSafeRevivePosition()
    {
        var world = worldManager!;
        float z0 = transform.position.Z;
        for (int step = 0; step < SAFE_SPOT_STEPS; step++)
        {
            float z = z0 + step * SAFE_SPOT_STEP;
            pathAt(world, z, out float middle, out float half);
            for (int k = 0; k < safeSpotLanes.Length; k++)
            {
                var spot = onGroundAt(middle + safeSpotLanes[k] * half, z);
                if (isClearSpot(spot)) return spot;
            }
        }
        pathAt(world, z0, out float x0, out _);
        return onGroundAt(x0, z0);
    }

    /// <summary>
    /// True when no rock, tree, obstacle or solid prop overlaps the ball at <paramref name="spot"/>, the way
    /// <see cref="SAFE_SPOT_AHEAD"/> units ahead, or the line from the spot up to the chase camera.
    /// </summary>
    public bool isClearSpot(Vector3 spot)
    {
        float r = getActualRadius();
        float back = 7.5f + 0.35f * size, up = 6.5f + 0.6f * size;
        for (int i = 0; i <= 4; i++)
        {
            float t = i / 4f;
            // the camera's view widens towards the ball: a prop near the ball covers it, one near the camera less so
            if (blocked(spot + new Vector3(0f, up * t, -back * t), (r + 1f) * (1f - 0.5f * t))) return false;
        }
        return !blocked(spot + new Vector3(0f, 0f, SAFE_SPOT_AHEAD * 0.5f), r + 0.5f)
            && !blocked(spot + new Vector3(0f, 0f, SAFE_SPOT_AHEAD), r + 0.5f);
    }

    bool blocked(Vector3 at, float radius)
    {
        spotNearby.Clear();
        Physics.OverlapSphere(at, radius, spotNearby, propMask, includeTriggers: true);
        for (int i = 0; i < spotNearby.Count; i++)
        {
            var c = spotNearby[i];
            if (c.sceneObject == sceneObject) continue;
            var tag = c.sceneObject.tag;
            if (tag is "Tree" or "Rock" or "Obstacle") { spotNearby.Clear(); return true; }
            if (!c.isTrigger && tag != "Snow" && tag != "Grass" && tag != "Ice") { spotNearby.Clear(); return true; }
        }
        spotNearby.Clear();
        return false;
    }

    /// <summary>The path's middle and half width at <paramref name="z"/> (a wide default where no biome keeps borders).</summary>
    void pathAt(WorldManager world, float z, out float middle, out float half)
    {
        var b = world.getBiomeAt(z);
        float l = b.getBorder(z, true), r = b.getBorder(z, false);
        if (l == 0f && r == 0f && PathBorders.tryGet(world, z, out float pl, out float pr)) { l = pl; r = pr; }
        middle = (l + r) / 2f;
        half = MathF.Abs(r - l) / 2f;
        if (half < 1f) half = 6f;
    }

    Vector3 onGroundAt(float x, float z)
    {
        float h = slopeHeightAt(z);
        float ground = h;
        if (Physics.Raycast(new Vector3(x, h + 100f, z), -Vector3.UnitY, out var hit, 10000f, terrainMask)) ground = hit.point.Y;
        return new Vector3(x, ground + getActualRadius(), z);
    }
}
