/*
 * Plays the ninja's movement rules frame by frame: dashes, queued taps, walks, touch markers, wall
 * stops, slow motion, statistics and the following camera. Each test builds a NinjaFixture, turns
 * floor positions into screen points with Screen, sends presses and runs frames until the state
 * changes. A tap during a dash or its cooldown waits in a single backlog slot. By default sixty
 * frames make a second; tests that count physics steps set FrameSeconds to the fixed step first.
 * The directionVector points against the way of travel, so headings are negated before they are
 * compared.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Physics;
using Dashblade.Game.Platform;

namespace Dashblade.Tests.Player;

public class NinjaControlTests
{
    [Fact]
    public void FirstTapDashesAtOnceAndTheDashCoversItsDistance()
    {
        using var f = new NinjaFixture();
        var ninjaSource = Game.Audio.SoundManager.Instance!.soundAmbientPlusNinjaAudio!;
        // Sounds are counted from here, so that those played during set-up do not matter.
        int played = ninjaSource.OneShotCount;
        f.Tap(5, 0);
        Assert.True(f.ninja.alreadyDashing);
        Assert.True(f.gm.isDashing);
        Assert.Equal(played + 3, ninjaSource.OneShotCount); // the dash sound, then the slash's grunt and blade
        Assert.True(f.ninja.bodyAnimator!.GetBool("isDashing"));
        // At 9 units and 32 units a second a dash lasts about 0.28 s, or 17 frames, so 60 is a
        // generous limit that still fails if the dash never ends.
        Assert.True(f.host.RunUntil(() => !f.ninja.alreadyDashing, 60));
        Assert.False(f.gm.isDashing);
        // The arena's own floor took the ray: no second, fallback floor was laid.
        Assert.Null(GameObject.Find(Game.Scenes.NinjaSet.FallbackFloorName));
        // One fixed step of overshoot at most, along the tapped direction.
        Assert.InRange(f.Position.X, 9f, 9f + 32f * Time.FixedStep + 0.01f);
        // A tap straight along x must not drift sideways.
        Assert.InRange(f.Position.Z, -0.01f, 0.01f);
    }

    [Fact]
    public void TapsDuringADashAreQueuedAndOnlyTheLastIsCarriedOutAfterTheCooldown()
    {
        using var f = new NinjaFixture();
        f.host.FrameSeconds = Time.FixedStep; // one fixed step per frame, so frames count fixed steps
        f.Tap(5, 0);
        f.Tap(9, 8);
        // There is one slot for a waiting tap, so this one replaces the tap at (9, 8).
        f.Tap(9, -8);
        Assert.True(f.ninja.backLoggedTap);
        // (The camera glides after the dash between press and release, so the point lands within a little.)
        Assert.True(Vector3.Distance(new Vector3(9, f.ninja.yAxis, -8), f.ninja.backLoggedTapPosition) < 0.2f);
        // The queued point is laid at the ninja's own height, so the next dash stays level.
        Assert.Equal(f.ninja.yAxis, f.ninja.backLoggedTapPosition.Y);

        Assert.True(f.host.RunUntil(() => !f.ninja.alreadyDashing, 60));
        var endOfFirst = f.Position;
        int standing = 0;
        // The limit of 20 makes a lost tap fail the test instead of looping for ever.
        while (!f.ninja.alreadyDashing && standing < 20) { f.host.RunFrames(1); standing++; }
        Assert.InRange(standing, 5, 7); // the 0.1 s cooldown, counted while standing
        Assert.False(f.ninja.backLoggedTap);
        var heading = -f.ninja.directionVector;
        // The direction is measured from where the first dash ended, not from the start, since the
        // queued tap is a floor point and not a heading.
        var wanted = Vector3.Normalize(new Vector3(9 - endOfFirst.X, 0, -8 - endOfFirst.Z));
        // A dot product above 0.999 allows an error of about 2.6 degrees.
        Assert.True(Vector3.Dot(heading, wanted) > 0.999f, $"heading {heading}, wanted {wanted}");
    }

    [Fact]
    public void TapDuringTheCooldownIsQueuedNotDropped()
    {
        using var f = new NinjaFixture();
        f.Tap(5, 0);
        Assert.True(f.host.RunUntil(() => !f.ninja.alreadyDashing, 60));
        // The ninja now stands near x 9, so a tap at the origin asks for a dash back.
        f.Tap(0, 0);
        // Released within the cooldown: queued, then carried out.
        Assert.True(f.ninja.backLoggedTap || f.ninja.alreadyDashing);
        Assert.True(f.host.RunUntil(() => f.ninja.alreadyDashing, 30));
        Assert.True(f.ninja.directionVector.X > 0.99f); // heading back towards -x
    }

    [Theory]
    [InlineData(5, true)]   // 0.08 s: shorter than the delay, a tap on release
    [InlineData(9, true)]   // 0.15 s: a slow mouse click is still a tap
    [InlineData(12, true)]  // 0.2 s: the slowest clicks too
    [InlineData(40, false)] // 0.67 s: a walk, and the release only stops it
    public void AHoldShorterThanTheDelayDashesAndALongerOneWalks(int heldFrames, bool dashes)
    {
        using var f = new NinjaFixture();
        var at = f.Screen(0, 7);
        f.host.Input!.Hold(at, heldFrames);
        bool walked = false, dashed = false;
        // Three frames beyond the hold are run so that the release, and the dash it may cause, are
        // seen.
        for (int i = 0; i < heldFrames + 3; i++)
        {
            f.host.RunFrames(1);
            walked |= f.ninja.alreadyMoving;
            dashed |= f.ninja.alreadyDashing;
        }
        Assert.Equal(dashes, dashed);
        // The two outcomes exclude each other: a hold that walked must not dash as well.
        Assert.Equal(!dashes, walked);
        Assert.False(f.ninja.alreadyMoving);
        if (!dashes)
        {
            Assert.True(f.Position.Z > 1f, "walked towards the finger");
            Assert.Equal(Vector3.Zero, f.ninja.rBody!.velocity);
            Assert.False(f.ninja.bodyAnimator!.GetBool("isMoving"));
        }
    }

    [Fact]
    public void AWalkSpeedIsWellBelowTheDashAndFollowsTheFinger()
    {
        using var f = new NinjaFixture();
        f.host.Input!.Press(f.Screen(0, 8));
        f.host.RunFrames(20);
        Assert.True(f.ninja.alreadyMoving);
        Assert.True(f.ninja.bodyAnimator!.GetBool("isMoving"));
        // With the ordinary dash speed of 32 the upper bound is 16.
        Assert.InRange(f.ninja.rBody!.velocity.Length(), 1f, f.ninja.dashSpeed / 2);
        // The finger moves to the ninja's current z, so the new way is along +x and the X velocity
        // alone shows the turn.
        f.host.Input.Move(f.Screen(8, f.Position.Z));
        f.host.RunFrames(3);
        Assert.True(f.ninja.rBody.velocity.X > 0, "turned towards the moved finger");
        f.host.Input.Release();
        f.host.RunFrames(3);
        Assert.False(f.ninja.alreadyMoving);
    }

    [Fact]
    public void AWalkSoundsFourStepsASecondAndStopsWithTheWalk()
    {
        using var f = new NinjaFixture();
        var ninjaSource = Game.Audio.SoundManager.Instance!.soundAmbientPlusNinjaAudio!;
        f.host.Input!.Press(f.Screen(-12, 0));
        Assert.True(f.host.RunUntil(() => f.ninja.playingSteps, 30));
        int before = ninjaSource.OneShotCount;
        f.host.RunSeconds(1f);
        // Four steps a second can show up as five when the one-second window catches a step at
        // both ends.
        Assert.InRange(ninjaSource.OneShotCount - before, 4, 5);
        f.host.Input.Release();
        f.host.RunFrames(3);
        Assert.False(f.ninja.playingSteps);
        // Counted again after the release and compared a full second later, so a step loop that
        // kept running would be heard.
        int after = ninjaSource.OneShotCount;
        f.host.RunSeconds(1f);
        Assert.Equal(after, ninjaSource.OneShotCount);
    }

    [Fact]
    public void AHoldOnTheNinjaDoesNotWalkAndItsReleaseDashes()
    {
        using var f = new NinjaFixture();
        // The point lies about 1.13 units from the ninja, which counts as on it. Thirty frames are
        // well past the delay at which a hold elsewhere would walk.
        f.host.Input!.Hold(f.Screen(0.8f, -0.8f), 30);
        bool walked = false;
        for (int i = 0; i < 30; i++) { f.host.RunFrames(1); walked |= f.ninja.alreadyMoving; }
        Assert.False(walked);
        Assert.InRange(f.Position.X, -0.01f, 0.01f);
        f.host.RunFrames(2);
        // The dash may have begun or may still be queued; either shows that the release counted as
        // a tap.
        Assert.True(f.ninja.alreadyDashing || f.ninja.backLoggedTap);
    }

    [Fact]
    public void AWalkThatReachesTheFingerHaltsThereAndItsReleaseDoesNotDash()
    {
        using var f = new NinjaFixture();
        f.host.Input!.Press(f.Screen(0, 4));
        Assert.True(f.host.RunUntil(() => f.ninja.alreadyMoving, 30));
        // Walk until the ninja stands under the finger (the camera follows, so the finger's floor point drifts a little).
        Assert.True(f.host.RunUntil(() => !f.ninja.bodyAnimator!.GetBool("isMoving"), 120));
        // Standing under the finger ends the walking animation but not the walking mode, which
        // lasts until the release and keeps that release from dashing.
        Assert.True(f.ninja.alreadyMoving); // still in walking mode
        Assert.Equal(Vector3.Zero, f.ninja.rBody!.velocity);
        f.host.Input.Release();
        f.host.RunFrames(4);
        Assert.False(f.ninja.alreadyMoving);
        Assert.False(f.ninja.alreadyDashing || f.ninja.backLoggedTap);
    }

    [Fact]
    public void TouchMarkersShowTheTapAndFollowTheHeldFinger()
    {
        using var f = new NinjaFixture();
        f.Tap(5, 0);
        // Taps and holds use separate markers: touchIndicatorTemp fades by itself, while
        // touchIndicator stays with the finger.
        var tapMarker = f.ninja.touchIndicatorTemp;
        Assert.NotNull(tapMarker);
        f.host.RunSeconds(1);
        Assert.True(Gone(tapMarker!));

        f.host.Input!.Press(f.Screen(-6, 6));
        f.host.RunFrames(20);
        var follow = f.ninja.touchIndicator;
        Assert.NotNull(follow);
        // This flag keeps the marker past the time at which a tap's marker would go.
        Assert.True(follow!.GetComponent<Game.Effects.GlowTouch>()!.doNotAutoDestroy);
        f.host.RunSeconds(0.5f);
        Assert.False(Gone(follow));
        Assert.Equal(f.ninja.movingHitPoint.X, follow.transform.position.X, 2);
        Assert.Equal(f.ninja.movingHitPoint.Z, follow.transform.position.Z, 2);
        f.host.Input.Release();
        f.host.RunSeconds(0.3f);
        Assert.True(Gone(follow));
    }

    [Fact]
    public void ALaterTapReusesTheParkedMarker()
    {
        using var f = new NinjaFixture();
        f.Tap(5, 0);
        var first = f.ninja.touchIndicatorTemp;
        // One second is long enough for the first marker to shrink and be parked.
        f.host.RunSeconds(1);
        f.Tap(-5, 0);
        Assert.Same(first, f.ninja.touchIndicatorTemp);
        Assert.True(first!.activeSelf);
        // A marker is parked after shrinking, so its full scale has to be restored when it is used
        // again.
        Assert.Equal(Vector3.One, first.transform.localScale);
        // The flag must be off on a reused marker, or it would not go away after the tap.
        Assert.False(first.GetComponent<Game.Effects.GlowTouch>()!.doNotAutoDestroy);
    }

    // Markers go back to the pool when they have shrunk: parked counts as gone.
    static bool Gone(GameObject marker) => marker.isDestroyed || !marker.activeSelf;

    /// <summary>
    /// Places a small trigger sphere, so the sweep can find it without it blocking the dash like a
    /// wall.
    /// </summary>
    static void AddColliderOnLayer(Vector3 at, int layer)
    {
        var go = new GameObject("Obstacle", at, Quaternion.Identity) { layer = layer };
        var s = go.AddComponent<SphereCollider>();
        s.radius = 0.5f;
        s.isTrigger = true;
    }

    /// <summary>
    /// Three is the last count that leaves time running normally; the fourth collider tips it.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void ASweepThroughMoreThanThreeCollidersStartsSlowMotion(int count, bool slowMo)
    {
        using var f = new NinjaFixture();
        // The spheres stand at x 2, 3.8, 5.6 and 7.4, all inside the nine-unit dash. Their layers
        // alternate, so four are reached only if both enemies and their weapons count.
        for (int i = 0; i < count; i++)
            AddColliderOnLayer(new Vector3(2 + 1.8f * i, 1, 0), i % 2 == 0 ? GameLayers.Enemy : GameLayers.EnemyWeapon);
        // In the row with three this makes four bodies on the path, so counting it would wrongly
        // start slow motion.
        AddColliderOnLayer(new Vector3(5, 1, 0.5f), GameLayers.Soul); // not a layer the sweep counts
        f.Tap(6, 0);
        Assert.True(f.ninja.alreadyDashing);
        Assert.Equal(slowMo, f.gm.slowMoIsOn);
        Assert.Equal(slowMo, Log.Contains("Activate SLOWMO!"));
        Assert.Equal(slowMo ? 0.35f : 1f, Time.timeScale);
    }

    /// <summary>
    /// Sets both the wall tag and the wall layer. The size is the full extent, so a wall centred at
    /// 4.5 and 1 thick begins at 4.
    /// </summary>
    static void AddWall(Vector3 center, Vector3 size)
    {
        var go = new GameObject("TestWall", center, Quaternion.Identity) { tag = Tags.Wall, layer = GameLayers.Wall };
        go.AddComponent<BoxCollider>().size = size;
    }

    [Fact]
    public void AWallStopsADashOnContactWithoutEndingTheRoundsDash()
    {
        using var f = new NinjaFixture();
        AddWall(new Vector3(4.5f, 1, 0), new Vector3(1, 4, 20));
        f.Tap(8, 0);
        Assert.True(f.host.RunUntil(() => !f.ninja.alreadyDashing, 60));
        // The near face is at x 4, so the ninja's centre comes to rest about half a unit to one
        // unit before it.
        Assert.InRange(f.Position.X, 3f, 3.51f);
        // Less than the full distance was covered, so it was the wall that ended the dash.
        Assert.True(f.ninja.distanceTravelled < f.ninja.dashDistance);
        Assert.False(f.ninja.bodyAnimator!.GetBool("isDashing"));
        Assert.True(f.gm.isDashing); // the round's dash stays open until the next one ends
    }

    [Fact]
    public void AWallStopsAWalk()
    {
        using var f = new NinjaFixture();
        AddWall(new Vector3(0, 1, 3.5f), new Vector3(20, 4, 1));
        f.host.Input!.Press(f.Screen(0, 8));
        Assert.True(f.host.RunUntil(() => f.ninja.alreadyMoving, 30));
        // The finger is still down here, so the wall and not a release ends the walk.
        Assert.True(f.host.RunUntil(() => !f.ninja.alreadyMoving, 120));
        Assert.InRange(f.Position.Z, 2f, 3.01f);
        Assert.False(f.ninja.bodyAnimator!.GetBool("isMoving"));
    }

    [Fact]
    public void ADashGrindingAlongAWallStopsAfterAFifthOfASecond()
    {
        using var f = new NinjaFixture();
        // One physics step per frame lets the dash time be checked closely.
        f.host.FrameSeconds = Time.FixedStep;
        // Standing against a wall on the +z side: the contact begins while the ninja stands.
        AddWall(new Vector3(0, 1, 1.5f), new Vector3(40, 4, 1));
        var start = new Vector3(0, 0.03f, 0.55f);
        // The wall's near face is at z 1, so the ninja's centre starts 0.45 away from it.
        f.ninja.transform.position = start;
        // The aim leans towards +z, into the wall, so the contact lasts for the whole dash.
        f.host.Input!.Press(f.Screen(8, 3));
        f.host.RunFrames(1);
        // Put back in case the frame in between moved the ninja, so that the dash starts against
        // the wall.
        f.ninja.transform.position = start;
        f.host.Input.Release();
        f.host.RunFrames(1);
        Assert.True(f.ninja.alreadyDashing);
        Assert.True(f.host.RunUntil(() => !f.ninja.alreadyDashing, 60));
        // The small slack below 0.2 is for summing steps in floating point; the upper bound allows
        // for the stop coming a little late.
        Assert.InRange(f.ninja.timeOfDash, 0.2f - 1e-4f, 0.24f);
        Assert.True(f.ninja.distanceTravelled < f.ninja.dashDistance);
        Assert.True(Log.Contains("Dash stopped by a lasting wall collision"));
    }

    /// <summary>
    /// Trial nine counts as passed at 100 exactly; 99.9 still gives the ordinary values.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 9f, 32f, 0.9f)]
    [InlineData(99.9f, 1, 9f, 32f, 0.9f)]
    [InlineData(100f, 2, 10f, 35f, 0.85f)]
    public void SetupGivesGoldenStatisticsOnceTrialNineIsPassed(float trialNine, int health, float distance, float speed, float streakAt)
    {
        using var f = new NinjaFixture();
        Game.Persistence.DataManager.instance!.saveDataFloat(trialNine, "LevelProgress9");
        // Called again by hand because the fixture was built before the progress was saved.
        f.ninja.setupNinja();
        Assert.Equal(1, f.ninja.damage);
        Assert.Equal(health, f.ninja.health);
        Assert.Equal(distance, f.ninja.dashDistance);
        Assert.Equal(speed, f.ninja.dashSpeed);
        Assert.Equal(streakAt, f.ninja.dashStreakDistanceMultiplier);
        Assert.NotNull(f.ninja.dashStreakParticleEmitter);
        // About 0.28 s either way.
        Assert.InRange(distance / speed, 0.28f, 0.29f);
    }

    /// <summary>
    /// Both 0.5 above the band and 0.01 below it return to 0.03, a fixed height and not the nearest
    /// edge; 0.08 lies inside and is kept.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.03f)]
    [InlineData(0.01f, 0.03f)]
    [InlineData(0.08f, 0.08f)]
    public void HeightOutsideTheBandIsPutBack(float height, float expected)
    {
        using var f = new NinjaFixture();
        f.ninja.transform.position = new Vector3(2, height, 1);
        f.host.RunFrames(1);
        Assert.Equal(expected, f.Position.Y, 3);
    }

    [Fact]
    public void TheCameraFollowsTheNinjaWithinItsBounds()
    {
        using var f = new NinjaFixture();
        var cam = f.host.Camera!.transform;
        f.ninja.transform.position = new Vector3(3, 0.03f, 2);
        // The camera glides after the ninja, so it is given seconds to settle before its place is
        // compared.
        f.host.RunSeconds(4);
        Assert.Equal(3f, cam.position.X, 1);
        // The camera hangs 200 units up and 200 back along z, so a ninja at z 2 puts it at -198.
        Assert.Equal(2f - 200f, cam.position.Z, 1);
        Assert.Equal(200f, cam.position.Y, 2);
        // This spot is far enough out that following it fully would pass both limits, so the
        // camera must stop at them.
        f.ninja.transform.position = new Vector3(16, 0.03f, -16);
        f.host.RunSeconds(6);
        Assert.Equal(Game.Scenes.NinjaSet.CameraMaxX, cam.position.X, 1);
        Assert.Equal(Game.Scenes.NinjaSet.CameraMinZ, cam.position.Z, 1);
    }
}
