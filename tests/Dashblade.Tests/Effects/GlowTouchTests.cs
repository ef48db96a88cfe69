/*
 * Checks the life of the touch marker by stepping a headless host frame by frame at 60 frames a
 * second. A tap marker waits, shrinks and destroys itself; one with doNotAutoDestroy set stays
 * until DestroyTouch is called and then shrinks away. The frame counts sit just either side of
 * each change, so altering the timings in GlowTouch means altering them here.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Art;
using Dashblade.Game.Effects;

namespace Dashblade.Tests.Effects;

public class GlowTouchTests
{
    /// <summary>
    /// The flag is set after instantiation but before a frame has run, so the marker has not yet
    /// begun to go away by itself.
    /// </summary>
    static GameObject Marker(bool following = false)
    {
        var go = GameObject.Instantiate(TouchGlowArt.Template, new Vector3(2, 0.03f, 1), Quaternion.Identity);
        if (following) go.GetComponent<GlowTouch>()!.doNotAutoDestroy = true;
        return go;
    }

    [Fact]
    public void TemplateIsAnAdditiveRingLyingOnTheFloor()
    {
        using var host = GameHost.Headless();
        var go = Marker();
        // The template must also be reachable by its registered name.
        Assert.Same(Prefab.Get("TouchIndicator"), TouchGlowArt.Template);
        var sprite = go.GetComponent<SpriteRenderer>()!;
        Assert.True(sprite.additive);
        Assert.Equal(SpriteFacing.FlatOnFloor, sprite.facing);
        Assert.NotNull(go.GetComponent<GlowTouch>());
        Assert.False(go.GetComponent<GlowTouch>()!.doNotAutoDestroy);
    }

    [Fact]
    public void TapMarkerShrinksAwayAfterAPause()
    {
        using var host = GameHost.Headless();
        var go = Marker();
        host.RunFrames(17); // 0.28 s
        Assert.Equal(Vector3.One, go.transform.localScale);
        host.RunFrames(3);  // 0.33 s: shrinking
        float s = go.transform.localScale.X;
        Assert.InRange(s, 0.05f, 0.95f);
        Assert.False(go.isDestroyed);
        host.RunFrames(6);  // 0.43 s
        Assert.True(go.isDestroyed);
    }

    [Fact]
    public void FollowingMarkerStaysUntilToldThenGoesInATenth()
    {
        using var host = GameHost.Headless();
        var go = Marker(following: true);
        // Two seconds is far beyond the 0.43 s within which a tap marker is gone.
        host.RunSeconds(2f);
        Assert.False(go.isDestroyed);
        Assert.Equal(Vector3.One, go.transform.localScale);
        // The method is found by its name in a string, so renaming DestroyTouch would break this
        // without a compile error.
        go.SendMessage("DestroyTouch");
        // Five frames are 0.083 s, still inside the tenth of a second; three more make 0.133 s,
        // past its end.
        host.RunFrames(5);
        Assert.False(go.isDestroyed);
        Assert.True(go.transform.localScale.X < 1f);
        host.RunFrames(3);
        Assert.True(go.isDestroyed);
    }

    [Fact]
    public void RepeatedDestroyTouchStillEndsATenthAfterTheFirst()
    {
        using var host = GameHost.Headless();
        var go = Marker(following: true);
        host.RunFrames(3);
        var glow = go.GetComponent<GlowTouch>()!;
        int frames = 0;
        // Calls DestroyTouch before each frame. If a call restarted the shrinking, the marker
        // would never go, and the limit of 60 ends the loop.
        while (!go.isDestroyed && frames < 60)
        {
            glow.DestroyTouch();
            host.RunFrames(1);
            frames++;
        }
        // A tenth of a second is 6 frames; the upper bound leaves two for rounding to whole
        // frames.
        Assert.InRange(frames, 6, 8);
    }
}
