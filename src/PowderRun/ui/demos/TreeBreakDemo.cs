/*
 * Stages one collision at HIT, computed from t rather than simulated step by step. build sets the
 * velocities; pose slides the tree along with the ground and, after HIT, adds each fragment's own
 * flight as velocity times elapsed time minus a growing fall. The last fade ends 1.8 s after the
 * hit, at 4.2 s, so the view is clear again before the clip restarts at 4.5 s.
 */
namespace PowderRun.UI.Demos;

/// <summary>The tree breaker's demonstration: a big ball rolls into a spruce, which bursts into tumbling pieces and a puff of snow.</summary>
public sealed class TreeBreakDemo : SkillDemoClip
{
    const float HIT = 2.4f, RISE = 0.5f;
    const int PUFFS = 10;
    readonly List<SceneObject> pieces = new();
    readonly SceneObject[] puffs = new SceneObject[PUFFS];
    readonly Vector3[] pieceVelocity = new Vector3[4], pieceSpin = new Vector3[4];
    readonly Vector3[] puffVelocity = new Vector3[PUFFS];
    SceneObject tree = null!;

    public TreeBreakDemo() : base("treebreak", 4.5f)
    {
        // 6.4 units/s for 4.5 s is 28.8 units, exactly two tiles.
        speed = 6.4f;
        tileLength = 14.4f;
        ballScale = 1.55f;
        ballTurns = 4;
        cameraOffset = new Vector3(0f, 4.2f, -8.6f);
        cameraTarget = new Vector3(0f, 1.6f, 4f);
    }

    protected override void build()
    {
        tree = part("Tree", null, null, rootTransform);
        Shapes.addSpruce(tree.transform, this, pieces);
        tree.transform.localScale = new Vector3(1.25f);
        // Index 0 is the trunk and 1 to 3 the crowns from the bottom up, the order in which
        // addSpruce adds them; each cap is a child of its crown and flies with it.
        pieceVelocity[0] = new Vector3(0.6f, 2.5f, 3f);
        pieceVelocity[1] = new Vector3(-3.2f, 5.5f, 4.5f);
        pieceVelocity[2] = new Vector3(3.4f, 6.5f, 3.5f);
        pieceVelocity[3] = new Vector3(-1.2f, 8f, 5f);
        pieceSpin[0] = new Vector3(2f, 0f, 4f);
        pieceSpin[1] = new Vector3(-5f, 2f, 3f);
        pieceSpin[2] = new Vector3(4f, -3f, -5f);
        pieceSpin[3] = new Vector3(6f, 4f, 2f);
        // The fixed seed gives the same burst on every build.
        var rng = new Random(9);
        for (int i = 0; i < PUFFS; i++)
        {
            puffs[i] = part("Puff", Shapes.cube, Shapes.snowCap, rootTransform);
            float a = (float)rng.NextDouble() * MathF.Tau;
            puffVelocity[i] = new Vector3(MathF.Cos(a) * 3.5f, 2f + 3f * (float)rng.NextDouble(), 2f + MathF.Sin(a) * 2f);
        }
    }

    protected override void pose(float t)
    {
        float r = BALL_RADIUS * ballScale;
        // The trunk meets the front of the enlarged ball (1.55) at HIT, having started 16.91 units
        // ahead. Afterwards z keeps falling, which carries the debris back with the ground.
        float z = r + speed * (HIT - t);
        tree.transform.localPosition = new Vector3(0f, 0f, z);
        // the tree rises out of the snow far ahead, as the world's scenery does
        float rise = phase(t, 0f, RISE);
        float since = t - HIT;
        for (int i = 0; i < pieces.Count && i < 4; i++)
        {
            var p = pieces[i];
            if (since <= 0f)
            {
                // Undoes what the flight changed, because the previous pass left the piece shrunk
                // and hidden.
                show(p, true);
                // 4.5 is more than the spruce's height of 4.32, so it starts wholly below ground
                // level.
                p.transform.localPosition = new Vector3(0f, -4.5f * (1f - easeOut(rise)), 0f);
                p.transform.localRotation = Quaternion.Identity;
                p.transform.localScale = Vector3.One;
                continue;
            }
            // broken: each piece flies with the hit, turns and falls, while the ball rolls on
            var v = pieceVelocity[i];
            var w = pieceSpin[i] * since;
            // These are offsets inside the tree, enlarged by its 1.25 scale: the top crown's 5
            // forward becomes 6.25 against a scroll of 6.4, so it almost keeps pace with the ball.
            p.transform.localPosition = new Vector3(v.X * since, v.Y * since - 7f * since * since, v.Z * since);
            p.transform.localRotation = Quaternion.CreateFromYawPitchRoll(w.Y, w.X, w.Z);
            float fade = 1f - phase(since, 1.3f, 1.8f);
            p.transform.localScale = new Vector3(fade);
            show(p, fade > 0.01f);
        }
        for (int i = 0; i < PUFFS; i++)
        {
            var puff = puffs[i];
            float f = phase(since, 0f, 0.9f);
            if (since <= 0f || f >= 1f) { show(puff, false); continue; }
            var v = puffVelocity[i];
            // Puffs hang from the root, not the tree, so the tree's z is added here to make them
            // drift with the ground.
            puff.transform.localPosition = new Vector3(0f, 1.4f, z) + new Vector3(v.X * since, v.Y * since - 3f * since * since, v.Z * since);
            puff.transform.localRotation = Quaternion.CreateFromYawPitchRoll(since * 4f + i, since * 3f, 0f);
            scale(puff, 0.45f * (1f - f));
        }
        // a small shake of the whole view on impact
        float shake = since > 0f && since < 0.3f ? (0.3f - since) * 0.5f : 0f;
        // The jolt moves the ball alone, sideways by at most 0.15 units and dying out within 0.3
        // s.
        ball.transform.localPosition = new Vector3(shake * MathF.Sin(t * 80f), r, 0f);
    }
}
