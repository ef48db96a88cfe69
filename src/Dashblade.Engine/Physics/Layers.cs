namespace Dashblade.Engine.Physics;

/// <summary>Layer bits and the layer collision matrix (which layers' bodies and triggers meet).</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int All = ~0;

    public static int Mask(params int[] layers) { int m = 0; foreach (var l in layers) m |= 1 << l; return m; }
    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;

    static readonly uint[] ignore = new uint[32];
    /// <summary>Stops (or restores) contacts between two layers.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignored = true)
    {
        if (ignored) { ignore[a] |= 1u << b; ignore[b] |= 1u << a; }
        else { ignore[a] &= ~(1u << b); ignore[b] &= ~(1u << a); }
    }
    public static bool Collide(int a, int b) => (ignore[a] & (1u << b)) == 0;
    internal static void Reset() => Array.Clear(ignore);
}
