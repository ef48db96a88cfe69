using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Effects;
using Dashblade.Game.Enemies;
using Dashblade.Game.Round;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Round;

/// <summary>A replay's reset takes the arena's enemies and souls out of play at once but keeps them in their
/// pools, so the restarted round reuses them instead of building new bodies.</summary>
public class PooledResetTests
{
    static GameManager RoundWithEnemies(GameHost host, out List<GameObject> bodies)
    {
        var gm = RoundFixture.Load(host, 1);
        host.RunSeconds(6);
        bodies = new List<GameObject>();
        GameObject.FindGameObjectsWithTag("Enemy", bodies);
        Assert.True(bodies.Count >= 2, "the round has enemies on the floor");
        return gm;
    }

    [Fact]
    public void ResetParksLiveBodiesAndSoulsInsteadOfDestroyingThem()
    {
        using var host = GameHost.Headless();
        var gm = RoundWithEnemies(host, out var bodies);
        var soul = EnemyKit.Soul(EnemySet.SoulPrefab, new Vector3(8f, 0f, 8f), 1)!;
        // One body is dying (its shake tween and dissolve under way): it is parked all the same.
        var dying = bodies[0].GetComponent<MeleeEnemy>()!;
        dying.TakeDamage(dying.health + 5);
        host.RunFrames(3);
        var parkedBefore = bodies.Select(b => b.name).Distinct().ToDictionary(n => n, EnemyPool.ParkedCount);

        gm.resetLevel();
        Assert.Empty(GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Soul"));
        Assert.Empty(MeleeEnemy.Live);
        Assert.Empty(Souls.Live);
        host.RunFrames(60);

        foreach (var b in bodies) { Assert.False(b.isDestroyed); Assert.False(b.activeSelf); }
        var dyingSpot = dying.transform.position;
        host.RunFrames(60);
        Assert.Equal(dyingSpot, dying.transform.position); // nothing of its death moves a parked body
        foreach (var (name, before) in parkedBefore)
            Assert.Equal(before + bodies.Count(b => b.name == name), EnemyPool.ParkedCount(name));
        Assert.False(soul.gameObject.isDestroyed);
        Assert.False(soul.gameObject.activeSelf);
        Assert.True(ObjectPool.IsPooled(soul.gameObject));
        Assert.Equal(0, World.FaultCount);
    }

    [Fact]
    public void RestartedRoundTakesParkedBodiesWithoutBuilding()
    {
        using var host = GameHost.Headless();
        var gm = RoundWithEnemies(host, out _);
        var known = new List<MeleeEnemy>();
        World.FindBehaviours(known); // live and parked bodies alike

        gm.resetLevel();
        int frames = 0;
        while (!gm.gameStarted && frames++ < 1000) host.RunFrames(1);
        host.RunSeconds(6);

        Assert.True(gm.enemiesCount >= 2);
        var now = new List<MeleeEnemy>();
        World.FindBehaviours(now);
        Assert.Equal(known.Count, now.Count);
        Assert.NotEmpty(MeleeEnemy.Live);
        foreach (var e in MeleeEnemy.Live)
        {
            Assert.Contains(e, known);
            Assert.True(e.health > 0);
        }
        Assert.Equal(0, World.FaultCount);
    }
}
