/*
 * Exercises soul pickups in a running headless level: their colour, absorption, fading, blinking
 * and hovering. Each test builds its own host and ArenaFixture, spawns one soul through the
 * fixture, then advances frames, seconds or fixed steps and reads the soul and the game manager.
 * The ninja is teleported rather than steered, and its effect on the soul shows only after the
 * host has run again. Lifetimes and ranges come from the soul's own fields, so the waits follow
 * those values if they change.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Art;
using Dashblade.Game.Effects;
using Dashblade.Tests.Enemies;

namespace Dashblade.Tests.Effects;

public class SoulTests
{
    static readonly Color Green = new(0.55f, 1f, 0.47f, 1f);

    /// <summary>
    /// Finds the first active text reading exactly "+1", and gives null when there is none, so a
    /// test can assert that it appeared.
    /// </summary>
    static InGameText? PlusOne() => ArenaFixture.Live<InGameText>().Find(t => t.textMesh?.text == "+1");

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void AbsorbedSoulCountsOneAndABonusSoulIsGreen(int value, bool green)
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var soul = a.Soul(new Vector3(8, 1.5f, 0), value);
        host.RunFrames(2);
        Assert.Equal(green ? Green : SoulArt.SoulColor, soul.sr!.color);

        ArenaFixture.Place(a.ninja.gameObject, new Vector3(8, 0.03f, 0.5f));
        a.RunFixedSteps(4);
        Assert.False(soul.gameObject.activeInHierarchy);
        // The tally rises by one for both rows: a value of 2 changes the colour of the soul and
        // its text, not the number counted.
        Assert.Equal(1, a.gm.soulsCollectedCount);
        var text = PlusOne();
        Assert.NotNull(text);
        Assert.Equal(green ? Green : SoulArt.SoulColor, text!.textMesh!.color);
        Assert.Equal(0.8f, text.textMesh.characterSize);
        Assert.Equal(4f, text.moveUpSpeed);
    }

    [Fact]
    public void ASoulPastItsLifetimeCannotBeTakenAndFadesAway()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var soul = a.Soul(new Vector3(8, 1.5f, 0), 1);
        host.RunSeconds(soul.soulLifeTime + 0.05f);
        Assert.True(soul.noLongerPickable);
        ArenaFixture.Place(a.ninja.gameObject, soul.transform.position.WithY(0.03f));
        host.RunSeconds(0.5f);
        Assert.Equal(0, a.gm.soulsCollectedCount);
        Assert.True(soul.gameObject.activeInHierarchy);
        // About 0.55 s past its lifetime the soul must be partly transparent yet active; 0.6 s
        // later it must be gone.
        Assert.InRange(soul.sr!.color.a, 0.2f, 0.8f);
        host.RunSeconds(0.6f);
        Assert.False(soul.gameObject.activeInHierarchy);
        Assert.Equal(0, a.gm.soulsCollectedCount);
    }

    [Fact]
    public void ABlinkingSoulThatTheNinjaApproachesTurnsOpaqueForGood()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var soul = a.Soul(new Vector3(8, 1.5f, 0), 1);
        // Stops 2.9 s before the lifetime ends, just after blinking has begun.
        host.RunSeconds(soul.soulLifeTime - 3f + 0.1f);
        Assert.True(soul.startedBlinking);
        // The ninja comes within gliding range for one step, then steps back out of it.
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(8 - soul.startMovingRange + 0.5f, 0.03f, 0));
        a.RunFixedSteps(1);
        Assert.False(soul.startedBlinking);
        Assert.Equal(soul.startAlpha, soul.sr!.color.a);
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(-8, 0.03f, 0));
        for (int i = 0; i < 30; i++)
        {
            host.RunFrames(1);
            Assert.Equal(soul.startAlpha, soul.sr.color.a);
        }
    }

    [Fact]
    public void SoulsNeverGlideToADeadNinja()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        a.ninja.health = 0;
        var soul = a.Soul(new Vector3(2, 1.5f, 0), 1);
        host.RunSeconds(1f);
        // The dead ninja stands at the origin, two units away, so any glide would change X.
        Assert.Equal(2f, soul.transform.position.X, 3);
        Assert.Equal(0f, soul.transform.position.Z, 3);
        ArenaFixture.Place(a.ninja.gameObject, new Vector3(2, 0.03f, 0));
        host.RunSeconds(0.5f);
        Assert.True(soul.gameObject.activeInHierarchy);
        Assert.Equal(0, a.gm.soulsCollectedCount);
    }

    [Fact]
    public void AHoveringSoulBobsAroundItsCentreHeight()
    {
        using var host = GameHost.Headless();
        var a = new ArenaFixture(host);
        var soul = a.Soul(new Vector3(8, 1.5f, 0), 1);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 240; i++)
        {
            host.RunFrames(1);
            float y = soul.transform.position.Y;
            lo = MathF.Min(lo, y); hi = MathF.Max(hi, y);
        }
        Assert.InRange(lo, soul.yCenter - soul.hight / 2 - 1e-3f, soul.yCenter);
        Assert.InRange(hi, soul.yCenter, soul.yCenter + soul.hight / 2 + 1e-3f);
        // The two range checks alone would pass for a motionless soul, whose lowest and highest
        // points both equal the centre; this one demands real travel.
        Assert.True(hi - lo > soul.hight * 0.5f);
    }
}
