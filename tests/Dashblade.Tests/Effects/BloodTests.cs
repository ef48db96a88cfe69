using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Art;
using Dashblade.Game.Effects;
using Dashblade.Game.Persistence;
using Dashblade.Tests.Enemies;

namespace Dashblade.Tests.Effects;

public class BloodTests
{
    static readonly Prefab Spray100 = new("TestBlood100", () => EnemyEffects.Blood(100));
    static readonly Prefab Spray200 = new("TestBlood200", () => EnemyEffects.Blood(200));
    static readonly Color Red = new(0.6f, 0.05f, 0.1f, 1f);

    static ParticleEmitter Spray(Prefab prefab, Vector3 at)
    {
        var go = ObjectPool.Spawn(prefab, at, Quaternion.Identity);
        var ps = go.GetComponent<ParticleEmitter>()!;
        ps.startColor = Red;
        ps.Play();
        return ps;
    }

    static List<BloodFade> Decals() => ArenaFixture.Live<BloodFade>();

    [Fact]
    public void BloodOffWhenTheSceneStartsLaysNoDecalEvenForSpraysOthersMake()
    {
        using var host = GameHost.Headless();
        _ = new ArenaFixture(host);
        DataManager.instance!.saveDataBool(true, "BloodOff");
        _ = new ArenaFixture(host); // the setting reaches the floor at the next scene load
        for (int i = 0; i < 5; i++) Spray(Spray100, new Vector3(i * 2, 1.2f, 3));
        host.RunSeconds(2);
        Assert.Empty(Decals());
    }

    [Fact]
    public void ASprayLeavesOneDecalAtItsFirstStrikeAndItsNextRunAnother()
    {
        using var host = GameHost.Headless();
        _ = new ArenaFixture(host);
        int strikes = 0;
        ParticleSystemRunner.FloorStruck += (_, _) => strikes++;
        var ps = Spray(Spray100, new Vector3(4, 1.2f, 2));
        host.RunSeconds(2);
        Assert.True(strikes > 10, $"{strikes} strikes");
        var decals = Decals();
        var d = Assert.Single(decals);
        Assert.Equal(0.05f, d.transform.position.Y, 3);
        Assert.InRange(Vector2.Distance(new(d.transform.position.X, d.transform.position.Z), new(4, 2)), 0f, 3f);
        Assert.Equal("Blood", d.gameObject.tag);
        Assert.Contains(d.sr!.texture!, BloodDecalArt.Shapes);

        // The pool hands the same spray out again: a new run, a new stain.
        Assert.False(ps.gameObject.activeSelf);
        var again = Spray(Spray100, new Vector3(-4, 1.2f, 2));
        Assert.Same(ps, again);
        host.RunSeconds(2);
        Assert.Equal(2, Decals().Count);
    }

    [Theory]
    [InlineData(200, 1.5f)]
    [InlineData(100, 1f)]
    public void OnlyTheTwoHundredParticleSprayLeavesALargerStain(int max, float scale)
    {
        using var host = GameHost.Headless();
        _ = new ArenaFixture(host);
        Spray(max == 200 ? Spray200 : Spray100, new Vector3(0, 1.5f, 4));
        host.RunSeconds(2);
        Assert.Equal(new Vector3(scale), Assert.Single(Decals()).transform.localScale);
    }

    [Fact]
    public void EveryDecalAlsoAReusedOneStartsAtSevenTenthsInTheSpraysColourAndFadesToAFifthOverAMinute()
    {
        using var host = GameHost.Headless();
        _ = new ArenaFixture(host);
        Spray(Spray100, new Vector3(2, 1.2f, 2));
        host.RunUntil(() => Decals().Count == 1, 200);
        var d = Decals()[0];
        Assert.Equal(0.7f, d.sr!.color.a, 2);
        Assert.Equal(Red.r, d.sr.color.r, 3);
        host.RunSeconds(30);
        Assert.InRange(d.sr.color.a, 0.44f, 0.46f);
        host.RunSeconds(31);
        Assert.Equal(0.2f, d.sr.color.a, 4);
        host.RunSeconds(5);
        Assert.Equal(0.2f, d.sr.color.a, 4); // it stays as a faint stain

        ObjectPool.Return(d.gameObject); // a round restart takes the stains up
        Spray(Spray100, new Vector3(-2, 1.2f, 2));
        host.RunUntil(() => Decals().Count == 1, 200);
        Assert.Same(d, Decals()[0]);
        Assert.Equal(0.7f, d.sr.color.a, 2);
        host.RunSeconds(30);
        Assert.InRange(d.sr.color.a, 0.44f, 0.46f);
    }

    [Fact]
    public void DecalsOfOneShapeShareASortingSlotSoTheyDrawInOneBatch()
    {
        using var host = GameHost.Headless();
        _ = new ArenaFixture(host);
        for (int i = 0; i < 24; i++) Spray(Spray100, new Vector3(-12 + i, 1.2f, (i % 5) - 2));
        host.RunSeconds(2);
        var decals = Decals();
        Assert.Equal(24, decals.Count);
        Assert.True(decals.Select(d => d.sr!.texture).Distinct().Count() >= 3);
        foreach (var d in decals)
            Assert.Equal(-100 + Array.IndexOf(BloodDecalArt.Shapes, d.sr!.texture), d.sr.sortingOrder);
    }
}
