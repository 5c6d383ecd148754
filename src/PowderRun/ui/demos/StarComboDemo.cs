/*
 * Plays a row of stars running into the ball, the third of which opens a combo. build makes the
 * objects and derives the combo window from hitTime; pose then works out each position, size and
 * visibility from t alone, so no frame depends on the one before it. The objects hang from the
 * diorama root rather than the scrolling tiles, so pose moves the stars at the ground's speed
 * itself. At t = 0 and t = 5 stars, badge and gauge are all hidden, which closes the loop.
 */
namespace PowderRun.UI.Demos;

/// <summary>The star combo's demonstration: a quick row of stars, then a "×2" badge over the ball whose gauge runs down while every further star counts twice.</summary>
public sealed class StarComboDemo : SkillDemoClip
{
    const int STARS = 7, COMBO_AT = 2;
    /// <summary>
    /// GAP is a distance in units, FIRST a time in seconds.
    /// </summary>
    const float GAP = 2.3f, FIRST = 1.0f;
    readonly SceneObject[] stars = new SceneObject[STARS];
    readonly SceneObject[] twins = new SceneObject[STARS * 2];
    SceneObject badge = null!, gauge = null!, gaugeBack = null!;
    float comboStart, comboEnd;

    public StarComboDemo() : base("starcombo", 5f)
    {
        // 8 units/s for 5 s is 40 units, exactly two tiles of 20; a change to one of the three
        // must keep the count whole.
        speed = 8f;
        tileLength = 20f;
    }

    /// <summary>
    /// Stars arrive 2.3 / 8 = 0.2875 s apart: star 2 at 1.575 s, star 6 at 2.725 s.
    /// </summary>
    float hitTime(int k) => FIRST + k * GAP / speed;

    protected override void build()
    {
        for (int k = 0; k < STARS; k++)
        {
            stars[k] = part("Star", Shapes.star, Shapes.gold, rootTransform);
            twins[2 * k] = part("Twin", Shapes.star, Shapes.gold, rootTransform);
            twins[2 * k + 1] = part("Twin", Shapes.star, Shapes.gold, rootTransform);
        }
        badge = part("Badge", null, null, rootTransform);
        buildTimesTwo(badge.transform);
        gaugeBack = part("GaugeBack", Shapes.cube, Shapes.glow("Demo gauge track", new ColorF(0.1f, 0.2f, 0.35f, 0.35f)), rootTransform);
        gauge = part("Gauge", Shapes.cube, Shapes.gold, rootTransform);
        // The window runs from 1.575 s to 3.825 s, so the last pair's 0.45 s flight ends before
        // the badge starts to fade.
        comboStart = hitTime(COMBO_AT);
        comboEnd = hitTime(STARS - 1) + 1.1f;
    }

    /// <summary>"×2" from gold bars: a cross and a seven-segment two.</summary>
    void buildTimesTwo(Transform parent)
    {
        // The cube has sides of one unit, so w and h are the bar's size in the badge's own space.
        void bar(float x, float y, float w, float h, float angle)
        {
            var o = part("Bar", Shapes.cube, Shapes.gold, parent);
            o.transform.localPosition = new Vector3(x, y, 0f);
            o.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            o.transform.localScale = new Vector3(w, h, 0.18f);
        }
        bar(-0.45f, 0f, 0.62f, 0.14f, MathF.PI / 4f);
        bar(-0.45f, 0f, 0.62f, 0.14f, -MathF.PI / 4f);
        // the two: top, upper right, middle, lower left, bottom
        bar(0.42f, 0.42f, 0.5f, 0.14f, 0f);
        bar(0.64f, 0.21f, 0.14f, 0.5f, 0f);
        bar(0.42f, 0f, 0.5f, 0.14f, 0f);
        bar(0.2f, -0.21f, 0.14f, 0.5f, 0f);
        bar(0.42f, -0.42f, 0.5f, 0.14f, 0f);
    }

    protected override void pose(float t)
    {
        for (int k = 0; k < STARS; k++)
        {
            float hit = hitTime(k);
            var star = stars[k];
            float z = BALL_RADIUS + speed * (hit - t);
            if (t < hit)
            {
                // the row grows out of the snow at the start of each pass
                scale(star, 0.85f * pop(phase(t, 0.05f * k, 0.05f * k + 0.4f)));
                star.transform.localPosition = new Vector3(0f, 1.1f + 0.12f * MathF.Sin(t * 5f + k), z);
                star.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 3f + k);
            }
            else show(star, false);
            // inside the combo every star bursts into two that fly up into the badge
            bool doubled = hit >= comboStart + 1e-3f;
            // The margin keeps the star that opens the combo from doubling, so only stars 3 to 6
            // send out a pair.
            for (int j = 0; j < 2; j++)
            {
                var twin = twins[2 * k + j];
                float f = phase(t, hit, hit + 0.45f);
                if (!doubled || f <= 0f || f >= 1f) { show(twin, false); continue; }
                float side = j == 0 ? -1f : 1f;
                // The half sine swings the pair apart and back to x = 0 while y climbs from 1.4 to
                // 3.2, just below the badge's centre at 3.3.
                var p = new Vector3(side * 0.9f * MathF.Sin(f * MathF.PI), BALL_RADIUS + 0.4f + 1.8f * easeOut(f), -0.2f);
                twin.transform.localPosition = p;
                twin.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, f * 8f);
                scale(twin, 0.5f * (1f - 0.5f * f));
            }
        }
        float inCombo = t >= comboStart && t < comboEnd ? 1f : 0f;
        float appear = pop(phase(t, comboStart, comboStart + 0.45f));
        float vanish = 1f - easeIn(phase(t, comboEnd - 0.3f, comboEnd));
        float s = inCombo * appear * vanish;
        var top = new Vector3(0f, BALL_RADIUS * 2f + 1.3f, 0f);
        badge.transform.localPosition = top + new Vector3(0f, 0.08f * MathF.Sin(t * 7f), 0f);
        badge.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.12f * MathF.Sin(t * 5f));
        scale(badge, 0.9f * s);
        // the combo window drains from full to empty
        float left = 1f - phase(t, comboStart, comboEnd - 0.3f);
        const float width = 1.8f;
        gaugeBack.transform.localPosition = top + new Vector3(0f, -0.72f, 0f);
        gaugeBack.transform.localScale = new Vector3(width * s, 0.14f * s, 0.05f);
        show(gaugeBack, s > 0.01f);
        // A cube shrinks about its middle, so the centre shifts by half the lost width to hold one
        // end still: with s = 1 and left = 0.5 the bar is 0.9 wide, centred at -0.45, and still
        // ends at -0.9. The lower z puts it in front of the track.
        gauge.transform.localPosition = top + new Vector3(-width * 0.5f * s * (1f - left), -0.72f, -0.05f);
        gauge.transform.localScale = new Vector3(width * left * s, 0.12f * s, 0.08f);
        show(gauge, s > 0.01f && left > 0.005f);
    }
}
