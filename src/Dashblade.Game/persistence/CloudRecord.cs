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
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write(record.Count);
            foreach (var (k, v) in record) { w.Write(k); w.Write(v); }
        }
        return ms.ToArray();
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
