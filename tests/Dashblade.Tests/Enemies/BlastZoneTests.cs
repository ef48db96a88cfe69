/*
 * Checks the floor mark that shows where an ogre's remains do harm. One test kills an ogre by a
 * dash and follows the mark through fuse, blast, removal and a fresh spawn; the other kills it
 * through autoKill and expects no mark. Both read the mark from the BlastZone component on the
 * enemy itself.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Enemies;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Enemies;

public class BlastZoneTests
{
    static SpriteRenderer Mark(MeleeEnemy e) => e.GetComponent<BlastZone>()!.mark!;

    /// <summary>The remains' harm is marked on the floor from the kill until they are gone, and its edge is the reach of the harm.</summary>
    [Fact]
    public void TheOgresRemainsShowTheirHarmOnTheFloorFromTheKillUntilTheyAreGone()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var e = EnemyTests.Spawn(a, EnemySet.OgrePrefab!, new Vector3(6, 0, 0));
        host.RunFrames(2);
        Assert.False(Mark(e).enabled);
        // One health point makes the single dash step below a kill, which is what starts the fuse.
        e.health = 1;
        a.ninja.alreadyDashing = true;
        a.gm.isDashing = true;
        a.ninja.directionVector = new Vector3(-1, 0, 0);
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(6.3f, 0.03f, 0));
        a.RunFixedSteps(1);
        a.ninja.alreadyDashing = false;
        // Takes the ninja far from the remains before the blast.
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(0, 0.03f, -14));

        host.RunSeconds(0.5f);
        Assert.False(e.explodeCheck);
        Assert.True(Mark(e).enabled, "the fuse is marked");
        float fuseAlpha = Mark(e).color.a;
        host.RunSeconds(1.7f);
        Assert.True(e.explodeCheck);
        Assert.True(Mark(e).enabled);
        Assert.True(Mark(e).color.a > fuseAlpha, "the blown remains glow brighter than the early fuse");
        // The bright edge sits at the blast check's reach.
        Assert.Equal(BlastZone.Radius * 2f, Mark(e).size.X * 0.92f, 2);
        var under = e.transform.position;
        // Only X and Z are compared, so the mark may lie at another height than the body.
        Assert.True(Vector2.Distance(new Vector2(under.X, under.Z), new Vector2(Mark(e).transform.position.X, Mark(e).transform.position.Z)) < 0.01f);

        // Gone with the remains; a body handed out again starts unmarked.
        Assert.True(host.RunUntil(() => !e.gameObject.activeInHierarchy || e.gameObject.isDestroyed, 60 * 8));
        var again = EnemyTests.Spawn(a, EnemySet.OgrePrefab!, new Vector3(-6, 0, 0));
        host.RunFrames(2);
        Assert.False(Mark(again).enabled);
    }

    [Fact]
    public void TheEndOfTrialKillLightsNoMark()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var e = EnemyTests.Spawn(a, EnemySet.OgrePrefab!, new Vector3(6, 0, 0));
        a.gm.autoKill = true;
        host.RunSeconds(1f);
        Assert.False(Mark(e).enabled);
    }
}
