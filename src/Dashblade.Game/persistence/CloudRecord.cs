using System.Text;

namespace Dashblade.Game.Persistence;

/// <summary>The byte form of the cloud record: "ZKSD", a version byte, the entry count, then each key and
/// its int32 value in the record's order.</summary>
public static class CloudRecord
{
    static readonly byte[] Magic = "ZKSD"u8.ToArray();
    const byte Version = 1;
    const int MaxEntries = 256;

    public static byte[] ToBytes(Dictionary<string, int> record)
    {
        // Sized first and written straight into the one array: each key as a binary writer writes a string
        // (its UTF-8 byte count as a 7-bit encoded number, then the bytes), then its value, little-endian.
        int size = Magic.Length + 1 + 4;
        foreach (var (k, _) in record)
        {
            int n = Encoding.UTF8.GetByteCount(k);
            size += SevenBitSize(n) + n + 4;
        }
        var bytes = new byte[size];
        var at = bytes.AsSpan();
        Magic.CopyTo(at);
        at[Magic.Length] = Version;
        at = at[(Magic.Length + 1)..];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(at, record.Count);
        at = at[4..];
        foreach (var (k, v) in record)
        {
            int n = Encoding.UTF8.GetByteCount(k);
            for (uint u = (uint)n; ; u >>= 7)
            {
                if (u < 0x80) { at[0] = (byte)u; at = at[1..]; break; }
                at[0] = (byte)(u | 0x80);
                at = at[1..];
            }
            at = at[Encoding.UTF8.GetBytes(k, at)..];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(at, v);
            at = at[4..];
        }
        return bytes;
    }

    static int SevenBitSize(int n)
    {
        int size = 1;
        for (uint u = (uint)n; u >= 0x80; u >>= 7) size++;
        return size;
    }

    /// <summary>The record, or null for anything that is not exactly one (never throws).</summary>
    public static Dictionary<string, int>? FromBytes(byte[]? data)
    {
        if (data == null || data.Length < Magic.Length + 5 || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic) || data[Magic.Length] != Version)
            return null;
        try
        {
            using var r = new BinaryReader(new MemoryStream(data, Magic.Length + 1, data.Length - Magic.Length - 1), Encoding.UTF8);
            int n = r.ReadInt32();
            if (n < 0 || n > MaxEntries) return null;
            var d = new Dictionary<string, int>(n);
            for (int i = 0; i < n; i++)
            {
                var k = r.ReadString();
                var v = r.ReadInt32();
                if (!d.TryAdd(k, v)) return null; // a key twice is not a map
            }
            return r.BaseStream.Position == r.BaseStream.Length ? d : null;
        }
        catch (Exception)
        {
            // The one caught conversion failure: whatever the bytes are, the answer is "no record".
            return null;
        }
    }
}
