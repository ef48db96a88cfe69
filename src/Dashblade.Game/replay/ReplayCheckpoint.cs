namespace Dashblade.Game.Replays;

/// <summary>A few numbers of the round's state at one frame, stored every second of a recording, so a
/// playback that parts from it says where and in what.</summary>
public struct ReplayCheckpoint
{
    public long Frame;
    public int Scene, Clock, Spawned, Kills, Souls, Health;
    public float NinjaX, NinjaZ;

    public static readonly string[] FieldNames = { "scene", "clock", "enemiesSpawned", "kills", "souls", "ninjaHealth", "ninjaX", "ninjaZ" };

    /// <summary>The first field that differs from another checkpoint's, or null when they agree.</summary>
    public readonly string? FirstDifference(in ReplayCheckpoint o)
    {
        if (Scene != o.Scene) return FieldNames[0];
        if (Clock != o.Clock) return FieldNames[1];
        if (Spawned != o.Spawned) return FieldNames[2];
        if (Kills != o.Kills) return FieldNames[3];
        if (Souls != o.Souls) return FieldNames[4];
        if (Health != o.Health) return FieldNames[5];
        if (BitConverter.SingleToInt32Bits(NinjaX) != BitConverter.SingleToInt32Bits(o.NinjaX)) return FieldNames[6];
        if (BitConverter.SingleToInt32Bits(NinjaZ) != BitConverter.SingleToInt32Bits(o.NinjaZ)) return FieldNames[7];
        return null;
    }

    internal readonly void Write(BinaryWriter w)
    {
        w.Write7BitEncodedInt64(Frame);
        w.Write(Scene); w.Write(Clock); w.Write(Spawned); w.Write(Kills); w.Write(Souls); w.Write(Health);
        w.Write(NinjaX); w.Write(NinjaZ);
    }

    internal static ReplayCheckpoint Read(BinaryReader r) => new()
    {
        Frame = r.Read7BitEncodedInt64(),
        Scene = r.ReadInt32(), Clock = r.ReadInt32(), Spawned = r.ReadInt32(), Kills = r.ReadInt32(),
        Souls = r.ReadInt32(), Health = r.ReadInt32(), NinjaX = r.ReadSingle(), NinjaZ = r.ReadSingle(),
    };
}
