/*
 * Checks what slow motion sets when it goes on and off, that a repeated call does nothing, how
 * long it outlasts a dash, and that the time scale leaves the camera's pace alone. Each run has
 * its own NinjaFixture, and the tests also write the global Time.timeScale themselves.
 */
using Dashblade.Engine.Core;
using Dashblade.Game.Player;

namespace Dashblade.Tests.Player;

public class SlowMotionTests
{
    [Fact]
    public void SlowMotionTurnsOnOnceAndOffAtOnce()
    {
        using var f = new NinjaFixture();
        var follow = f.host.Camera!.gameObject.GetComponentInParent<CameraMovement>()!;
        var timeless = Game.Audio.SoundManager.Instance!.timelessAudio!;
        int played = timeless.OneShotCount;
        f.gm.activateSlowMo();
        Assert.True(f.gm.slowMoIsOn);
        Assert.Equal(0.35f, Time.timeScale);
        Assert.Equal(4f, follow.moveSpeed);
        Time.timeScale = 0.5f; // a second call changes nothing
        f.gm.activateSlowMo();
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Equal(played + 1, timeless.OneShotCount); // the slow-motion sound once

        f.gm.deactivateSlowMo();
        Assert.False(f.gm.slowMoIsOn);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, follow.moveSpeed);
        Time.timeScale = 0.5f;
        f.gm.deactivateSlowMo(); // already off: nothing
        Assert.Equal(0.5f, Time.timeScale);
    }

    [Fact]
    public void TheEndOfADashEndsSlowMotionHalfARealSecondLater()
    {
        using var f = new NinjaFixture();
        f.gm.activateSlowMo();
        f.gm.endDash();
        f.host.RunFrames(27); // 0.45 s
        Assert.True(f.gm.slowMoIsOn);
        // 32 frames are 0.53 s of real time but only 0.19 s at a scale of 0.35, so a wait counted
        // in game time would still be running here.
        f.host.RunFrames(5); // past 0.5 s
        Assert.False(f.gm.slowMoIsOn);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void TheCameraFollowsAtTheSameRealSpeedInSlowMotion()
    {
        float Follow(float scale)
        {
            using var f = new NinjaFixture();
            var cam = f.host.Camera!.transform;
            Time.timeScale = scale;
            f.ninja.transform.position = new System.Numerics.Vector3(6, 0.03f, 0);
            f.host.RunFrames(20);
            return cam.position.X;
        }
        // Only the time scale differs between the two runs, as activateSlowMo isn't called; the
        // camera's X must agree to two decimals.
        Assert.Equal(Follow(1f), Follow(0.35f), 2);
    }
}
