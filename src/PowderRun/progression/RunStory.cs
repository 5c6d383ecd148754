using System.Globalization;
using System.Text;

namespace PowderRun.Progression;

/// <summary>
/// What happened along one run, by distance: the ball's size and speed, the biome under it and the stars
/// taken, sampled every <see cref="step"/> units into buffers of a fixed size, and the marks of the boost's
/// end, smashed rocks, broken trees, the revive and the death. When the samples fill the buffer every
/// second one is dropped and the step doubles, so a run of any length fits and nothing is allocated
/// while it is recorded.
/// </summary>
public sealed class RunStory
{
    public const int CAPACITY = 256;
    public const int MARK_CAPACITY = 96;
    public const float FIRST_STEP = 4f;
    /// <summary>Biome ids counted per kind: 0 … BIOME_SLOTS − 1.</summary>
    public const int BIOME_SLOTS = 8;
    /// <summary>The most samples <see cref="encode"/> writes.</summary>
    public const int ENCODED_POINTS = 120;

    public enum Mark : byte { Boost, Rock, Tree, Revive, Death }

    public readonly float[] z = new float[CAPACITY];
    public readonly float[] size = new float[CAPACITY];
    public readonly float[] speed = new float[CAPACITY];
    /// <summary>The biome id under the ball at the sample, −1 where none is known.</summary>
    public readonly sbyte[] biome = new sbyte[CAPACITY];
    /// <summary>Stars taken since the previous sample.</summary>
    public readonly short[] stars = new short[CAPACITY];
    public int count { get; private set; }
    /// <summary>Distance between samples, units; doubles each time the buffer fills.</summary>
    public float step { get; private set; } = FIRST_STEP;

    public readonly float[] markZ = new float[MARK_CAPACITY];
    public readonly Mark[] markKind = new Mark[MARK_CAPACITY];
    public int markCount { get; private set; }

    /// <summary>Units rolled in each biome kind this run.</summary>
    public readonly float[] biomeMeters = new float[BIOME_SLOTS];
    /// <summary>Seconds rolled (paused time and the result screen do not count).</summary>
    public float seconds;
    public int starTotal, rocks, trees, revives;
    /// <summary>The furthest distance reached.</summary>
    public float endZ { get; private set; }

    float nextZ, speedSum;
    int speedN, pendingStars;
    bool started;

    public void reset()
    {
        count = 0;
        markCount = 0;
        step = FIRST_STEP;
        Array.Clear(biomeMeters);
        seconds = 0f;
        starTotal = rocks = trees = revives = 0;
        endZ = 0f;
        speedSum = 0f;
        speedN = pendingStars = 0;
        started = false;
    }

    /// <summary>One step of the run: the ball at <paramref name="atZ"/> after moving <paramref name="dz"/> in <paramref name="dt"/> seconds.</summary>
    public void add(float atZ, float dz, float dt, float ballSize, float ballSpeed, int biomeId, int newStars)
    {
        if (!float.IsFinite(atZ) || !float.IsFinite(ballSize) || !float.IsFinite(ballSpeed)) return;
        seconds += dt;
        if (dz > 0f && (uint)biomeId < BIOME_SLOTS) biomeMeters[biomeId] += dz;
        if (newStars > 0) { starTotal += newStars; pendingStars += newStars; }
        speedSum += ballSpeed;
        speedN++;
        if (atZ > endZ) endZ = atZ;
        if (!started)
        {
            started = true;
            push(atZ, ballSize, ballSpeed, biomeId);
            return;
        }
        if (atZ >= nextZ) push(atZ, ballSize, speedSum / speedN, biomeId);
    }

    /// <summary>Closes the run at the ball's last place, so the lines reach the death.</summary>
    public void finish(float atZ, float ballSize, int biomeId)
    {
        if (!started || !float.IsFinite(atZ)) return;
        if (count > 0 && z[count - 1] >= atZ) return;
        push(atZ, ballSize, speedN > 0 ? speedSum / speedN : 0f, biomeId);
    }

    public void mark(Mark kind, float atZ)
    {
        if (kind == Mark.Rock) rocks++;
        else if (kind == Mark.Tree) trees++;
        else if (kind == Mark.Revive) revives++;
        if (!float.IsFinite(atZ)) return;
        // a full list keeps its last place for the revive and the death
        if (markCount == MARK_CAPACITY)
        {
            if (kind is Mark.Rock or Mark.Tree or Mark.Boost) return;
            markCount--;
        }
        markZ[markCount] = atZ;
        markKind[markCount] = kind;
        markCount++;
    }

    void push(float atZ, float ballSize, float ballSpeed, int biomeId)
    {
        if (count == CAPACITY) halve();
        z[count] = atZ;
        size[count] = ballSize;
        speed[count] = ballSpeed;
        biome[count] = (sbyte)Math.Clamp(biomeId, -1, sbyte.MaxValue);
        stars[count] = (short)Math.Min(pendingStars, short.MaxValue);
        count++;
        pendingStars = 0;
        speedSum = 0f;
        speedN = 0;
        nextZ = atZ + step;
    }

    // keeps the first sample, every second one after it and the last; a dropped sample's stars go to the next kept one
    void halve()
    {
        int n = 1, carry = 0;
        for (int i = 1; i < count; i++)
        {
            carry += stars[i];
            if (i % 2 != 0 && i != count - 1) continue;
            z[n] = z[i]; size[n] = size[i]; speed[n] = speed[i]; biome[n] = biome[i];
            stars[n] = (short)Math.Min(carry, short.MaxValue);
            carry = 0;
            n++;
        }
        count = n;
        step *= 2f;
    }

    /// <summary>
    /// The size and speed lines as a short text for the store ("z:size:speed" joined with ";", one decimal),
    /// at most <see cref="ENCODED_POINTS"/> points spread over the run.
    /// </summary>
    public string encode()
    {
        var sb = new StringBuilder();
        int n = count;
        int points = Math.Min(n, ENCODED_POINTS);
        for (int k = 0; k < points; k++)
        {
            int i = points == 1 ? 0 : (int)Math.Round(k * (n - 1) / (double)(points - 1));
            if (k > 0) sb.Append(';');
            sb.Append(z[i].ToString("0.#", CultureInfo.InvariantCulture)).Append(':')
              .Append(size[i].ToString("0.#", CultureInfo.InvariantCulture)).Append(':')
              .Append(speed[i].ToString("0.#", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>A line read back from <see cref="encode"/>: points in rising distance.</summary>
    public sealed record Line(float[] z, float[] size, float[] speed)
    {
        public int count => z.Length;
        public float endZ => z.Length > 0 ? z[^1] : 0f;
    }

    /// <summary>Reads an encoded line; null for an empty or damaged text (a point out of order, a bad number).</summary>
    public static Line? decode(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split(';');
        if (parts.Length > ENCODED_POINTS * 4) return null;
        var zs = new float[parts.Length];
        var ss = new float[parts.Length];
        var vs = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var f = parts[i].Split(':');
            if (f.Length != 3
                || !float.TryParse(f[0], NumberStyles.Float, CultureInfo.InvariantCulture, out zs[i])
                || !float.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out ss[i])
                || !float.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out vs[i]))
                return null;
            if (!float.IsFinite(zs[i]) || !float.IsFinite(ss[i]) || !float.IsFinite(vs[i])) return null;
            if (i > 0 && zs[i] < zs[i - 1]) return null;
        }
        return new Line(zs, ss, vs);
    }
}
