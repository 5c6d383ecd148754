/*
 * Computes the checksum one byte at a time through a 256-entry table built once.
 */
namespace PowderRun.Replay;

/// <summary>The common CRC-32 (polynomial 0xEDB88320), the checksum of a replay file's body.</summary>
public static class Crc32
{
    static readonly uint[] table = makeTable();

    static uint[] makeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            // One shift per bit of the index; entry 0 stays 0.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint of(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        for (int i = 0; i < data.Length; i++) c = table[(c ^ data[i]) & 0xFF] ^ (c >> 8);
        // Empty data gives 0: the initial ones are inverted back.
        return c ^ 0xFFFFFFFFu;
    }
}
