/*
 * Shows the boost as a looping clip in which the ball stays near the origin and the scenery moves
 * past it towards negative z. build creates the parts and draws their random offsets; pose then
 * places them from the clip time t alone, so build must have run first. The rock arrives at HIT,
 * where it is hidden and the chunks take its place.
 */
namespace PowderRun.UI.Demos;

/// <summary>The opening boost's demonstration: the ball races off in a blue glow with the scenery streaking past and ploughs straight through a rock.</summary>
public sealed class BoostDemo : SkillDemoClip
{
    const int STREAKS = 14, CHUNKS = 6;
    const float HIT = 2.2f;
    readonly SceneObject[] streaks = new SceneObject[STREAKS];
    readonly Vector3[] streakAt = new Vector3[STREAKS];
    readonly SceneObject[] chunks = new SceneObject[CHUNKS];
    readonly Vector3[] chunkVelocity = new Vector3[CHUNKS];
    SceneObject aura = null!, rock = null!;

    public BoostDemo() : base("boost", 4f)
    {
        // At 22 units a second, 4 seconds cover 88 units, a whole four tiles of 22, so the ground
        // meets itself at the loop.
        speed = 22f;
        tileLength = 22f;
        ballTurns = 14;
        fieldOfView = 56f;
    }

    protected override void build()
    {
        var rng = new Random(3);
        var streakMaterial = Shapes.glow("Demo speed line", new ColorF(1f, 1f, 1f, 0.75f));
        for (int i = 0; i < STREAKS; i++)
        {
            streaks[i] = part("Streak", Shapes.cube, streakMaterial, rootTransform);
            float side = i % 2 == 0 ? -1f : 1f;
            // X and Y are a position beside the path, but Z is a fraction from 0 to 1 of the
            // 44-unit wrap, which pose reads as a starting offset.
            streakAt[i] = new Vector3(side * (1.8f + 3.5f * (float)rng.NextDouble()), 0.3f + 3.2f * (float)rng.NextDouble(), (float)rng.NextDouble());
        }
        aura = part("Aura", Shapes.snowball, Shapes.glow("Demo boost aura", new ColorF(0.4f, 0.8f, 1f, 0.3f)), rootTransform);
        rock = part("Rock", Shapes.rock, Shapes.rockMaterial, rootTransform);
        for (int i = 0; i < CHUNKS; i++)
        {
            chunks[i] = part("Chunk", Shapes.rock, Shapes.rockMaterial, rootTransform);
            float a = i * MathF.Tau / CHUNKS + 0.3f;
            chunkVelocity[i] = new Vector3(MathF.Cos(a) * 5f, 4f + 3f * (float)rng.NextDouble(), 4f + 4f * MathF.Sin(a));
        }
    }

    protected override void pose(float t)
    {
        // a light bounce at speed, and the ball rides inside its glow
        float bounce = MathF.Abs(MathF.Sin(t * MathF.PI * 12f / length)) * 0.12f;
        ball.transform.localPosition = new Vector3(0.15f * MathF.Sin(t * MathF.Tau / length), BALL_RADIUS + bounce, 0f);
        aura.transform.localPosition = ball.transform.localPosition;
        float breathe = 1.35f + 0.08f * MathF.Sin(t * MathF.Tau * 9f / length);
        aura.transform.localScale = new Vector3(breathe, breathe, breathe * 1.15f);
        for (int i = 0; i < STREAKS; i++)
        {
            // streaks run past at twice the ground's speed and wrap every 44 units (four times per pass)
            var a = streakAt[i];
            // z runs from 38 down towards -6, then wraps: with a.Z = 0.5 it is 16 at t = 0 and
            // back at 38 at t = 0.5.
            float z = 44f - ((a.Z * 44f + t * speed * 2f) % 44f) - 6f;
            var s = streaks[i];
            s.transform.localPosition = new Vector3(a.X, a.Y, z);
            s.transform.localScale = new Vector3(0.05f, 0.05f, 2.8f);
        }
        // Solved backwards from the impact, so the rock meets the ball's front exactly at HIT; at
        // t = 0 it is 48.4 units farther out.
        float zRock = BALL_RADIUS * 1.2f + speed * (HIT - t);
        if (t < HIT)
        {
            show(rock, true);
            rock.transform.localPosition = new Vector3(0f, 0.4f, zRock);
            rock.transform.localScale = new Vector3(1.2f, 1f, 1.1f) * pop(phase(t, 0f, 0.3f));
        }
        else show(rock, false);
        float since = t - HIT;
        for (int i = 0; i < CHUNKS; i++)
        {
            var c = chunks[i];
            // Chunks are gone by t = 3.4, before the 4-second pass ends, so none is cut off at the
            // loop.
            if (since <= 0f || since > 1.2f) { show(c, false); continue; }
            var v = chunkVelocity[i];
            // the pieces fly off and stay behind as the ball races on
            var p = new Vector3(v.X * since, 0.6f + v.Y * since - 6f * since * since, BALL_RADIUS + v.Z * since - speed * since);
            c.transform.localPosition = p;
            c.transform.localRotation = Quaternion.CreateFromYawPitchRoll(since * 7f + i, since * 5f, 0f);
            scale(c, 0.45f * (1f - phase(since, 0.8f, 1.2f)));
        }
    }
}
