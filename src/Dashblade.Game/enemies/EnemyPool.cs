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
    static GameHost? owner;

    static Stack<GameObject> StackFor(string key)
    {
        if (owner != GameHost.Current) { parked.Clear(); owner = GameHost.Current; }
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
        return fresh;
    }

    /// <summary>Builds bodies ahead and parks them, until this many of the template wait in the pool.</summary>
    public static void Prewarm(string key, int count, Func<GameObject> build)
    {
        var stack = StackFor(key);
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
            Park(go, key);
        }
    }

    /// <summary>Parks a finished enemy (deactivated, kept for the next spawn of its template).</summary>
    public static void Park(GameObject go, string key)
    {
        if (go.isDestroyed) return;
        go.SetActive(false);
        StackFor(key).Push(go);
    }

    public static int ParkedCount(string key) => parked.TryGetValue(key, out var s) ? s.Count : 0;
}
