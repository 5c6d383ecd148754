namespace PowderRun.Tests.Fuzz;

/// <summary>
/// A small seeded mutator in the manner of the usual coverage fuzzers, without the coverage: each
/// input is a corpus sample changed by one to eight edits (bit flips, interesting bytes and numbers,
/// inserted, deleted, repeated or spliced ranges, and tokens of the format under test). The same seed
/// gives the same inputs, so a failure found once is found again.
/// </summary>
sealed class Mutator
{
    readonly Random rng;
    readonly byte[][] corpus;
    readonly byte[][] tokens;
    readonly int maxLength;

    static readonly byte[] interesting = { 0, 1, 0x7F, 0x80, 0xFF, 0xFE, 0x20, (byte)'"', (byte)'\\', (byte)'\n', (byte)'\r', 0xC0, 0xED, 0xF4 };
    static readonly int[] interestingInts = { 0, 1, -1, 2, 3, 8, 64, 65, 255, 256, 65536, int.MaxValue, int.MinValue, 0x7FFFFFFE, 1 << 20 };

    public Mutator(int seed, byte[][] corpus, byte[][] tokens, int maxLength)
    {
        if (corpus.Length == 0) throw new ArgumentException("the corpus is empty");
        rng = new Random(seed);
        this.corpus = corpus;
        this.tokens = tokens;
        this.maxLength = maxLength;
    }

    public byte[] next()
    {
        var data = new List<byte>(corpus[rng.Next(corpus.Length)]);
        int edits = 1 + rng.Next(8);
        for (int e = 0; e < edits; e++) edit(data);
        if (data.Count > maxLength) data.RemoveRange(maxLength, data.Count - maxLength);
        return data.ToArray();
    }

    void edit(List<byte> d)
    {
        int pos = d.Count == 0 ? 0 : rng.Next(d.Count);
        switch (rng.Next(10))
        {
            case 0: if (d.Count > 0) d[pos] ^= (byte)(1 << rng.Next(8)); break;
            case 1: if (d.Count > 0) d[pos] = interesting[rng.Next(interesting.Length)]; break;
            case 2: if (d.Count > 0) d[pos] = (byte)rng.Next(256); break;
            case 3: d.Insert(pos, (byte)rng.Next(256)); break;
            case 4:
                if (d.Count > 0) { int n = Math.Min(d.Count - pos, 1 + rng.Next(16)); d.RemoveRange(pos, n); }
                break;
            case 5:
                if (d.Count > 0)
                {
                    // a range repeated, up to a few times: deep nesting, long runs
                    int n = Math.Min(d.Count - pos, 1 + rng.Next(32));
                    var range = d.GetRange(pos, n);
                    int times = 1 + rng.Next(rng.Next(2) == 0 ? 4 : 64);
                    for (int t = 0; t < times && d.Count < maxLength; t++) d.InsertRange(pos, range);
                }
                break;
            case 6:
            {
                // a piece of another sample
                var other = corpus[rng.Next(corpus.Length)];
                if (other.Length == 0) break;
                int from = rng.Next(other.Length), n = Math.Min(other.Length - from, 1 + rng.Next(64));
                d.InsertRange(pos, new ArraySegment<byte>(other, from, n));
                break;
            }
            case 7:
            case 8:
                if (tokens.Length > 0) d.InsertRange(pos, tokens[rng.Next(tokens.Length)]);
                break;
            default:
                if (d.Count >= pos + 4)
                {
                    // a little-endian number overwritten: counts and sizes in binary formats
                    int v = interestingInts[rng.Next(interestingInts.Length)] + (rng.Next(3) - 1);
                    var b = BitConverter.GetBytes(v);
                    for (int i = 0; i < 4; i++) d[pos + i] = b[i];
                }
                break;
        }
    }
}
