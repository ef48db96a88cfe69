using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Dashblade.Engine.Core;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Replays;

/// <summary>A recorded run: what it started from (build, seed, level, the saved values that shape play),
/// every input event with its frame, each frame's length for window runs, checkpoints of the round's state
/// to find where a playback parts from the recording, and the run summary at the end.
///
/// On disk: "DBRP", the format version (two bytes, outside the checksum so an old file is named as old, not
/// as damaged), the body compressed with Brotli, and a SHA-256 of everything before it.</summary>
public enum ReplayKind : byte
{
    /// <summary>A whole run, from its first scene (<c>--record</c>).</summary>
    Run = 1,
    /// <summary>One visit to the endless arena, kept among the best runs.</summary>
    EndlessRound = 2,
}

public sealed class ReplayFile
{
    public const ushort FormatVersion = 2; // 2: the service profile
    static ReadOnlySpan<byte> Magic => "DBRP"u8;
    /// <summary>Longest replay file read: a very long endless run is a few hundred kB.</summary>
    public const int MaxFileBytes = 32 << 20;

    public string BuildId = "";
    public ReplayKind Kind;
    public int Seed;
    /// <summary>The scene the recording starts with, and its level (0 for the menu).</summary>
    public string SceneName = "";
    public int Level;
    /// <summary>The clock at the instant the scene began to build.</summary>
    public Time.State Clock;
    /// <summary>Whether each frame's length is stored (window runs); headless runs use 1/60 s throughout.</summary>
    public bool HasFrameLengths;
    /// <summary>The services the run had (whether adverts and packs were on offer).</summary>
    public Launch.ServiceProfile Services = Launch.ServiceProfile.StandIn;
    public float FixedFrameSeconds = 1f / 60f;
    public readonly List<KeyValuePair<string, SaveStoreValue>> SavedValues = new();
    public readonly List<ReplayEvent> Events = new();
    public readonly List<float> FrameLengths = new();
    public readonly List<ReplayCheckpoint> Checkpoints = new();
    public long FrameCount;
    public string Summary = "";
    /// <summary>When the run was recorded (UTC), for the replay list.</summary>
    public DateTime RecordedUtc;
    /// <summary>The round's survival time in milliseconds (endless runs; 0 otherwise).</summary>
    public long ScoreMs;
    /// <summary>The frame the kept round began at (a watcher skips what came before: earlier rounds of the
    /// same visit to the arena, and the intro).</summary>
    public long StartFrame;

    public float FrameLength(long frame) =>
        HasFrameLengths && frame < FrameLengths.Count ? FrameLengths[(int)frame] : FixedFrameSeconds;

    // ---- writing ----

    public byte[] ToBytes()
    {
        var body = new MemoryStream();
        using (var z = new BrotliStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(z, Encoding.UTF8, leaveOpen: true))
            WriteBody(w);
        var all = new MemoryStream();
        all.Write(Magic);
        all.WriteByte((byte)(FormatVersion & 0xff));
        all.WriteByte((byte)(FormatVersion >> 8));
        body.Position = 0;
        body.CopyTo(all);
        var hash = SHA256.HashData(all.GetBuffer().AsSpan(0, (int)all.Length));
        all.Write(hash);
        return all.ToArray();
    }

