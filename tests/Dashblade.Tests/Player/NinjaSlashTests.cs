/*
 * Checks how attack animations are picked at random, for the ninja's dashes and for three kinds of
 * melee enemy. The ninja tests tap on alternate sides through a NinjaFixture, read the pick back
 * from the animator's AttackAnimID integer, and compare it with the animator state, the pick
 * before it or the sounds just played. The enemy test leaves the enemy's own logic switched off
 * and drives the animator through EnemyKit.Enter. In the ninja tests a dash must end, and ten more
 * frames pass, before the next tap.
 */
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
        // lastAnimation starts at 0 and a pick never repeats it, so slash 0 can't come first;
        // picks[0] is checked for that below.
        Assert.Equal(0, chooser.lastAnimation);
        Assert.Equal(0.3f, chooser.gruntVolume);
        var picks = new List<int>();
        for (int i = 0; i < 16; i++)
        {
            f.Tap(i % 2 == 0 ? 5 : -5, 0);
            int id = anim.GetInteger(RandomAttackAnim.AttackAnimID);
            Assert.Equal(NinjaAnimation.SlashState(id), anim.currentStateName);
            picks.Add(id);
            // The "or" belongs to the pattern: not dashing, and in either Idle or Move.
            Assert.True(f.host.RunUntil(() => !f.ninja.alreadyDashing && anim.currentStateName is "Idle" or "Move", 120));
            f.host.RunFrames(10); // the cooldown
        }
        Assert.NotEqual(0, picks[0]);
        for (int i = 1; i < picks.Count; i++) Assert.NotEqual(picks[i - 1], picks[i]);
        Assert.True(picks.Distinct().Count() >= 4, string.Join(",", picks));
    }

    // The grunt (1..5) and blade sound (1..7) heard with each of the eight slashes.
    static readonly int[] GruntOf = { 1, 1, 2, 2, 4, 3, 5, 5 }, AttackOf = { 1, 2, 3, 4, 5, 4, 6, 7 };

    [Fact]
    public void EveryDashIsVoicedByItsSlashsGruntAtThreeTenthsAndItsBladeSoundInFull()
    {
        using var f = new NinjaFixture();
        var sm = Dashblade.Game.Audio.SoundManager.Instance!;
        var grunts = new[] { sm.ninjaGrunt1, sm.ninjaGrunt2, sm.ninjaGrunt3, sm.ninjaGrunt4, sm.ninjaGrunt5 };
        var blades = new[] { sm.ninjaAttack1, sm.ninjaAttack2, sm.ninjaAttack3, sm.ninjaAttack4, sm.ninjaAttack5, sm.ninjaAttack6, sm.ninjaAttack7 };
        Assert.All(grunts.Concat(blades), c => Assert.NotNull(c));
        var voice = sm.soundAmbientPlusNinjaAudio!;
        var anim = f.ninja.bodyAnimator!;
        var heard = new HashSet<int>();
        for (int i = 0; i < 24 && heard.Count < 8; i++)
        {
            // Emptied before the tap so that Assert.Single below finds only this dash's sounds.
            lock (voice.oneShots) voice.oneShots.Clear();
            f.Tap(i % 2 == 0 ? 5 : -5, 0);
            int id = anim.GetInteger(RandomAttackAnim.AttackAnimID);
            heard.Add(id);
            List<Dashblade.Engine.Audio.AudioSource.OneShot> shots;
            lock (voice.oneShots) shots = voice.oneShots.ToList();
            var g = Assert.Single(shots, s => grunts.Contains(s.clip));
            // The tables count from 1 and the arrays from 0, hence the - 1. Slash 5 has GruntOf 3,
            // so grunts[2], ninjaGrunt3, and AttackOf 4, so ninjaAttack4, the blade sound slash 3
            // has too.
            Assert.Same(grunts[GruntOf[id] - 1], g.clip);
            Assert.Equal(0.3f, g.volume);
            var b = Assert.Single(shots, s => blades.Contains(s.clip));
            Assert.Same(blades[AttackOf[id] - 1], b.clip);
            Assert.Equal(1f, b.volume);
            Assert.True(f.host.RunUntil(() => !f.ninja.alreadyDashing, 120));
            f.host.RunFrames(10);
        }
        Assert.True(heard.Count >= 6, string.Join(",", heard));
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
            // -1 is outside the accepted range, so a wind-up that picks nothing fails instead of
            // passing on the id left from the turn before.
            anim.SetInteger(RandomAttackAnim.AttackAnimID, -1);
            Dashblade.Game.Enemies.EnemyKit.Enter(anim, Dashblade.Game.Enemies.EnemyState.AboutToAttack);
            host.RunFrames(1);
            Assert.Equal("WindUp", anim.currentStateName);
            int id = anim.GetInteger(RandomAttackAnim.AttackAnimID);
            Assert.InRange(id, 0, highest);
            seen.Add(id);
            // Leaves the wind-up, so that the next turn enters it afresh and picks again.
            Dashblade.Game.Enemies.EnemyKit.Enter(anim, Dashblade.Game.Enemies.EnemyState.Idle);
            host.RunFrames(1);
        }
        // Ids run from 0 to highest, so a highest of 2 means three swings, all seen within the
        // forty turns.
        Assert.Equal(highest + 1, seen.Count);
    }
}
