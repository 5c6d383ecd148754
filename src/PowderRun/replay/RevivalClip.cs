using PowderRun.Player;
using PowderRun.UI;

namespace PowderRun.Replay;

/// <summary>The rewarded video's clip: the last seconds before a run's crash, cut from the run's record.</summary>
public static class RevivalClip
{
    static readonly int terrainMask = LayerMask.GetMask("Terrain");

    /// <summary>
    /// The last <paramref name="seconds"/> of <paramref name="r"/> up to its crash (fewer for a shorter run),
    /// with the ground under each sample from <paramref name="groundAt"/> (the ball's bottom where it gives
    /// none); null for a record that has not ended or holds no way to show.
    /// </summary>
    public static ReplayClip? cut(RunRecord? r, float seconds, Func<Vector3, float?> groundAt)
    {
        if (r == null || r.samples.Count < 2 || r.result.deathStep <= 0) return null;
        int end = Math.Min(r.samples.Count - 1, r.result.deathStep / RunRecord.SAMPLE_EVERY);
        float sampleSeconds = RunRecord.SAMPLE_EVERY * Time.FIXED_STEP;
        int span = Math.Max(1, (int)MathF.Ceiling(MathF.Max(0f, seconds) / sampleSeconds));
        int start = Math.Max(0, end - span);
        // a revive starts over at a safe spot: the clip begins after the jump
        for (int i = end; i > start; i--)
            if (Vector3.Distance(r.samples[i].position, r.samples[i - 1].position) > 20f) { start = i; break; }
        int n = end - start + 1;
        if (n < 2) return null;
        var positions = new Vector3[n];
        var sizes = new float[n];
        var ground = new float[n];
        for (int i = 0; i < n; i++)
        {
            var s = r.samples[start + i];
            positions[i] = s.position;
            sizes[i] = s.size;
            float bottom = s.position.Y - (s.size + 0.5f) / 2f;
            ground[i] = groundAt(s.position) is float g && float.IsFinite(g) && g <= s.position.Y + 0.5f ? g : bottom;
        }
        return new ReplayClip(positions, sizes, ground, sampleSeconds, (int)positions[0].Z, r.result.meters);
    }

    /// <summary>The terrain straight below <paramref name="p"/>, where that row is still built.</summary>
    public static float? terrainBelow(Vector3 p)
        => Physics.Raycast(p + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 200f, terrainMask) ? hit.point.Y : null;
}
