/*
 * Checks what an enemy keeps and loses when play resumes after a death pause, and how the dissolve
 * treats the materials of a dying body. A test builds its own headless host and arena, spawns
 * through EnemyTests.Spawn or CasterTests.Spawn, then steps the host and reads the enemy's flags.
 * The resume tests raise gm.resetAfterDeath, wait until the enemy has noted it, lower it again and
 * look one frame later.
 */
using System.Numerics;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Enemies;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Enemies;

public class EnemyResumeAndDissolveTests
{
    [Theory]
    [InlineData(EnemyState.Blocking)]
    [InlineData(EnemyState.Hit)]
    [InlineData(EnemyState.Idle)]
    public void ResumingAfterTheContinuePauseSetsOnlyTheWalk(EnemyState before)
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var e = EnemyTests.Spawn(a, EnemySet.SkeletonPrefab!, new Vector3(6, 0, 0));
        var anim = e.bodyAnimator!;
        a.gm.resetAfterDeath = true;
        host.RunFrames(1);
        Assert.True(e.resetAfterDeathActivated);
        // The earlier state is put in while the pause already holds, so the flags read after the
        // resume show what the resume did to them.
        EnemyKit.Enter(anim, before);
        e.coolingDownAfterAttack = true;
        a.gm.resetAfterDeath = false;
        host.RunFrames(1);
        Assert.False(e.resetAfterDeathActivated);
        Assert.False(e.coolingDownAfterAttack);
        Assert.True(anim.GetBool(EnemyKit.IsMoving));
        // Flags is indexed here by the EnemyState value. IsMoving has just been found true, so it
        // cannot stand at index 1 or above, where only the flag of the earlier state may be set.
        // For Hit, that one flag stays on beside the walk.
        for (int i = 1; i < EnemyKit.Flags.Length; i++)
            Assert.Equal(i == (int)before, anim.GetBool(EnemyKit.Flags[i]));
    }

    [Fact]
    public void ADragoreResumedWhileItsBreathStillBurnsKeepsTheBreathAndOnlyWalks()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var d = CasterTests.Spawn<Dragore>(a, CasterSet.DragorePrefab!, new Vector3(6, 0, 0));
        a.ninja.invulnerableAfterHit = true;
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(2, 0.03f, 0));
        Assert.True(host.RunUntil(() => d.FireShowing, 200));
        a.gm.resetAfterDeath = true;
        host.RunSeconds(1f);
        Assert.True(d.resetAfterDeathActivated);
        a.gm.resetAfterDeath = false;
        host.RunFrames(1);
        var anim = d.bodyAnimator!;
        Assert.False(d.resetAfterDeathActivated || d.coolingDownAfterAttack || d.invulnerable);
        Assert.True(anim.GetBool(EnemyKit.IsMoving));
        Assert.True(anim.GetBool(EnemyKit.IsAttacking)); // the breath under way is not wiped by the resume
        Assert.True(d.FireShowing);
    }

    [Theory]
    [InlineData("SkeletonSwordsman")]
    [InlineData("FatOgre")]
    [InlineData("Cerberus")]
    public void TheDissolveKeepsEachPartsOwnColourAndLeavesTheTemplatesAlone(string kind)
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var e = EnemyTests.Spawn(a, Dashblade.Engine.Core.Prefab.Get(kind)!, new Vector3(6, 0, 0));
        e.explodeAfterDeath = false; // the plain death: dissolve 1 s after it
        // The second round runs on the pooled body, so a dissolve material left over from the
        // first death would fail the shader check on the originals.
        for (int round = 0; round < 2; round++)
        {
            // The lists are filled before the kill. A lazy query would read the materials again
            // afterwards and compare the dissolve with itself.
            var parts = e.rendererArray.Where(r => r.gameObject.name != "FireMeshGlow" && r.sharedMaterial != null).ToList();
            var originals = parts.Select(r => r.sharedMaterial!).ToList();
            var colours = originals.Select(m => (m.color, m.emission)).ToList();
            Assert.True(colours.Distinct().Count() >= 2, "the kind has glowing parts beside its body");
            e.TakeDamage(99);
            host.RunSeconds(1.1f);
            Assert.True(e.dissolve);
            for (int i = 0; i < parts.Count; i++)
            {
                var m = parts[i].sharedMaterial!;
                Assert.Equal(ShaderKind.Dissolve, m.shader);
                Assert.Equal(colours[i], (m.color, m.emission));
                Assert.NotSame(originals[i], m);
                Assert.NotEqual(ShaderKind.Dissolve, originals[i].shader);
            }
            // every part fades as one body, from where the dissolve starts
            float power = parts[0].sharedMaterial!.GetFloat("_DissolvePower");
            Assert.InRange(power, 0.2f, 0.65f);
            Assert.All(parts, p => Assert.Equal(power, p.sharedMaterial!.GetFloat("_DissolvePower")));
            host.RunFrames(10);
            Assert.True(parts[0].sharedMaterial!.GetFloat("_DissolvePower") < power);
            // The body must be switched off before the pool can hand it out again; 600 frames are
            // 10 s at 60 a second.
            Assert.True(host.RunUntil(() => !e.gameObject.activeSelf, 600));
            // Handed out again by the pool: the same body dies a second time the same way.
            var again = Dashblade.Engine.Core.ObjectPool.Spawn(Dashblade.Engine.Core.Prefab.Get(kind)!, new Vector3(6, 0, 0), Quaternion.Identity).GetComponent<MeleeEnemy>()!;
            Assert.Same(e, again);
            e.explodeAfterDeath = false;
            // Runs out the start-up delay, as EnemyTests.Spawn does, before the next round deals
            // its damage.
            host.RunSeconds(0.55f);
        }
    }
}
