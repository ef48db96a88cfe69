/*
 * Checks that the invulnerability given by a revive lasts longer than the attack of an enemy
 * already standing beside the ninja. The test buys the revive with souls, steps the host frame by
 * frame through 2.8 s of grace while watching the skeleton's animator, and then expects the grace
 * to end soon after. One variant also taps on the skeleton when its attack starts.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Enemies;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Results;

public class ReviveGraceTests
{
    /// <summary>A skeleton stands at the ninja's side through the continue panel; after the revive it winds up
    /// at once. The grace outlasts its whole wind-up, lunge and rest, and a dash into its lunge meanwhile cuts it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRevivesGraceOutlastsAnEnemyStandingOnTheNinja(bool dashIntoTheLunge)
    {
        using var host = GameHost.Headless(seed: 4);
        var r = new ResultsRound(host, 1);
        r.gm.spawnInterval = int.MaxValue;
        var ninja = r.gm.ninja!;
        r.Souls = 100;
        var skeleton = GameObject.Instantiate(EnemySet.SkeletonPrefab!, ninja.transform.position + new Vector3(1.6f, 0, 0), Quaternion.Identity)
            .GetComponent<MeleeEnemy>()!;
        host.RunSeconds(0.6f);
        r.KillAndWaitForPanel();
        ResultsRound.ButtonOf(r.gm.spend100SoulsButton).Click();
        // A used life alone is not enough: the clock must be running again, so that the frames
        // counted below start with play resumed.
        Assert.True(host.RunUntil(() => r.gm.livesUsed == 1 && !r.gm.stopTimer, 60 * 6));
        Assert.True(ninja.invulnerableAfterHit);

        bool lunged = false;
        int frames = 0;
        while (frames < 60 * 2.8f)
        {
            host.RunFrames(1); frames++;
            bool attacking = skeleton.bodyAnimator!.GetBool(EnemyKit.IsAttacking);
            // lunged is updated only after this line, so the tap happens once, on the first frame
            // in which the attack is seen.
            if (attacking && !lunged && dashIntoTheLunge) host.Input!.Tap(host.Camera!.WorldToScreen(skeleton.transform.position));
            lunged |= attacking;
        }
        Assert.True(lunged, "the skeleton attacked within the grace");
        Assert.True(ninja.health > 0);
        if (dashIntoTheLunge) Assert.True(skeleton.health <= 0 || skeleton.bodyAnimator!.GetBool(EnemyKit.IsDead), "a dash in the grace cuts a lunge");
        Assert.True(ninja.invulnerableAfterHit);
        // This sets the upper bound: the grace must outlast the loop but not go on for long after
        // it.
        Assert.True(host.RunUntil(() => !ninja.invulnerableAfterHit, 30));
        Assert.Equal(NinjaSet.HitCoolDownTime, ninja.hitCoolDownTime);
    }
}
