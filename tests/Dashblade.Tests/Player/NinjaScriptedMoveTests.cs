/*
 * Follows the ninja through moves that the game makes for it: the intro, restarts, tutorial steps,
 * the endings, and moments when input must be ignored. A test raises the flags or calls the method
 * that the round would use, then runs frames until the animator reaches a state or the ninja
 * clears the flag to report arrival. Limits on the waits turn a stuck sequence into a failure. The
 * input tests send real taps through the camera, so the interface in front of the floor takes
 * part.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.UI;
using Dashblade.Game.Round;

namespace Dashblade.Tests.Player;

public class NinjaScriptedMoveTests
{
    [Fact]
    public void TheLevelOpensSeatedThenStandsAndDrawsBothSwords()
    {
        using var host = GameHost.Headless();
        // Stops at the intro, because NinjaFixture plays it through and would miss the seated
        // start.
        var n = Round.RoundFixture.LoadAtIntro(host, 1, returning: true).ninja!;
        Assert.Equal("Sitting", n.bodyAnimator!.currentStateName);
        Assert.True(n.backSwordLeft!.activeSelf && n.backSwordRight!.activeSelf);
        Assert.False(n.swordLeft!.activeSelf || n.swordRight!.activeSelf);
        // Zeroed so that the 9 found at the end must have been written during the intro.
        n.dashDistance = 0;
        // The intro's dissolve ends in startStand; standing calls startUnsheath, drawing switchSwords and finishUnsheath.
        Assert.True(host.RunUntil(() => n.bodyAnimator.currentStateName == "Idle", 400));
        Assert.False(n.backSwordLeft.activeSelf || n.backSwordRight.activeSelf);
        Assert.True(n.swordLeft.activeSelf && n.swordRight.activeSelf);
        Assert.True(n.bodyAnimator!.GetBool("finishUnsheath"));
        // The triggers of the earlier steps must be down again, while finishUnsheath stays up in
        // the fighting stance.
        Assert.False(n.bodyAnimator.GetBool("startStand") || n.bodyAnimator.GetBool("startUnsheath"));
        Assert.Equal(9f, n.dashDistance); // the set-up ran
    }

    [Theory]
    [InlineData(true)]  // after a game over: from the fall
    [InlineData(false)] // after the tutorial: from the fighting stance
    public void ARestartGetsTheNinjaUpAndDrawsAgain(bool fromDeath)
    {
        using var f = new NinjaFixture();
        var n = f.ninja;
        var anim = n.bodyAnimator!;
        Assert.Equal("Idle", anim.currentStateName); // the intro has stood the ninja up
        if (fromDeath)
        {
            n.TakeDamage(1);
            // The fall must really be playing before the restart, or this row would test the same
            // start as the other.
            Assert.True(f.host.RunUntil(() => anim.currentStateName.StartsWith("Death"), 30));
        }
        // What the round's restart does to the ninja.
        n.health = 1;
        // Puts the swords on the back first, so finding them in the hands later proves that they
        // were drawn again.
        n.switchSwordsSheathNoSound();
        // The intro left this flag set, so it is cleared for the new draw to set it.
        anim.SetBool("finishUnsheath", false);
        anim.SetBool("revive", true);
        for (int i = 0; i < 4; i++) anim.SetBool("isDead" + i, false);
        f.host.RunFrames(2);
        Assert.Equal("GetUp", anim.currentStateName);
        Assert.True(f.host.RunUntil(() => anim.currentStateName == "Idle", 300));
        Assert.True(n.swordLeft!.activeSelf && !n.backSwordLeft!.activeSelf);
        Assert.True(anim.GetBool("finishUnsheath"));
        // A flag left over from the restart could send the ninja round again, so it is watched for
        // another 60 frames.
        f.host.RunFrames(60);
        Assert.Equal("Idle", anim.currentStateName); // and it stays up
    }

    [Fact]
    public void ATrialEndShowsTheBlinkingNinjaInVictoryThenSheathesAndSits()
    {
        using var f = new NinjaFixture();
        var n = f.ninja;
        n.switchSwords();
        // Two points let the ninja survive the hit and blink, which is the condition under test.
        n.health = 2;
        n.TakeDamage(1); // blinking
        // Slowed on purpose, to show that time is back to normal once sheathing begins.
        Time.timeScale = 0.5f;
        n.startSheathWeapons();
        Assert.True(n.autoMoveToCenter && n.invulnerableAfterHit);
        f.host.RunFrames(2);
        Assert.Equal("Victory", n.bodyAnimator!.currentStateName);
        // The grace is still running here, yet the victory pose must not flicker.
        Assert.All(n.rendererArray, r => Assert.True(r.enabled));
        Assert.True(n.transform.forward.Z < -0.99f);
        Assert.True(f.host.RunUntil(() => n.bodyAnimator.currentStateName == "Sheath", 300));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(f.host.RunUntil(() => n.bodyAnimator.currentStateName == "IdleSeated", 300));
        Assert.True(n.backSwordLeft!.activeSelf && !n.swordLeft!.activeSelf);
        // Tapped after the ninja has sat down, when the whole sequence is over and a leftover lock
        // is what is being checked.
        f.Tap(5, 0);
        Assert.False(n.alreadyDashing); // control stays locked
    }

    [Fact]
    public void TheFirstTutorialMoveWalksRightAndArrives()
    {
        using var f = new NinjaFixture();
        f.gm.gameStarted = false;
        // The flag is the whole request: the ninja sees it in its update, walks, and clears it on
        // arrival.
        f.ninja.tutorialMove1 = true;
        f.host.RunFrames(2);
        Assert.True(f.ninja.alreadyMoving);
        Assert.True(f.host.RunUntil(() => !f.ninja.tutorialMove1, 600));
        Assert.InRange(f.Position.X, 12.9f, 13.3f);
        Assert.False(f.ninja.alreadyMoving);
        // Compared exactly, so the ninja must be stopped outright and not left to slow down.
        Assert.Equal(Vector3.Zero, f.ninja.rBody!.velocity);
        Assert.Equal(f.ninja.yAxis, f.Position.Y, 4);
    }

    [Fact]
    public void ATutorialDashGoesOnceWithoutTheSlowMotionSweep()
    {
        using var f = new NinjaFixture();
        f.gm.gameStarted = false;
        // Places five enemy triggers behind and to the left, from (-1, 1, -1.15) to (-5, 1,
        // -5.75), as a crowd that must not bring on slow motion.
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject("Crowd", new Vector3(-1 - i, 1, -2.3f * (i + 1) / 2), Quaternion.Identity) { layer = Game.Platform.GameLayers.Enemy };
            go.AddComponent<Dashblade.Engine.Physics.SphereCollider>().isTrigger = true;
        }
        var ninjaSource = Game.Audio.SoundManager.Instance!.soundAmbientPlusNinjaAudio!;
        int played = ninjaSource.OneShotCount;
        f.ninja.tutorialMove4 = true;
        f.host.RunFrames(1);
        Assert.Equal(played + 2, ninjaSource.OneShotCount); // no dash sound: only the slash's grunt and blade
        // Cleared in the frame that starts the dash, so the flag cannot start a second one.
        Assert.False(f.ninja.tutorialMove4);
        Assert.True(f.ninja.alreadyDashing);
        Assert.True(f.gm.isDashing);
        Assert.False(f.gm.slowMoIsOn);
        var heading = -f.ninja.directionVector;
        // The target normalises to about (-0.39, 0, -0.92), and a dot product above 0.999 allows
        // an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(heading, Vector3.Normalize(new Vector3(-5.3f, 0, -12.4f))) > 0.999f);
        Assert.True(f.host.RunUntil(() => !f.ninja.alreadyDashing, 60));
    }

    [Fact]
    public void TheLevelNineEndingWalksToTheCentreAndSheathes()
    {
        using var f = new NinjaFixture();
        // Starts off centre on both axes, so x and z each have a distance to cover.
        f.ninja.transform.position = new Vector3(6, 0.03f, -4);
        f.ninja.autoMoveToCenter = true;
        f.ninja.finishGameMove = true;
        f.host.RunFrames(2);
        Assert.Equal("Move", f.ninja.bodyAnimator!.currentStateName);
        Assert.True(f.host.RunUntil(() => !f.ninja.finishGameMove, 600));
        Assert.InRange(MathF.Abs(f.Position.X), 0, 0.2f);
        Assert.InRange(MathF.Abs(f.Position.Z), 0, 0.2f);
        Assert.True(f.ninja.transform.forward.Z < -0.99f);
        // Sheathing must already be playing when the walk flag drops, with no idle gap between
        // them.
        Assert.Equal("Sheath", f.ninja.bodyAnimator.currentStateName);
    }

    [Fact]
    public void ATapOverTheOverlayIsIgnored()
    {
        using var f = new NinjaFixture();
        var canvas = new GameObject("TestCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var panel = new GameObject("Panel");
        panel.transform.SetParent(canvas.transform, false);
        var rt = panel.AddComponent<RectTransform>();
        rt.Stretch();
        // The stretched image covers the whole screen, so the tap lands on the interface wherever
        // the floor point is projected.
        panel.AddComponent<Image>();
        f.Tap(5, 0);
        Assert.False(f.ninja.alreadyDashing);
        // The tap must not be queued either, or it would turn into a dash later.
        Assert.False(f.ninja.backLoggedTap);
        // The same tap works once the canvas is hidden, which shows that the panel was what
        // blocked it.
        canvas.SetActive(false);
        f.Tap(5, 0);
        Assert.True(f.ninja.alreadyDashing);
    }

    [Fact]
    public void AClickThatClosesAPanelIsNotAlsoATap()
    {
        using var f = new NinjaFixture();
        var canvas = new GameObject("TestCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var go = new GameObject("Close");
        go.transform.SetParent(canvas.transform, false);
        go.AddComponent<RectTransform>().Stretch();
        var button = go.AddComponent<Button>();
        // The handler hides the canvas during the click itself, so a check made afterwards would
        // find nothing over the floor.
        button.onClick += () => canvas.SetActive(false);
        f.Tap(5, 0);
        // Shows that the button did receive the click, so the missing dash is not due to a tap
        // that went astray.
        Assert.False(canvas.activeSelf);
        Assert.False(f.ninja.alreadyDashing);
        Assert.False(f.ninja.backLoggedTap);
    }

    [Fact]
    public void ControlIsHeldWhileTheRoundSaysSo()
    {
        using var f = new NinjaFixture();
        f.gm.dontMoveNinja = true;
        f.Tap(5, 0);
        f.host.Input!.Hold(f.Screen(0, 8), 30);
        // Runs two frames past the 30 of the hold, so its release is covered as well as the press.
        f.host.RunFrames(32);
        Assert.False(f.ninja.alreadyDashing || f.ninja.alreadyMoving || f.ninja.backLoggedTap);
        Assert.Equal(0f, f.Position.X, 3);
    }
}
