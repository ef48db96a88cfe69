using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;

namespace Dashblade.Game.Enemies;

/// <summary>Keeps the bodies of dissolved enemies so the template factory can hand them out again instead
/// of building a new tree for every spawn (a round spawns one enemy a second). A parked enemy is an
/// inactive root: the game's searches by tag never see it, and a scene load or a reset that destroys it
/// simply drops it from here.</summary>
public static class EnemyPool
{
    static readonly Dictionary<string, Stack<GameObject>> parked = new();
    /// <summary>The template of every body this pool built, so a round's reset can park a live one.</summary>
    static readonly Dictionary<GameObject, string> keyOf = new();
    static GameHost? owner;

    static Stack<GameObject> StackFor(string key)
    {
        if (owner != GameHost.Current) { parked.Clear(); keyOf.Clear(); owner = GameHost.Current; }
        if (!parked.TryGetValue(key, out var s)) parked[key] = s = new Stack<GameObject>();
        return s;
    }

    /// <summary>A parked body of this template made ready again, or a new one built.</summary>
    public static GameObject TakeOrBuild(string key, Func<GameObject> build, Action<GameObject> reapply)
    {
        var stack = StackFor(key);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            if (go.isDestroyed) continue;
            reapply(go);
            go.SetActive(true);
            go.GetComponent<MeleeEnemy>()?.Respawn();
            return go;
        }
        var fresh = build();
        var enemy = fresh.GetComponent<MeleeEnemy>();
        if (enemy != null) enemy.poolKey = key;
        keyOf[fresh] = key;
        return fresh;
    }

    /// <summary>Builds bodies ahead and parks them, until this many of the template wait in the pool.</summary>
    public static void Prewarm(string key, int count, Func<GameObject> build)
    {
        var stack = StackFor(key);
        ForgetDestroyed();
        int live = 0;
        foreach (var go in stack) if (!go.isDestroyed) live++;
        for (int i = live; i < count; i++)
        {
            World.BeginBuild();
            GameObject go;
            try { go = build(); }
            finally { World.EndBuild(); }
            var enemy = go.GetComponent<MeleeEnemy>();
            if (enemy != null) enemy.poolKey = key;
            EnemyKit.PrepareDissolve(go);
            ObjectPool.NotifyPrewarmed(go);
            keyOf[go] = key;
            Park(go, key);
        }
    }

    /// <summary>Takes a body out of play for good in this round (a reset): one this pool built is parked
    /// for the next spawn of its template, anything else is destroyed. Either way it is gone at once; what
    /// a destroy would have ended (delayed calls, tweens of its parts) is ended here too, and the next
    /// spawn makes it ready as it does a dissolved one.</summary>
    public static void Remove(GameObject go)
    {
        if (go.isDestroyed) return;
        if (owner != GameHost.Current || !keyOf.TryGetValue(go, out var key)) { GameObject.Destroy(go); return; }
        go.GetComponentsInChildren(behaviours, true);
        for (int i = 0; i < behaviours.Count; i++) behaviours[i].CancelInvoke();
        behaviours.Clear();
        Engine.Tweening.Tweens.KillUnder(go);
        Park(go, key);
    }

    static readonly List<Behaviour> behaviours = new();

    /// <summary>Drops bodies a scene load destroyed.</summary>
    static void ForgetDestroyed()
    {
        if (keyOf.Count == 0) return;
        foreach (var go in keyOf.Keys) if (go.isDestroyed) dead.Add(go);
        foreach (var go in dead) keyOf.Remove(go);
        dead.Clear();
    }

    static readonly List<GameObject> dead = new();

    /// <summary>Parks a finished enemy (deactivated, kept for the next spawn of its template).</summary>
    public static void Park(GameObject go, string key)
    {
        if (go.isDestroyed) return;
        go.SetActive(false);
        StackFor(key).Push(go);
    }

    public static int ParkedCount(string key) => parked.TryGetValue(key, out var s) ? s.Count : 0;
}
