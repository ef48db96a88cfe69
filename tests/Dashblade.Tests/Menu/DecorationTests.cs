/*
 * Checks the menu's extras: the frame time display that F3 switches, the turning backdrop and the
 * turning light. Both tests load the menu as a returning player under a fixed seed and then step
 * frames, so timing and drawn speeds repeat from run to run.
 */
using System.Text.RegularExpressions;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Input;
using Dashblade.Game.Menu;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Menu;

public class DecorationTests
{
    [Fact]
    public void F3_shows_and_hides_the_frame_time_in_milliseconds_and_frames_per_second()
    {
        using var host = GameHost.Headless(seed: 1);
        MenuFixture.Load(host, returning: true);
        var fps = MenuScene.Last!.fpsDisplay!;
        host.RunFrames(150);   // the smoothed frame time has settled on the frame length
        Assert.False(fps.label!.enabled);

        host.Input!.Key(KeyCode.F3);
        host.RunFrames(2);
        Assert.True(fps.label.enabled);
        Assert.Matches(new Regex(@"^\d+\.\d ms \(\d+ fps\)$"), fps.label.text);
        // At 60 frames a second a frame takes 1000 / 60 = 16.67 ms, which rounds to 16.7.
        Assert.Equal("16.7 ms (60 fps)", fps.label.text);
        Assert.Equal(new Dashblade.Engine.Rendering.Color(0f, 0f, 0.5f, 1f), fps.label.color);

        host.Input.Key(KeyCode.F3);
        host.RunFrames(2);
        Assert.False(fps.label.enabled);
    }

    [Fact]
    public void The_backdrop_turns_at_a_speed_from_1_5_to_4_drawn_again_every_600_frames_and_the_light_at_10()
    {
        using var host = GameHost.Headless(seed: 3);
        MenuFixture.Load(host, returning: true);
        var plane = World.FindBehaviour<OutsidePlaneRotate>()!;
        var light = World.FindBehaviour<LightRotate>()!;
        var speeds = new HashSet<float>();
        for (int block = 0; block < 6; block++)
        {
            Assert.InRange(plane.rotateSpeed, 1.5f, 4f);
            speeds.Add(plane.rotateSpeed);
            float before = plane.rotateSpeed;
            // The speed must hold for 598 frames, and the two frames after the check carry the
            // block over the redraw at 600. Six blocks are run because a single new draw could
            // land close to the old one.
            host.RunFrames(OutsidePlaneRotate.FramesPerSpeed - 2);
            Assert.Equal(before, plane.rotateSpeed);
            host.RunFrames(2);
        }
        Assert.True(speeds.Count > 1);

        float yaw = light.transform.eulerAngles.Y;
        host.RunSeconds(1f);
        // DeltaAngle takes the short way round, so a turn from 355 to 5 counts as 10 and not -350.
        Assert.Equal(10f, Mathx.DeltaAngle(yaw, light.transform.eulerAngles.Y), 1);
    }
}
