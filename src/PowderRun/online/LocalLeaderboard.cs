using System.Globalization;
using System.Text;

namespace PowderRun.Online;

/// <summary>
/// One leaderboard kept on this machine: the best scores, highest first, stored in the key-value store
/// as one compact value ("score@unixSeconds" entries joined with ";"). A damaged value loses only the
/// entries that cannot be read.
/// </summary>
public sealed class LocalLeaderboard
{
    public readonly record struct Entry(long score, long unixSeconds);

    public const int DEFAULT_CAPACITY = 10;

    public readonly string id;
    public readonly int capacity;
    readonly Func<long> clock;
    readonly List<Entry> entries = new();

    public string storeKey => "leaderboard_" + id;

    /// <summary>The best entries, highest score first; equal scores in the order they were reached.</summary>
    public IReadOnlyList<Entry> top => entries;

    public LocalLeaderboard(string id, int capacity = DEFAULT_CAPACITY, Func<long>? clock = null)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "a leaderboard keeps at least one entry");
        this.id = id;
        this.capacity = capacity;
        this.clock = clock ?? unixNow;
        load();
    }

    static long unixNow() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    void load()
    {
        entries.Clear();
        string stored = Prefs.GetString(storeKey, "");
        if (stored.Length == 0) return;
        int bad = 0;
        foreach (var piece in stored.Split(';'))
        {
            int at = piece.IndexOf('@');
            if (at > 0
                && long.TryParse(piece.AsSpan(0, at), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long score)
                && long.TryParse(piece.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out long when))
                entries.Add(new Entry(score, when));
            else bad++;
        }
        // a hand-edited value may be out of order or too long; the stable sort keeps the order of equal scores
        var sorted = entries.OrderByDescending(static e => e.score).Take(capacity).ToList();
        entries.Clear();
        entries.AddRange(sorted);
        if (bad > 0) Log.Line("Leaderboard " + id + ": " + bad + " unreadable entries dropped, " + entries.Count + " kept");
    }

    /// <summary>Records a score; returns its rank (1 = best) or 0 when it did not make the board.</summary>
    public int submit(long score)
    {
        // after every entry with a score at least as high: an equal score does not push an older one down
        int i = 0;
        while (i < entries.Count && entries[i].score >= score) i++;
        if (i >= capacity) return 0;
        entries.Insert(i, new Entry(score, clock()));
        if (entries.Count > capacity) entries.RemoveAt(entries.Count - 1);
        save();
        return i + 1;
    }

    void save()
    {
        var sb = new StringBuilder(entries.Count * 20);
        for (int i = 0; i < entries.Count; i++)
        {
            if (i > 0) sb.Append(';');
            sb.Append(entries[i].score.ToString(CultureInfo.InvariantCulture)).Append('@').Append(entries[i].unixSeconds.ToString(CultureInfo.InvariantCulture));
        }
        Prefs.SetString(storeKey, sb.ToString());
    }
}
