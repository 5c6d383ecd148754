/*
 * Plays a looping clip in which stars drift towards the ball, are caught at the ring's radius, fly
 * in and burst into sparks. build creates the ring, halo, stars and sparks that pose later moves,
 * so it has to run first. pose derives everything from the time t: each star has its own shifted
 * local time, which selects drifting, flight or hidden, and a separate phase drives its sparks.
 */
namespace PowderRun.UI.Demos;

/// <summary>The magnet's demonstration: stars beside the path are caught by the glowing ring around the ball and fly into it.</summary>
public sealed class MagnetDemo : SkillDemoClip
{
    const int STARS = 5;
    const float RADIUS = 4.6f, FLIGHT = 0.42f, BURST = 0.35f;
    /// <summary>
    /// One lane and height per star; a lane's distance from 0 must stay below RADIUS, or the square
    /// root in pose has no real result.
    /// </summary>
    static readonly float[] lanes = { -3.9f, 3.4f, -2.6f, 4.1f, -3.2f };
    static readonly float[] heights = { 0.9f, 1.3f, 1.0f, 1.5f, 1.1f };

    readonly SceneObject[] stars = new SceneObject[STARS];
    readonly SceneObject[][] sparks = new SceneObject[STARS][];
    SceneObject ring = null!, halo = null!;

    public MagnetDemo() : base("magnet", 4.8f)
    {
        speed = 6f;
        tileLength = 14.4f;
    }

    protected override void build()
    {
        ring = part("MagnetRing", Shapes.ring, Shapes.glow("Demo magnet ring", new ColorF(0.35f, 0.75f, 1f, 0.55f)), rootTransform);
        ring.transform.localPosition = new Vector3(0f, 0.08f, 0f);
        halo = part("MagnetHalo", Shapes.ring, Shapes.glow("Demo magnet halo", new ColorF(0.55f, 0.85f, 1f, 0.22f)), rootTransform);
        halo.transform.localPosition = new Vector3(0f, 0.06f, 0f);
        for (int k = 0; k < STARS; k++)
        {
            stars[k] = part("Star", Shapes.star, Shapes.gold, rootTransform);
            sparks[k] = new SceneObject[4];
            for (int s = 0; s < 4; s++) sparks[k][s] = part("Spark", Shapes.star, Shapes.gold, rootTransform);
        }
    }

    protected override void pose(float t)
    {
        float pulse = 1f + 0.04f * MathF.Sin(t * MathF.Tau * 10f / length);
        ring.transform.localScale = new Vector3(RADIUS * pulse, 1f, RADIUS * pulse);
        // the halo sweeps outward four times per pass
        float hs = RADIUS * (0.55f + 0.45f * ((t * 4f / length) % 1f));
        halo.transform.localScale = new Vector3(hs, 1f, hs);
        float cycle = length;
        for (int k = 0; k < STARS; k++)
        {
            // each star runs its own copy of the same cycle, shifted, so the loop has no seam
            float u = ((t / cycle) + k / (float)STARS) % 1f;
            // Stars are a fifth of a cycle apart: at t = 0, star 2 has u = 0.4 and local = 1.92.
            float local = u * cycle;
            float x = lanes[k];
            // Where the lane crosses the ring's unpulsed circle: x = -3.9 gives the root of 21.16
            // - 15.21, about 2.44.
            float zCatch = MathF.Sqrt(RADIUS * RADIUS - x * x);
            // 4.8 - 0.42 - 0.35 - 0.5 = 3.53; the last half second leaves the star and its sparks
            // hidden before the cycle restarts.
            float tCatch = cycle - FLIGHT - BURST - 0.5f;
            // Placed so that drifting at speed ends exactly at zCatch: about 2.44 + 21.18 = 23.62
            // for the first star.
            float zStart = zCatch + speed * tCatch;
            var star = stars[k];
            if (local < tCatch)
            {
                float z = zStart - speed * local;
                scale(star, 0.9f * pop(phase(local, 0f, 0.35f)));
                star.transform.localPosition = new Vector3(x, heights[k] + 0.15f * MathF.Sin(local * 4f + k), z);
                star.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, local * 3f + k);
            }
            else if (local < tCatch + FLIGHT)
            {
                // pulled in on a curve, faster and smaller as it nears the ball
                float f = easeIn(phase(local, tCatch, tCatch + FLIGHT));
                var from = new Vector3(x, heights[k], zCatch);
                var to = new Vector3(0f, BALL_RADIUS, 0f);
                // The sine lift is zero at both ends, so the arc still starts at the catch point
                // and ends at the ball.
                var p = Vector3.Lerp(from, to, f) + new Vector3(0f, 1.2f * MathF.Sin(f * MathF.PI), 0f);
                star.transform.localPosition = p;
                star.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, local * 9f);
                scale(star, 0.9f * (1f - 0.6f * f));
            }
            else show(star, false);
            // Starts as the star is hidden and runs from 3.95 to 4.3 in local time.
            float b = phase(local, tCatch + FLIGHT, tCatch + FLIGHT + BURST);
            for (int s = 0; s < 4; s++)
            {
                var spark = sparks[k][s];
                if (b <= 0f || b >= 1f) { show(spark, false); continue; }
                float a = s * MathF.PI / 2f + k;
                var dir = new Vector3(MathF.Cos(a), 0.9f, MathF.Sin(a) * 0.4f);
                spark.transform.localPosition = new Vector3(0f, BALL_RADIUS * 1.2f, 0f) + dir * easeOut(b) * 1.6f;
                spark.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, b * 6f);
                scale(spark, 0.35f * (1f - b));
            }
        }
    }
}
