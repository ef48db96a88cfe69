namespace Dashblade.Engine.Particles;

/// <summary>Advances every particle emitter once per frame, after the animators. The renderer draws <see cref="Emitters"/>.</summary>
public static class ParticleSystemRunner
{
    static readonly List<ParticleEmitter> emitters = new(128);
    /// <summary>Beside each emitter, why the frame may pass over it without touching it: its object is not active
    /// in the hierarchy (kept up to date by the object), or it was found idle and nothing has woken it since
    /// (playing, emitting or a restart of auto-play wake it). Most emitters are parked effects or finished bursts.</summary>
    static byte[] skips = new byte[128];
    const byte Inactive = 1, Asleep = 2;

    /// <summary>Every emitter of the world (active or not; check the object before drawing).</summary>
    public static IReadOnlyList<ParticleEmitter> Emitters => emitters;

    /// <summary>Raised for every particle of any emitter that meets the floor, with the point: what the floor
    /// itself hears of the particles striking it (the blood decals listen here).</summary>
    public static event Action<ParticleEmitter, System.Numerics.Vector3>? FloorStruck;

    internal static void RaiseFloorStruck(ParticleEmitter e, System.Numerics.Vector3 point) => FloorStruck?.Invoke(e, point);

    internal static void Register(ParticleEmitter e)
    {
        if (e.runnerIndex >= 0) return;
        e.runnerIndex = emitters.Count;
        emitters.Add(e);
        if (skips.Length < emitters.Count) Array.Resize(ref skips, skips.Length * 2);
        skips[e.runnerIndex] = e.gameObject.activeInHierarchy ? (byte)0 : Inactive;
    }

    internal static void ActiveChanged(ParticleEmitter e)
    {
        int i = e.runnerIndex;
        if (i >= 0 && i < emitters.Count && emitters[i] == e)
            skips[i] = (byte)((skips[i] & Asleep) | (e.gameObject.activeInHierarchy ? 0 : Inactive));
    }

    /// <summary>The emitter may have work again (it plays, emitted, or will auto-play): the frame looks at it again.</summary>
    internal static void Wake(ParticleEmitter e)
    {
        int i = e.runnerIndex;
        if (i >= 0 && i < emitters.Count && emitters[i] == e) skips[i] &= unchecked((byte)~Asleep);
    }

    internal static void Unregister(ParticleEmitter e)
    {
        int i = e.runnerIndex;
        if (i < 0 || i >= emitters.Count || emitters[i] != e) { e.runnerIndex = -1; return; }
        int last = emitters.Count - 1;
        var moved = emitters[last];
        emitters[i] = moved;
        skips[i] = skips[last];
        moved.runnerIndex = i;
        emitters.RemoveAt(last);
        skips[last] = 0;
        e.runnerIndex = -1;
    }

    /// <summary>Every emitter takes its particle store now (the end of a scene load), not at its first burst in play.</summary>
    internal static void ReserveAll()
    {
        for (int i = 0; i < emitters.Count; i++) emitters[i].EnsureCapacity();
    }

    internal static void Update(float scaledDt)
    {
        // Emitters made by a floor-collision handler this frame start next frame.
        int n = emitters.Count;
        for (int i = 0; ; i++)
        {
            // The next emitter with nothing against it (a vector search over the flag bytes).
            int end = Math.Min(n, emitters.Count);
            if (i >= end) break;
            int k = skips.AsSpan(i, end - i).IndexOf((byte)0);
            if (k < 0) break;
            i += k;
            var e = emitters[i];
            // Idle stays idle until Play, Emit or a restart of auto-play, which all wake it.
            if (e.Idle) { skips[i] |= Asleep; continue; }
            if (!e.enabled || !e.gameObject.activeInHierarchy) continue;
            e.Simulate(scaledDt);
        }
    }

    internal static void Clear()
    {
        foreach (var e in emitters) e.runnerIndex = -1;
        emitters.Clear();
        Array.Clear(skips);
        FloorStruck = null;
    }
}
