/*
 * Checks the menu's ninja: which skin it wears, where its leaps end and when it is pinned to its
 * place. Each test gets the ninja from a freshly loaded menu, starts a move through the menu or
 * the ninja itself, and then runs the host for the length of the move before reading the local
 * position and the animator state. The waits follow the stages of the move, so changing a duration
 * in the ninja means changing them here.
 */
using System.Numerics;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Art;
using Dashblade.Game.Menu;

namespace Dashblade.Tests.Menu;

public class MenuNinjaTests
{
    static NinjaMenu Ninja(GameManagerMenu menu) => menu.ninja!.GetComponent<NinjaMenu>()!;

    /// <summary>
    /// The boundary of a pass: 100 counts, 99.9 doesn't.
    /// </summary>
    [Theory]
    [InlineData(100f, true)]
    [InlineData(99.9f, false)]
    public void The_golden_skin_is_worn_from_the_first_frame_once_trial_9_is_passed(float progress9, bool golden)
    {
        using var host = GameHost.Headless(seed: 1);
        var menu = MenuFixture.Load(host, d => d.saveDataFloat(progress9, "LevelProgress9"));
        var ninja = Ninja(menu);
        Assert.Same(golden ? NinjaArt.GoldTexture : NinjaArt.NormalTexture, ninja.ninjaMaterial!.mainTexture);
    }

    [Theory]
    [InlineData(true)]    // down from the seat
    [InlineData(false)]   // from wherever it stands, even moved off its place
    public void JumpBack_lands_at_local_z_minus_23_36_and_height_0_9201434(bool fromSeat)
    {
        using var host = GameHost.Headless(seed: 1);
        var menu = MenuFixture.Load(host, returning: true);
        var ninja = Ninja(menu);
        host.RunFrames(2);
        if (fromSeat)
        {
            menu.ninjaJumpAway();
            Assert.True(ninja.isJumping);
            host.RunSeconds(1.7f);
            Assert.Equal(30f, ninja.transform.localPosition.Y, 3);
            Assert.Equal(-40f, ninja.transform.localPosition.Z, 3);
            Assert.Equal("Sitting", ninja.bodyAnimator!.currentStateName);
        }
        else
        {
            // isJumping has to be set before the move, because a ninja that isn't jumping is put
            // back at its start position and the displacement would be lost.
            ninja.isJumping = true;
            ninja.transform.localPosition = new Vector3(3f, 12f, 4f);
        }
        ninja.jumpBack();
        // After about one second the forward travel is done and z has reached LandZ, while the
        // drop in height is still to come.
        host.RunSeconds(1.05f);
        Assert.Equal("Fall", ninja.bodyAnimator!.currentStateName);
        Assert.Equal(NinjaMenu.LandZ, ninja.transform.localPosition.Z, 4);
        host.RunSeconds(1.6f);
        var p = ninja.transform.localPosition;
        Assert.Equal(-23.36f, p.Z, 4);
        Assert.Equal(0.9201434f, p.Y, 5);
        // The jump back sets z and y but leaves x alone, so the ninja moved to x = 3 lands at 3.
        Assert.Equal(fromSeat ? 0f : 3f, p.X, 4);
        Assert.Contains(ninja.bodyAnimator.currentStateName, new[] { "Land", "Stand" });
    }

    [Fact]
    public void Until_it_leaps_the_ninja_is_held_at_its_place_and_after_the_seat_it_drops_back_by_itself()
    {
        using var host = GameHost.Headless(seed: 1);
        var menu = MenuFixture.Load(host, returning: true);
        var ninja = Ninja(menu);
        host.RunFrames(1);
        var start = ninja.startPosition;
        ninja.transform.position = start + new Vector3(5f, 0f, 0f);
        host.RunFrames(1);
        Assert.Equal(start, ninja.transform.position);

        menu.ninjaJumpAway();
        // Adds up the whole cycle: 1.6 s up to the seat, the sitting time, 1 s back, 1.5 s of
        // falling and 0.8 s to come to a stand. jumpBack isn't called here.
        host.RunSeconds(1.6f + MenuNinjaPoses.SitSeconds + 1f + 1.5f + 0.8f);
        Assert.Equal(start, ninja.transform.position);
        Assert.Equal("Stand", ninja.bodyAnimator!.currentStateName);
    }
}
