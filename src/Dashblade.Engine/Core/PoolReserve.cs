namespace Dashblade.Engine.Core;

/// <summary>The engine's pools of small reusable objects (routines, tween entries, sequence slots) fill up after
/// every scene load: each then holds at least twice as many as it ever had in use at once, so play that reaches
/// a new peak seldom has to make one. Making them ahead changes nothing else: they are plain objects, nothing is
/// drawn or started in their making.</summary>
public static class PoolReserve
{
    const int AtLeast = 4;
    static readonly List<Action> pools = new();

    /// <summary>A pool's top-up, run after every scene load from the pool's first use on.</summary>
    public static void Register(Action topUp) => pools.Add(topUp);

    /// <summary>How many a pool keeps made, given the most it has had in use at once.</summary>
    public static int Target(int peakInUse) => Math.Max(AtLeast, peakInUse * 2);

    internal static void TopUpAll()
    {
        for (int i = 0; i < pools.Count; i++) pools[i]();
    }
}