    void WriteBody(BinaryWriter w)
    {
        w.Write(BuildId);
        w.Write((byte)Kind);
        w.Write(Seed);
        w.Write(SceneName);
        w.Write(Level);
        w.Write(Clock.TimeScale); w.Write(Clock.Time); w.Write(Clock.FixedTime); w.Write(Clock.UnscaledTime);
        w.Write(Clock.Realtime); w.Write(Clock.FrameCount); w.Write(Clock.FixedStepCount); w.Write(Clock.Accumulator);
        w.Write(HasFrameLengths);
        w.Write(FixedFrameSeconds);
        w.Write(RecordedUtc.ToBinary());
        w.Write(ScoreMs);
        w.Write7BitEncodedInt64(StartFrame);
        w.Write((byte)Services);
        w.Write7BitEncodedInt(SavedValues.Count);
        foreach (var (k, v) in SavedValues)
        {
            w.Write(k);
            v.Write(w);
        }
        w.Write7BitEncodedInt64(FrameCount);
        // Events: the frame as a step from the previous event's; positions exactly, each as its bits XOR
        // the previous position's (a pointer that stays put costs a byte).
        w.Write7BitEncodedInt(Events.Count);
        long lastFrame = 0;
        uint lx = 0, ly = 0;
        foreach (var e in Events)
        {
            w.Write7BitEncodedInt64(e.Frame - lastFrame);
            lastFrame = e.Frame;
            w.Write((byte)e.Kind);
            if (e.Kind.HasPosition())
            {
                uint x = BitConverter.SingleToUInt32Bits(e.X), y = BitConverter.SingleToUInt32Bits(e.Y);
                w.Write7BitEncodedInt((int)(x ^ lx)); w.Write7BitEncodedInt((int)(y ^ ly));
                lx = x; ly = y;
            }
            else w.Write7BitEncodedInt(e.Code);
        }
        if (HasFrameLengths)
        {
            // Each length as its bits XOR the previous one's: equal neighbours cost a byte.
            w.Write7BitEncodedInt(FrameLengths.Count);
            uint last = 0;
            foreach (var f in FrameLengths)
            {
                uint bits = BitConverter.SingleToUInt32Bits(f);
                w.Write7BitEncodedInt((int)(bits ^ last));
                last = bits;
            }
        }
        w.Write7BitEncodedInt(Checkpoints.Count);
        foreach (var c in Checkpoints) c.Write(w);
        w.Write(Summary);
    }

    // ---- reading ----

    /// <summary>Reads a replay; null with the reason when it cannot be played by this build.</summary>
    public static ReplayFile? TryParse(ReadOnlySpan<byte> bytes, string expectedBuildId, out string reason)
    {
        if (bytes.Length < 6 + 32 || !bytes[..4].SequenceEqual(Magic))
        {
            reason = "not a Dashblade replay";
            return null;
        }
        int version = bytes[4] | (bytes[5] << 8);
        if (version != FormatVersion)
        {
            reason = $"made in replay format {version}; this build plays format {FormatVersion} only";
            return null;
        }
        var hash = SHA256.HashData(bytes[..^32]);
        if (!hash.AsSpan().SequenceEqual(bytes[^32..]))
        {
            reason = "the file is damaged or cut short (its checksum does not match)";
            return null;
        }
        var f = new ReplayFile();
        try
        {
            using var z = new BrotliStream(new MemoryStream(bytes[6..^32].ToArray()), CompressionMode.Decompress);
            using var r = new BinaryReader(z, Encoding.UTF8);
            f.ReadBody(r);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or EndOfStreamException
                                     or ArgumentException or OverflowException or InvalidOperationException)
        {
            reason = "the file is damaged (" + e.Message + ")";
            return null;
        }
        if (f.BuildId != expectedBuildId)
        {
            reason = $"recorded by another build of the game ({f.BuildId}); this is build {expectedBuildId}";
            return null;
        }
        reason = "";
        return f;
    }

