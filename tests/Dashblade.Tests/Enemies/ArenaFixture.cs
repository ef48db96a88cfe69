using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Physics;
using Dashblade.Game.Effects;
using Dashblade.Game.Player;
using Dashblade.Game.Round;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Enemies;

/// <summary>The level scene, its intro played through, with its spawner held back, so a test places the enemies, souls and texts it
/// needs; the ninja is the scene's own (a stand-in tagged "Player" when the scene has none yet).</summary>
sealed class ArenaFixture
{
    public readonly GameHost host;
    public readonly GameManager gm;
    public readonly Ninja ninja;

    public ArenaFixture(GameHost host, int level = 1)
    {
        this.host = host;
        gm = Round.RoundFixture.Load(host, level, safeNinja: false);
        gm.spawnInterval = int.MaxValue; // no spawns unless a test makes them
        var player = GameObject.FindWithTag("Player");
        ninja = player?.GetComponent<Ninja>() ?? MakeNinja();
        Place(ninja.gameObject, Vector3.Zero);
    }

    static Ninja MakeNinja()
    {
        var go = new GameObject("Ninja") { tag = "Player", layer = Dashblade.Game.Platform.GameLayers.Player };
        go.AddComponent<Rigidbody>();
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = 0.5f; c.height = 2f; c.center = new Vector3(0, 1, 0);
        return go.AddComponent<Ninja>();
    }

    public static void Place(GameObject go, Vector3 at)
    {
        go.transform.position = at;
        var rb = go.GetComponent<Rigidbody>();
        if (rb != null) rb.ZeroVelocity();
    }

    public Souls Soul(Vector3 at, int value)
    {
        var soul = Dashblade.Game.Enemies.EnemyKit.Soul(EnemySet.SoulPrefab, at, value) ?? throw new InvalidOperationException("no soul");
        soul.transform.position = at;
        return soul;
    }

    /// <summary>Live objects with a behaviour of this type (active ones).</summary>
    public static List<T> Live<T>() where T : Behaviour
    {
        var all = new List<T>();
        World.FindBehaviours(all);
        all.RemoveAll(b => !b.gameObject.activeInHierarchy || b.gameObject.isDestroyed);
        return all;
    }

    /// <summary>Runs frames until this many more fixed steps have run.</summary>
    public void RunFixedSteps(int steps)
    {
        int target = Time.fixedStepCount + steps;
        while (Time.fixedStepCount < target) host.RunFrames(1);
    }
}
