/*
 * Holds one int, float, bool or string behind a kind tag and moves it to and from a binary stream.
 * The Of overloads set the kind, and Write and Read must agree on the layout, a kind byte and then
 * the payload, because no length or padding lets a reader skip a wrong one. The As methods convert
 * on demand, giving zero, false or empty text instead of throwing when text doesn't parse.
 */
using System.Globalization;

namespace Dashblade.Game.Platform;

/// <summary>
/// These numbers are the stored kind bytes, so renumbering them would make existing saves read as
/// other types or fail.
/// </summary>
public enum SaveStoreKind : byte { Int = 1, Float = 2, Bool = 3, String = 4 }

/// <summary>One typed value of the save store.</summary>
public readonly struct SaveStoreValue : IEquatable<SaveStoreValue>
{
    public readonly SaveStoreKind Kind;
    /// <summary>
    /// Holds a Bool too, as 0 or 1. Fields a kind doesn't use stay 0 or null, which lets Equals
    /// compare all of them.
    /// </summary>
    readonly int i;
    readonly float f;
    readonly string? s;

    SaveStoreValue(SaveStoreKind kind, int i, float f, string? s) { Kind = kind; this.i = i; this.f = f; this.s = s; }

    public static SaveStoreValue Of(int v) => new(SaveStoreKind.Int, v, 0, null);
    public static SaveStoreValue Of(float v) => new(SaveStoreKind.Float, 0, v, null);
    public static SaveStoreValue Of(bool v) => new(SaveStoreKind.Bool, v ? 1 : 0, 0, null);
    public static SaveStoreValue Of(string v) => new(SaveStoreKind.String, 0, 0, v);

    /// <summary>Writes the kind byte and the value (the save file's and the replay header's form).</summary>
    public void Write(BinaryWriter w)
    {
        w.Write((byte)Kind);
        switch (Kind)
        {
            case SaveStoreKind.Int: w.Write(i); break;
            case SaveStoreKind.Float: w.Write(f); break;
            case SaveStoreKind.Bool: w.Write(i != 0); break;
            // Null text is written as empty, so it reads back as "".
            default: w.Write(s ?? ""); break;
        }
    }

    /// <summary>Reads what <see cref="Write"/> wrote; an unknown kind is damaged data.</summary>
    public static SaveStoreValue Read(BinaryReader r) => (SaveStoreKind)r.ReadByte() switch
    {
        SaveStoreKind.Int => Of(r.ReadInt32()),
        SaveStoreKind.Float => Of(r.ReadSingle()),
        SaveStoreKind.Bool => Of(r.ReadBoolean()),
        SaveStoreKind.String => Of(r.ReadString()),
        _ => throw new InvalidDataException("unknown value type"),
    };

    // Reading a value as another type converts it the obvious way rather than failing.
    public int AsInt() => Kind switch
    {
        SaveStoreKind.Int or SaveStoreKind.Bool => i,
        SaveStoreKind.Float => float.IsNaN(f) ? 0 : (int)Math.Clamp(f, int.MinValue, int.MaxValue),
        _ => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0,
    };

    /// <summary>
    /// Large ints round to the nearest float: 16777217 becomes 16777216.
    /// </summary>
    public float AsFloat() => Kind switch
    {
        SaveStoreKind.Int or SaveStoreKind.Bool => i,
        SaveStoreKind.Float => f,
        _ => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f,
    };

    /// <summary>
    /// Text counts only when it spells true, in any case; "1" gives false, though the Int 1 gives
    /// true.
    /// </summary>
    public bool AsBool() => Kind switch
    {
        SaveStoreKind.Int or SaveStoreKind.Bool => i != 0,
        SaveStoreKind.Float => f != 0f,
        _ => bool.TryParse(s, out var v) && v,
    };

    public string AsString() => Kind switch
    {
        SaveStoreKind.Int => i.ToString(CultureInfo.InvariantCulture),
        SaveStoreKind.Float => f.ToString("R", CultureInfo.InvariantCulture),
        SaveStoreKind.Bool => i != 0 ? "true" : "false",
        _ => s ?? "",
    };

    /// <summary>
    /// The kind counts, so Of(1) differs from Of(true) though both hold i = 1. Using f.Equals makes
    /// NaN equal itself, which == would not.
    /// </summary>
    public bool Equals(SaveStoreValue o) => Kind == o.Kind && i == o.i && f.Equals(o.f) && s == o.s;
    public override bool Equals(object? obj) => obj is SaveStoreValue o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(Kind, i, f, s);
    public override string ToString() => AsString();
}
