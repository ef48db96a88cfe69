using Dashblade.Game.Art;
using Dashblade.Game.Effects;

namespace Dashblade.Tests.Player;

public class NinjaSlashTests
{
    [Fact]
    public void EveryDashPicksASlashNeverTheOneBeforeAndTheFirstNeverTheFirstSlash()
    {
        using var f = new NinjaFixture();
        var anim = f.ninja.bodyAnimator!;
        var chooser = anim.GetBehaviour<RandomAttackAnim>()!;
        Assert.Equal(0, chooser.lastAnimation);
        Assert.Equal(0.3f, chooser.gruntVolume);
        var picks = new List<int>();
        for (int i = 0; i < 16; i++)
        {
            f.Tap(i % 2 == 0 ? 5 : -5, 0);
            int id = anim.GetInteger(RandomAttackAnim.AttackAnimID);
            Assert.Equal(NinjaAnimation.SlashState(id), anim.currentStateName);
            picks.Add(id);
            Assert.True(f.host.RunUntil(() => !f.ninja.alreadyDashing && anim.currentStateName is "Idle" or "Move", 120));
            f.host.RunFrames(10); // the cooldown
        }
        Assert.NotEqual(0, picks[0]);
        for (int i = 1; i < picks.Count; i++) Assert.NotEqual(picks[i - 1], picks[i]);
        Assert.True(picks.Distinct().Count() >= 4, string.Join(",", picks));
    }
}

public class EnemyAttackChoiceTests
{
    [Theory]
    [InlineData("SkeletonSwordsman", 2)]
    [InlineData("FatOgre", 2)]
    [InlineData("Cerberus", 1)]
    public void EachWindUpPicksOneOfTheKindsSwings(string kind, int highest)
    {
        using var host = Dashblade.Engine.Hosting.GameHost.Headless();
        _ = new Dashblade.Tests.Enemies.ArenaFixture(host);
        var prefab = Dashblade.Engine.Core.Prefab.Get(kind)!;
        var go = Dashblade.Engine.Core.ObjectPool.Spawn(prefab, new System.Numerics.Vector3(6, 0, 6), System.Numerics.Quaternion.Identity);
        var anim = go.GetComponent<Dashblade.Engine.Animation.Animator>()!;
        go.GetComponent<Dashblade.Game.Enemies.MeleeEnemy>()!.enabled = false; // only the animation side here
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            anim.SetInteger(RandomAttackAnim.AttackAnimID, -1);
            Dashblade.Game.Enemies.EnemyKit.Enter(anim, Dashblade.Game.Enemies.EnemyState.AboutToAttack);
            host.RunFrames(1);
            Assert.Equal("WindUp", anim.currentStateName);
            int id = anim.GetInteger(RandomAttackAnim.AttackAnimID);
            Assert.InRange(id, 0, highest);
            seen.Add(id);
            Dashblade.Game.Enemies.EnemyKit.Enter(anim, Dashblade.Game.Enemies.EnemyState.Idle);
            host.RunFrames(1);
        }
        Assert.Equal(highest + 1, seen.Count);
    }
}
