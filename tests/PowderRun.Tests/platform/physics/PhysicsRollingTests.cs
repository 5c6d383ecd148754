namespace PowderRun.Tests.Platform.Physics;

// this namespace hides the physics class of the same name: name it
using Physics = PowderRun.Platform.Physics.Physics;

/// <summary>
/// How smoothly the game's ball (radius 1.75) rolls down faceted terrain built like the world's rows:
/// separate row meshes (so the row seams have no neighbour information), 4-unit cells split into two
/// triangles with their own vertices, a 0.3 slope with a gentle sideways undulation, and a crest or a
/// valley where the slope changes. The figure is the largest speed away from the surface under the
/// ball (along the normal of the triangle below its centre) in a step in which it touches the ground;
/// an ideal roll keeps it near zero, a hop shows as a spike. The second figure is the largest gap
/// between the ball and the plane of the triangle under its centre. Crest: slope 0.3 → 0.33 at z 60;
/// valley: 0.33 → 0.3.
/// </summary>
public sealed class PhysicsRollingTests : PhysicsTests
{
    public enum Profile { Flat, Crest, Valley }

    const float SPEED_LIMIT = 25f, CELL = 4f, ROW_DEPTH = 24f, WIDTH = 40f, BREAK_Z = 60f;

    static float height(Profile p, float x, float z)
    {
        float undulation = 0.35f * MathF.Sin(x * 0.45f); // across the slope only: no bumps along the path
        float a = 0.3f, b = 0.3f;
        if (p == Profile.Crest) b = 0.33f;
        if (p == Profile.Valley) { a = 0.33f; b = 0.3f; }
        float h = z < BREAK_Z ? -a * z : -a * BREAK_Z - b * (z - BREAK_Z);
        return h + undulation;
    }

    /// <summary>Builds 8 rows, rolls the ball for 5 s under the game's push (10 N forward, 30 N down, forward speed held at 25) and returns the figure and the top speed.</summary>
    (float separating, float gap, float topSpeed) roll(Profile p)
    {
        for (int r = 0; r < 8; r++)
        {
            var mesh = gridMesh((int)(ROW_DEPTH / CELL), (int)(WIDTH / CELL), CELL, -WIDTH / 2f, r * ROW_DEPTH - 8f, (x, z) => height(p, x, z));
            ground(mesh, "Snow", "Mesh Collider Snow row " + r);
        }
        float x0 = 0.37f, z0 = 2.2f;
        // resting on the facet (not sunk into it): the centre sits r along its normal
        Assert.True(Physics.Raycast(new Vector3(x0, 50f, z0), -Vector3.UnitY, out var start, 100f));
        var b = ball(start.point + start.normal * 1.751f);
        var rb = b.GetComponent<Rigidbody>()!;
        var probe = b.AddComponent<Probe>();
        float worst = 0f, top = 0f, gap = 0f;
        int terrain = LayerMask.GetMask("Terrain");
        for (int i = 0; i < 250; i++)
        {
            rb.AddForce(new Vector3(0f, -30f, 10f));
            var cur = rb.velocity;
            if (cur.Z > SPEED_LIMIT) rb.velocity = new Vector3(cur.X, cur.Y, SPEED_LIMIT); // as the ball's step clamps it
            int before = probe.enters + probe.stays;
            steps(1);
            bool touching = probe.enters + probe.stays > before;
            var v = rb.velocity;
            var c = b.transform.position;
            if (Physics.Raycast(c, -Vector3.UnitY, out var below, 10f, terrain))
            {
                // distance to the plane of the triangle under the centre
                float g = Vector3.Dot(c - below.point, below.normal) - 1.75f;
                gap = MathF.Max(gap, g);
            }
            top = MathF.Max(top, v.Length());
            if (!touching) continue;
            float sep = Vector3.Dot(v, probe.lastNormal);
            worst = MathF.Max(worst, sep);
        }
        return (worst, gap, top);
    }


    // Measured with the world's defaults: separating 0.000 m/s and gap ≤ 0.003 on all three. Jitter's
    // auxiliary contact points gave 0.065–0.10 m/s, and the row seams without the seam rule a 0.048 hop.
    [Theory]
    [InlineData(Profile.Flat, 0.02f, 0.02f)]
    [InlineData(Profile.Crest, 0.02f, 0.02f)]
    [InlineData(Profile.Valley, 0.02f, 0.02f)]
    public void TheBallRollsDownFacetedRowsWithoutHopping(Profile profile, float separatingLimit, float gapLimit)
    {
        var (separating, gap, top) = roll(profile);
        Assert.True(top > 20f, "the ball should have picked up speed, top " + top);
        Assert.True(separating < separatingLimit, $"{profile}: speed off the surface {separating:F3} m/s (top speed {top:F1})");
        Assert.True(gap < gapLimit, $"{profile}: the ball left the ground by {gap:F3} (top speed {top:F1})");
    }
}
