namespace PowderRun.UI;

/// <summary>
/// The rewarded video's picture of the run's last seconds, seen from the side as a chase camera would:
/// the snow under the ball's way, the way already rolled as a line, the ball at its recorded size turning
/// as it rolls, and the crash marked where it happened (a red cross, flashing once the ball is there).
/// The view follows the ball; <see cref="viewMeters"/> of the mountain fit across it.
/// </summary>
public sealed class ReplayClipView : MeshGraphic
{
    const int BALL_SEGMENTS = 28;

    // scene configuration
    public ColorF snowColor = ColorF.fromHex("#EEF5FD");
    public ColorF snowEdgeColor = ColorF.fromHex("#B8CCE8");
    public ColorF trailColor = new(0.27f, 0.68f, 0.94f, 0.85f);
    public ColorF ballColor = ColorF.white;
    public ColorF ballShadeColor = ColorF.fromHex("#9FC3EA");
    public ColorF crashColor = ColorF.fromHex("#D64545");
    public float viewMeters = 46f;
    /// <summary>Where the ball sits across and up the view (0 … 1).</summary>
    public Vector2 ballAt = new(0.4f, 0.45f);

    ReplayClip? clip;
    float time;

    public ReplayClipView() => raycastTarget = false;

    /// <summary>The clip shown, at <paramref name="runTime"/> seconds of its run.</summary>
    public void show(ReplayClip? c, float runTime)
    {
        if (ReferenceEquals(c, clip) && runTime == time) return;
        clip = c;
        time = runTime;
        SetVerticesDirty();
    }

    /// <summary>Whether the ball has reached the crash.</summary>
    public bool atCrash => clip != null && time >= clip.seconds;

    /// <summary>The crash's place in the view's rectangle (for its label), or null without a clip.</summary>
    public Vector2? crashPoint
    {
        get
        {
            if (clip == null) return null;
            var (p, _, _) = clip.at(time);
            var last = clip.positions[^1];
            return toView(last.Z, last.Y, p, scale(rectTransform.rect.width));
        }
    }

    float scale(float width) => width / MathF.Max(1f, viewMeters);

    Vector2 toView(float z, float y, Vector3 ball, float s)
    {
        var r = rectTransform.rect;
        return new Vector2(r.x + r.width * ballAt.X + (z - ball.Z) * s, r.y + r.height * ballAt.Y + (y - ball.Y) * s);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var c = clip;
        var r = rectTransform.rect;
        if (c == null || r.width <= 0f || r.height <= 0f) return;
        float s = scale(r.width);
        var (ball, size, _) = c.at(time);
        float bottom = r.y;

        // the snow: down from the ground under each sample to the bottom of the view
        for (int i = 0; i + 1 < c.count; i++)
        {
            var a = toView(c.positions[i].Z, c.ground[i], ball, s);
            var b = toView(c.positions[i + 1].Z, c.ground[i + 1], ball, s);
            if (b.X < r.x || a.X > r.x + r.width) continue;
            trapezoid(vh, a, b, bottom, snowColor);
            segment(vh, a, b, 3f, snowEdgeColor);
        }
        // past the crash the mountain goes on as it fell before it
        {
            int back = Math.Max(0, c.count - 8);
            var l = c.positions[^1];
            float dz = l.Z - c.positions[back].Z;
            float fall = dz > 0.5f ? (c.ground[^1] - c.ground[back]) / dz : -0.3f;
            var a = toView(l.Z, c.ground[^1], ball, s);
            var b = toView(l.Z + viewMeters, c.ground[^1] + fall * viewMeters, ball, s);
            trapezoid(vh, a, b, bottom, snowColor);
            segment(vh, a, b, 3f, snowEdgeColor);
        }

        // the way already rolled, through the ball's centre
        float upTo = time / c.sampleSeconds;
        for (int i = 0; i + 1 < c.count && i < upTo; i++)
        {
            var a = toView(c.positions[i].Z, c.positions[i].Y, ball, s);
            var end = i + 1 <= upTo ? c.positions[i + 1] : ball;
            var b = toView(end.Z, end.Y, ball, s);
            segment(vh, a, b, 2.5f, trailColor);
        }

        // the crash: a red cross where the ball broke, pulsing once it is there
        var last = c.positions[^1];
        var x = toView(last.Z, last.Y, ball, s);
        float arm = 14f * (atCrash ? 1.3f + 0.25f * MathF.Sin(Time.unscaledTime * 10f) : 1f);
        segment(vh, x + new Vector2(-arm, -arm), x + new Vector2(arm, arm), 5f, crashColor);
        segment(vh, x + new Vector2(-arm, arm), x + new Vector2(arm, -arm), 5f, crashColor);

        // the ball, turned by the way it has rolled (one darker slice shows the turning)
        if (!atCrash)
        {
            var centre = toView(ball.Z, ball.Y, ball, s);
            float radius = MathF.Max(4f, (size + 0.5f) * 0.5f * s);
            float turn = -(ball.Z - c.positions[0].Z) / MathF.Max(0.1f, (size + 0.5f) * 0.5f);
            disc(vh, centre, radius, turn);
        }
    }

    void disc(VertexHelper vh, Vector2 centre, float radius, float turn)
    {
        var white = Color32.from(ballColor);
        var shade = Color32.from(ballShadeColor);
        int first = vh.currentVertCount;
        vh.AddVert(new Vector3(centre, 0f), white, Vector2.Zero);
        for (int k = 0; k <= BALL_SEGMENTS; k++)
        {
            float a = turn + k * MathF.Tau / BALL_SEGMENTS;
            // a quarter of the rim is shaded: the ball's turning shows
            var col = k % BALL_SEGMENTS < BALL_SEGMENTS / 4 ? shade : white;
            vh.AddVert(new Vector3(centre.X + radius * MathF.Cos(a), centre.Y + radius * MathF.Sin(a), 0f), col, Vector2.Zero);
        }
        for (int k = 0; k < BALL_SEGMENTS; k++) vh.AddTriangle(first, first + 1 + k, first + 2 + k);
    }

    static void trapezoid(VertexHelper vh, Vector2 a, Vector2 b, float bottom, ColorF color)
        => vh.addQuad(new Vector2(a.X, bottom), a, b, new Vector2(b.X, bottom), Color32.from(color));

    static void segment(VertexHelper vh, Vector2 a, Vector2 b, float width, ColorF color)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        var u = d / len;
        var p = new Vector2(-u.Y, u.X) * (width * 0.5f);
        var e = u * (width * 0.3f);
        vh.addQuad(a - e + p, b + e + p, b + e - p, a - e - p, Color32.from(color));
    }
}
