using System.Numerics;

namespace Dashblade.Engine.Core;

/// <summary>Reuses copies of templates: <see cref="Spawn"/> takes a parked copy (or builds one) and
/// activates it; <see cref="Return"/> deactivates and parks it. Spawned copies are fresh again from
/// their behaviours' <see cref="IPoolable.OnSpawned"/>.</summary>
public static class ObjectPool
{
    sealed class Parked { public readonly Stack<GameObject> free = new(); }
    static readonly Dictionary<Prefab, Parked> pools = new();
    static readonly Dictionary<GameObject, Prefab> owner = new();

    public static GameObject Spawn(Prefab template, Vector3 position, Quaternion rotation)
    {
        if (!pools.TryGetValue(template, out var parked)) pools[template] = parked = new Parked();
        GameObject go;
        while (parked.free.Count > 0)
        {
            go = parked.free.Pop();
            if (go.isDestroyed) { owner.Remove(go); continue; }
            go.transform.SetParent(null, false);
            go.transform.position = position;
            go.transform.rotation = rotation;
            go.SetActive(true);
            NotifySpawned(go);
            return go;
        }
        go = template.Create(position, rotation, null);
        owner[go] = template;
        NotifySpawned(go);
        return go;
    }

    /// <summary>Builds copies ahead, parked, until at least <paramref name="count"/> of the template wait in the
    /// pool (a scene builds what its play will take, so play does not build them).</summary>
    public static void Prewarm(Prefab template, int count)
    {
        if (!pools.TryGetValue(template, out var parked)) pools[template] = parked = new Parked();
        for (int i = parked.free.Count; i < count; i++)
        {
            var go = template.Create(new Vector3(0, -10, 0), Quaternion.Identity, null);
            owner[go] = template;
            go.SetActive(false);
            NotifyPrewarmed(go);
            parked.free.Push(go);
        }
    }

    static readonly List<IPrewarmed> prewarmed = new();
    /// <summary>Lets the copy's <see cref="IPrewarmed"/> components find their parts now (a copy built ahead).</summary>
    public static void NotifyPrewarmed(GameObject go)
    {
        go.GetComponentsInChildren(prewarmed, true);
        for (int i = 0; i < prewarmed.Count; i++) prewarmed[i].OnPrewarmed();
        prewarmed.Clear();
    }

    static readonly List<IPoolable> scratch = new();
    static void NotifySpawned(GameObject go)
    {
        go.GetComponentsInChildren(scratch, true);
        for (int i = 0; i < scratch.Count; i++) scratch[i].OnSpawned();
        scratch.Clear();
    }

    /// <summary>Parks a spawned copy; an object the pool did not make is destroyed instead.</summary>
    public static void Return(GameObject go)
    {
        if (go.isDestroyed) return;
        if (!owner.TryGetValue(go, out var template)) { GameObject.Destroy(go); return; }
        if (!go.activeSelf) return; // already parked
        go.SetActive(false);
        pools[template].free.Push(go);
    }

    public static bool IsPooled(GameObject go) => owner.ContainsKey(go);

    /// <summary>How many copies of the template wait parked.</summary>
    public static int ParkedCount(Prefab template) => pools.TryGetValue(template, out var parked) ? parked.free.Count : 0;

    /// <summary>Forgets everything (a host shutting down).</summary>
    public static void Clear() { pools.Clear(); owner.Clear(); }

    /// <summary>Drops parked copies that a scene load destroyed.</summary>
    internal static void ForgetDestroyed()
    {
        foreach (var p in pools.Values)
        {
            if (p.free.Count == 0) continue;
            var keep = p.free.Where(g => !g.isDestroyed).Reverse().ToArray();
            p.free.Clear();
            foreach (var g in keep) p.free.Push(g);
        }
        foreach (var g in owner.Keys.Where(g => g.isDestroyed).ToArray()) owner.Remove(g);
    }
}

/// <summary>Implemented by components that reset themselves when the pool hands their object out again.</summary>
public interface IPoolable { void OnSpawned(); }

/// <summary>Implemented by components of copies built ahead (with the scene) that look up their parts then,
/// so the copy's first use in play (where its Awake runs) makes no arrays. Only lookups that Awake would make
/// the same: no random draws, nothing a spawn sets.</summary>
public interface IPrewarmed { void OnPrewarmed(); }