    void ReadBody(BinaryReader r)
    {
        BuildId = r.ReadString();
        Kind = (ReplayKind)r.ReadByte();
        if (!Enum.IsDefined(Kind)) throw new InvalidDataException("bad replay kind");
        Seed = r.ReadInt32();
        SceneName = r.ReadString();
        Level = r.ReadInt32();
        Clock = new Time.State(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
            r.ReadInt32(), r.ReadInt32(), r.ReadSingle());
        HasFrameLengths = r.ReadBoolean();
        FixedFrameSeconds = r.ReadSingle();
        if (!(FixedFrameSeconds > 0f && FixedFrameSeconds < 1f)) throw new InvalidDataException("bad frame length");
        RecordedUtc = DateTime.FromBinary(r.ReadInt64());
        ScoreMs = r.ReadInt64();
        StartFrame = r.Read7BitEncodedInt64();
        Services = (Launch.ServiceProfile)r.ReadByte();
        if (!Enum.IsDefined(Services)) throw new InvalidDataException("unknown service profile");
        int values = Count(r, 1000);
        for (int i = 0; i < values; i++)
        {
            string k = r.ReadString();
            var v = SaveStoreValue.Read(r);
            SavedValues.Add(new(k, v));
        }
        FrameCount = r.Read7BitEncodedInt64();
        if (FrameCount < 0) throw new InvalidDataException("bad frame count");
        int events = Count(r, 50_000_000);
        long frame = 0;
        uint x = 0, y = 0;
        for (int i = 0; i < events; i++)
        {
            long step = r.Read7BitEncodedInt64();
            if (step < 0) throw new InvalidDataException("events out of order");
            frame += step;
            var kind = (ReplayEventKind)r.ReadByte();
            if (!Enum.IsDefined(kind)) throw new InvalidDataException("bad event kind");
            var e = new ReplayEvent { Frame = frame, Kind = kind };
            if (kind.HasPosition())
            {
                x ^= (uint)r.Read7BitEncodedInt(); y ^= (uint)r.Read7BitEncodedInt();
                e.X = BitConverter.UInt32BitsToSingle(x); e.Y = BitConverter.UInt32BitsToSingle(y);
                if (!float.IsFinite(e.X) || !float.IsFinite(e.Y)) throw new InvalidDataException("bad position");
            }
            else e.Code = r.Read7BitEncodedInt();
            Events.Add(e);
        }
        if (HasFrameLengths)
        {
            int n = Count(r, 100_000_000);
            uint last = 0;
            for (int i = 0; i < n; i++)
            {
                last ^= (uint)r.Read7BitEncodedInt();
                float f = BitConverter.UInt32BitsToSingle(last);
                if (!(f >= 0f && f < 10f)) throw new InvalidDataException("bad frame length");
                FrameLengths.Add(f);
            }
        }
        int checkpoints = Count(r, 10_000_000);
        for (int i = 0; i < checkpoints; i++) Checkpoints.Add(ReplayCheckpoint.Read(r));
        Summary = r.ReadString();
        if (StartFrame < 0 || StartFrame > FrameCount) throw new InvalidDataException("bad start frame");
    }

    static int Count(BinaryReader r, int max)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > max) throw new InvalidDataException("bad count");
        return n;
    }

    // ---- files ----

    /// <summary>Reads a replay file: only a regular file of a sane size; null with the reason otherwise. A replay
    /// the game kept in its data folder (<paramref name="kept"/>) is read only when it is a plain file (a pipe
    /// or a link planted there would hang the menu or read what is not ours).</summary>
    public static ReplayFile? TryLoad(string path, string expectedBuildId, out string reason, bool kept = false)
    {
        if (kept)
        {
            var bytes = SaveStoreDisk.ReadCapped(path, MaxFileBytes, out reason, out _);
            return bytes == null ? null : TryParse(bytes, expectedBuildId, out reason);
        }
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { reason = "no such file"; return null; }
            if (info.Length > MaxFileBytes) { reason = "too large to be a replay"; return null; }
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (!s.CanSeek || s.Length > MaxFileBytes) { reason = "not a regular file"; return null; }
            var bytes = new byte[s.Length];
            s.ReadExactly(bytes);
            return TryParse(bytes, expectedBuildId, out reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "cannot read it: " + e.Message;
            return null;
        }
    }

    /// <summary>Writes the replay through a fresh temporary file and a rename.</summary>
    public void Save(string path) => SaveStoreFile.WriteAtomic(path, ToBytes());
}
