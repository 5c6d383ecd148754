using PowderRun.Player;
using System.Buffers.Binary;
using System.IO.Compression;

namespace PowderRun.Replay;

/// <summary>
/// The replay file: the magic "PRRP", a format version (little-endian u16), the CRC-32 and the length
/// of the body (u32 each), then the body, deflate-compressed. The body holds the seed and the settings,
/// the result, the steering codes, the events and the samples. A file with another magic, a version
/// newer than <see cref="VERSION"/>, a wrong checksum or length, or a body that does not read back is
/// refused with a <see cref="ReplayFileException"/>.
/// </summary>
public static class ReplayFile
{
    public const int VERSION = 1;
    public const string EXTENSION = ".prr";
    static ReadOnlySpan<byte> magic => "PRRP"u8;
    const int HEADER = 4 + 2 + 4 + 4;
    /// <summary>No replay is larger: an hour of play is well under a megabyte.</summary>
    public const int MAX_FILE_BYTES = 16 << 20;
    const int MAX_COUNT = 10_000_000;

    public static byte[] write(RunRecord r)
    {
        var raw = new MemoryStream();
        using (var w = new BinaryWriter(raw, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(r.seed);
            w.Write(r.sensitivity);
            w.Write((byte)r.skillLevels.Length);
            w.Write(r.skillLevels);
            w.Write(r.recordedUnixSeconds);
            var res = r.result;
            w.Write(r.finished);
            w.Write(res.meters);
            w.Write(res.stars);
            w.Write(res.size);
            w.Write(res.deathStep);
            w.Write(res.deathPosition.X); w.Write(res.deathPosition.Y); w.Write(res.deathPosition.Z);
            w.Write(res.revived);
            w.Write7BitEncodedInt(r.steering.Count);
            for (int i = 0; i < r.steering.Count; i++) w.Write(r.steering[i]);
            w.Write7BitEncodedInt(r.events.Count);
            for (int i = 0; i < r.events.Count; i++)
            {
                w.Write7BitEncodedInt(r.events[i].step);
                w.Write((byte)r.events[i].kind);
            }
            w.Write7BitEncodedInt(r.samples.Count);
            for (int i = 0; i < r.samples.Count; i++)
            {
                var s = r.samples[i];
                w.Write(s.position.X); w.Write(s.position.Y); w.Write(s.position.Z); w.Write(s.size);
            }
        }
        var body = new MemoryStream();
        using (var z = new DeflateStream(body, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        var packed = body.ToArray();
        var file = new byte[HEADER + packed.Length];
        magic.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), VERSION);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(6), Crc32.of(packed));
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(10), (uint)packed.Length);
        packed.CopyTo(file, HEADER);
        return file;
    }

    public static RunRecord read(ReadOnlySpan<byte> file)
    {
        if (file.Length < HEADER || !file[..4].SequenceEqual(magic)) throw new ReplayFileException("not a Powder Run replay");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        if (version > VERSION) throw new ReplayFileException($"made by a newer version of the game (replay format {version}; this one reads up to {VERSION})");
        if (version < 1) throw new ReplayFileException("damaged (format version 0)");
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(file[6..]);
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(file[10..]);
        var packed = file[HEADER..];
        if (length != packed.Length) throw new ReplayFileException($"damaged (cut short or lengthened: {packed.Length} bytes of {length})");
        if (Crc32.of(packed) != crc) throw new ReplayFileException("damaged (checksum does not match)");
        try
        {
            using var z = new DeflateStream(new MemoryStream(packed.ToArray()), CompressionMode.Decompress);
            using var r = new BinaryReader(z);
            var rec = new RunRecord
            {
                seed = r.ReadInt32(),
                sensitivity = r.ReadSingle(),
            };
            rec.skillLevels = r.ReadBytes(r.ReadByte());
            rec.recordedUnixSeconds = r.ReadInt64();
            rec.finished = r.ReadBoolean();
            int meters = r.ReadInt32(), stars = r.ReadInt32();
            float size = r.ReadSingle();
            int deathStep = r.ReadInt32();
            var death = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            rec.result = new RunResult(meters, stars, size, deathStep, death, r.ReadBoolean());
            if (!float.IsFinite(rec.sensitivity) || rec.sensitivity < 0f || rec.sensitivity > 1f || deathStep < 0)
                throw new ReplayFileException("damaged (settings out of range)");
            int n = count(r);
            for (int i = 0; i < n; i++) rec.steering.Add(r.ReadSByte());
            n = count(r);
            for (int i = 0; i < n; i++)
            {
                int step = r.Read7BitEncodedInt();
                var kind = (RunEvent)r.ReadByte();
                if (step < 0 || !Enum.IsDefined(kind)) throw new ReplayFileException("damaged (an unknown event)");
                rec.events.Add((step, kind));
            }
            n = count(r);
            for (int i = 0; i < n; i++)
            {
                var p = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                rec.samples.Add(new RunSample(p, r.ReadSingle()));
            }
            return rec;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException or IOException)
        {
            throw new ReplayFileException("damaged (its contents end early or do not read back)", e);
        }
    }

    static int count(BinaryReader r)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > MAX_COUNT) throw new ReplayFileException("damaged (a list of " + n + " entries)");
        return n;
    }

    /// <summary>Reads a replay file; any failure, a missing or unreadable file included, is a <see cref="ReplayFileException"/>.</summary>
    public static RunRecord load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFileException("no such file");
            if (info.Length > MAX_FILE_BYTES) throw new ReplayFileException("too large for a replay (" + info.Length + " bytes)");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException("cannot be read: " + e.Message, e);
        }
        return read(bytes);
    }

    /// <summary>Writes the file through a temporary one, so that a crash leaves the old file or the new one, never half of one.</summary>
    public static void save(RunRecord r, string path)
    {
        var tmp = path + ".tmp";
        try
        {
            File.WriteAllBytes(tmp, write(r));
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // a full disk leaves no half-written file behind
            try { File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
