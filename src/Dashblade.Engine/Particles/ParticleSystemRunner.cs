namespace Dashblade.Engine.Particles;

/// <summary>Advances every particle emitter once per frame, after the animators. The renderer draws <see cref="Emitters"/>.</summary>
public static class ParticleSystemRunner
{
    static readonly List<ParticleEmitter> emitters = new(128);
    /// <summary>Beside each emitter: whether its object is active in the hierarchy (kept up to date by the object),
    /// so the frame passes over parked effects without touching them.</summary>
    static readonly List<bool> emitterActive = new(128);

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
        emitterActive.Add(e.gameObject.activeInHierarchy);
    }

    internal static void ActiveChanged(ParticleEmitter e)
    {
        int i = e.runnerIndex;
        if (i >= 0 && i < emitters.Count && emitters[i] == e) emitterActive[i] = e.gameObject.activeInHierarchy;
    }

    internal static void Unregister(ParticleEmitter e)
    {
        int i = e.runnerIndex;
        if (i < 0 || i >= emitters.Count || emitters[i] != e) { e.runnerIndex = -1; return; }
        int last = emitters.Count - 1;
        var moved = emitters[last];
        emitters[i] = moved;
        emitterActive[i] = emitterActive[last];
        moved.runnerIndex = i;
        emitters.RemoveAt(last);
        emitterActive.RemoveAt(last);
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
        for (int i = 0; i < n && i < emitters.Count; i++)
        {
            if (!emitterActive[i]) continue;
            var e = emitters[i];
            if (e.Idle || !e.enabled || !e.gameObject.activeInHierarchy) continue;
            e.Simulate(scaledDt);
        }
    }

    internal static void Clear()
    {
        foreach (var e in emitters) e.runnerIndex = -1;
        emitters.Clear();
        emitterActive.Clear();
        FloorStruck = null;
    }
}
