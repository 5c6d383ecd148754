/*
 * Converts a terrain triangulation between arrays and a compact byte layout. The write method
 * emits fields in exactly the sequence read consumes, so the two must change together; toBytes is
 * write into a memory buffer. Checking happens in read, which calls the constructor last; the
 * constructor itself accepts whatever it is given.
 */
namespace PowderRun.World;

/// <summary>
/// The terrain template file in memory, and its binary form (little-endian): N, V, V × (x, y),
/// T, T × (a, b, c), where a triangle index k·V + i names vertex i shifted by neighbour offset k.
/// </summary>
public sealed class TriangleTemplate
{
    public readonly int coverSize;
    public readonly Vector2[] vertices;
    public readonly (int a, int b, int c)[] triangles;

    public TriangleTemplate(int coverSize, Vector2[] vertices, (int a, int b, int c)[] triangles)
    {
        this.coverSize = coverSize;
        this.vertices = vertices;
        this.triangles = triangles;
    }

    public void write(Stream stream)
    {
        // Disposing the writer flushes it but leaves the caller's stream open.
        using var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write(coverSize);
        w.Write(vertices.Length);
        foreach (var v in vertices) { w.Write(v.X); w.Write(v.Y); }
        w.Write(triangles.Length);
        foreach (var (a, b, c) in triangles) { w.Write(a); w.Write(b); w.Write(c); }
    }

    public byte[] toBytes()
    {
        using var ms = new MemoryStream();
        write(ms);
        return ms.ToArray();
    }

    /// <summary>Parses and checks a template; any fault raises <see cref="InvalidDataException"/> naming the file.</summary>
    public static TriangleTemplate read(byte[] data, string fileName)
    {
        using var r = new BinaryReader(new MemoryStream(data, writable: false));
        try
        {
            int n = r.ReadInt32();
            if (n < 1 || n > 64) throw new InvalidDataException(fileName + ": cover size " + n + " is not between 1 and 64");
            int v = r.ReadInt32();
            // A vertex takes 8 bytes, so in a 100-byte file a count of 13 fails here (104 > 100),
            // before the array is allocated; the long product cannot overflow.
            if (v < 3 || (long)v * 8 > data.Length) throw new InvalidDataException(fileName + ": vertex count " + v + " does not fit the file (" + data.Length + " bytes)");
            var verts = new Vector2[v];
            for (int i = 0; i < v; i++)
            {
                var p = new Vector2(r.ReadSingle(), r.ReadSingle());
                // The negated form also rejects NaN, which fails every comparison.
                if (!(p.X >= 0f && p.X < 1f && p.Y >= 0f && p.Y < 1f))
                    throw new InvalidDataException(fileName + ": vertex " + i + " at " + p + " lies outside the unit square");
                verts[i] = p;
            }
            int t = r.ReadInt32();
            if (t < 0 || (long)t * 12 > data.Length) throw new InvalidDataException(fileName + ": triangle count " + t + " does not fit the file (" + data.Length + " bytes)");
            var tris = new (int, int, int)[t];
            // Nine copies of each vertex can be named: with v = 100, index 205 is vertex 5 under
            // offset k = 2.
            int maxIndex = 9 * v;
            for (int i = 0; i < t; i++)
            {
                int a = r.ReadInt32(), b = r.ReadInt32(), c = r.ReadInt32();
                // As unsigned numbers, negative indices become huge, so one comparison covers both
                // ends.
                if ((uint)a >= (uint)maxIndex || (uint)b >= (uint)maxIndex || (uint)c >= (uint)maxIndex)
                    throw new InvalidDataException(fileName + ": triangle " + i + " names a vertex outside 0 … " + (maxIndex - 1));
                tris[i] = (a, b, c);
            }
            return new TriangleTemplate(n, verts, tris);
        }
        catch (EndOfStreamException e)
        {
            // The count checks use the whole file length, header included, so a slightly short
            // file passes them and is caught here.
            throw new InvalidDataException(fileName + ": the file ends early (" + data.Length + " bytes); it is truncated or not a terrain template", e);
        }
    }
}
