/*
 * Feeds pointer events, keys and a gamepad stick to the ninja and checks that they lead to the
 * same taps, walks and dashes as touch. Each test builds a NinjaFixture, posts input and then runs
 * frames, because input acts only when a frame takes it. The ninja's directionVector points
 * against the way it dashes, so a dash to +x shows an X near -1 and some checks negate the vector
 * first.
 */
using System.Numerics;
using Dashblade.Engine.Input;

namespace Dashblade.Tests.Player;

/// <summary>Clicks inside one frame, the keyboard and the gamepad reach the ninja as the touch rules' taps and holds.</summary>
public class KeyAndPadControlTests
{
    /// <summary>
    /// Posts move, press and release with no frame between them, so the next frame finds the whole
    /// click waiting.
    /// </summary>
    static void PostClick(Vector2 at)
    {
        InputState.PostEvent(InputEvent.Pointer(InputEventKind.PointerMove, at));
        InputState.PostEvent(InputEvent.Pointer(InputEventKind.PointerDown, at));
        InputState.PostEvent(InputEvent.Pointer(InputEventKind.PointerUp, at));
    }

    [Fact]
    public void APressAndReleaseInsideOneFrameAreOneTap()
    {
        using var f = new NinjaFixture();
        PostClick(f.Screen(5, 0));
        f.host.RunFrames(1);
        Assert.True(f.ninja.alreadyDashing);
        Assert.True(f.ninja.directionVector.X < -0.99f);
        var taken = InputEvents.ThisFrame;
        Assert.Equal(3, taken.Length);
        Assert.Equal(InputEventKind.PointerUp, taken[2].kind);
        Assert.Equal(InputState.frame, taken[0].frame);
    }

    [Fact]
    public void TwoClicksInsideOneFrameAreTwoTapsInTwoFramesInOrder()
    {
        using var f = new NinjaFixture();
        PostClick(f.Screen(5, 0));
        PostClick(f.Screen(0, 7));
        f.host.RunFrames(1);
        Assert.True(f.ninja.alreadyDashing);
        Assert.Equal(3, InputEvents.Pending); // the second click waits for the next frame
        long first = InputState.frame;
        f.host.RunFrames(1);
        // The delayed click is stamped with the frame that takes it, not with the one during which
        // it was posted.
        Assert.Equal(first + 1, InputEvents.ThisFrame[0].frame);
        Assert.True(f.ninja.backLoggedTap, "the second tap is queued behind the dash");
        // The second click aimed at z 7; the looser bound leaves room for the view to have shifted
        // since the point was worked out.
        Assert.True(f.ninja.backLoggedTapPosition.Z > 5f);
    }

    [Theory]
    [InlineData(KeyCode.D, 1f, 0f)]
    [InlineData(KeyCode.Left, -1f, 0f)]
    [InlineData(KeyCode.W, 0f, 1f)]
    public void ASteeringKeyWalksLikeAHeldFingerAndLettingGoNeverDashes(KeyCode key, float dx, float dz)
    {
        using var f = new NinjaFixture();
        f.host.Input!.HoldKey(key);
        bool dashed = false;
        // A dash is watched for on every frame, since one that began and ended inside the loop
        // would be missed by a check at the end.
        for (int i = 0; i < 40; i++) { f.host.RunFrames(1); dashed |= f.ninja.alreadyDashing; }
        Assert.True(f.ninja.alreadyMoving);
        var p = f.Position;
        // The product with the key's direction gives the distance walked that way; for D it is
        // simply p.X.
        Assert.True(p.X * dx + p.Z * dz > 1f, $"walked along the key, at {p}");
        f.host.Input.ReleaseKey(key);
        for (int i = 0; i < 10; i++) { f.host.RunFrames(1); dashed |= f.ninja.alreadyDashing; }
        Assert.False(f.ninja.alreadyMoving);
        Assert.False(dashed);
    }

    [Fact]
    public void AShortKeyPressShorterThanTheHoldDelayDoesNothing()
    {
        using var f = new NinjaFixture();
        f.host.Input!.HoldKey(KeyCode.D);
        // Two frames are too short to start a walk. A touch this short would dash on release, but
        // a steering key must not.
        f.host.RunFrames(2);
        f.host.Input.ReleaseKey(KeyCode.D);
        f.host.RunFrames(10);
        Assert.False(f.ninja.alreadyDashing || f.ninja.alreadyMoving || f.ninja.backLoggedTap);
        Assert.InRange(f.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void SpaceDashesTowardsTheMousePointer()
    {
        using var f = new NinjaFixture();
        InputState.PostEvent(InputEvent.Pointer(InputEventKind.PointerMove, f.Screen(0, -6)));
        f.host.Input!.Key(KeyCode.Space);
        f.host.RunFrames(1);
        Assert.True(f.ninja.alreadyDashing);
        Assert.True(f.ninja.directionVector.Z > 0.99f, "heading to -z");
    }

    [Fact]
    public void SpaceWhileWalkingEndsTheWalkThenDashes()
    {
        using var f = new NinjaFixture();
        // The pointer lies at -x while D walks to +x, so the dash direction shows which of the two
        // Space follows.
        InputState.PostEvent(InputEvent.Pointer(InputEventKind.PointerMove, f.Screen(-8, 0)));
        f.host.Input!.HoldKey(KeyCode.D);
        f.host.RunFrames(40);
        Assert.True(f.ninja.alreadyMoving);
        f.host.Input.Key(KeyCode.Space);
        // The walk has to end first, so the dash may come some frames after the key.
        Assert.True(f.host.RunUntil(() => f.ninja.alreadyDashing, 30));
        Assert.True(f.ninja.directionVector.X > 0.99f, "dashes towards the pointer at -x");
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, -1f)]
    public void ThePadsStickWalksAndAPressOfADashesAlongIt(float sx, float sy)
    {
        using var f = new NinjaFixture();
        f.host.Input!.Stick(new Vector2(sx, sy));
        f.host.RunFrames(40);
        Assert.True(f.ninja.alreadyMoving);
        Assert.Equal(InputKind.Gamepad, InputState.lastKind);
        f.host.Input.Key(KeyCode.PadA);
        Assert.True(f.host.RunUntil(() => f.ninja.alreadyDashing, 30));
        // Negated to get the way of travel; the stick's y is compared with the floor's z.
        var heading = -f.ninja.directionVector;
        Assert.True(heading.X * sx + heading.Z * sy > 0.99f, $"heading {heading}");
    }

    [Fact]
    public void ThePadsAWithTheStickAtRestDashesTheWayTheNinjaFaces()
    {
        using var f = new NinjaFixture();
        f.Tap(0, 6); // faces +z after this dash
        Assert.True(f.host.RunUntil(() => !f.ninja.alreadyDashing, 60));
        // Lets the cooldown after the first dash run out, so the press is judged by itself.
        f.host.RunFrames(10);
        f.host.Input!.Key(KeyCode.PadA);
        Assert.True(f.host.RunUntil(() => f.ninja.alreadyDashing, 30));
        Assert.True(f.ninja.directionVector.Z < -0.99f, $"direction {f.ninja.directionVector}");
    }
}
