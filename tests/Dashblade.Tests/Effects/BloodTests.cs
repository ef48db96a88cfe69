/*
 * Follows blood from a particle spray to the stain on the floor. A pooled spray is played in an
 * ArenaFixture scene, its particles strike the floor, and the floor lays one BloodFade decal per
 * run of the spray. Sprays and decals both come from pools, so several tests return an object and
 * check that its next use carries nothing over. The rest check the decal atlas and the limits on
 * what the floor keeps.
 */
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
    /// <summary>
    /// The pool hands out objects by prefab, so each particle count has its own, and a repeated
    /// spawn can return the very same spray.
    /// </summary>
    static readonly Prefab Spray100 = new("TestBlood100", () => EnemyEffects.Blood(100));
    static readonly Prefab Spray200 = new("TestBlood200", () => EnemyEffects.Blood(200));
    static readonly Color Red = new(0.6f, 0.05f, 0.1f, 1f);

    /// <summary>
    /// Sets the colour before Play so that the run starts with it; the decal is later expected to
    /// show the same colour.
    /// </summary>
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
        // The sprays are spawned directly, not by an enemy, so the missing decals show that the
        // floor itself obeys the setting.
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
        // Rules out an empty success: a single decal means something only if the spray struck the
        // floor many times.
        Assert.True(strikes > 10, $"{strikes} strikes");
        var decals = Decals();
        var d = Assert.Single(decals);
        Assert.Equal(0.05f, d.transform.position.Y, 3);
        // The stain belongs where a particle landed, so it may lie up to 3 units from the point
        // below the spray, measured on X and Z.
        Assert.InRange(Vector2.Distance(new(d.transform.position.X, d.transform.position.Z), new(4, 2)), 0f, 3f);
        Assert.Equal("Blood", d.gameObject.tag);
        Assert.Contains(d.sr!.sprite!, BloodDecalArt.Shapes);

        // The pool hands the same spray out again: a new run, a new stain.
        Assert.False(ps.gameObject.activeSelf);
        var again = Spray(Spray100, new Vector3(-4, 1.2f, 2));
        // Both runs come from one object, so the floor cannot tell sprays apart by the object
        // alone.
        Assert.Same(ps, again);
        host.RunSeconds(2);
        Assert.Equal(2, Decals().Count);
    }

    [Fact]
    public void OnlyTheTwoHundredParticleSprayLeavesALargerStainAlsoOnADecalUsedAgain()
    {
        using var host = GameHost.Headless();
        _ = new ArenaFixture(host);
        Spray(Spray200, new Vector3(0, 1.5f, 4));
        host.RunSeconds(2);
        var d = Assert.Single(Decals());
        Assert.Equal(new Vector3(1.5f), d.transform.localScale);

        // The pool hands the large stain out again for a small spray: the template's size, not the last one.
        ObjectPool.Return(d.gameObject);
        Spray(Spray100, new Vector3(0, 1.5f, -4));
        host.RunSeconds(2);
        // It is the same decal object, so its scale of 1.5 must have been set back to 1.
        Assert.Same(d, Assert.Single(Decals()));
        Assert.Equal(Vector3.One, d.transform.localScale);
    }

    [Fact]
    public void EveryDecalAlsoAReusedOneStartsAtSevenTenthsInTheSpraysColourAndFadesToAFifthOverAMinute()
    {
        using var host = GameHost.Headless();
        _ = new ArenaFixture(host);
        Spray(Spray100, new Vector3(2, 1.2f, 2));
        // Stopping as soon as the decal appears lets the starting alpha be read before the fade
        // has moved it noticeably.
        host.RunUntil(() => Decals().Count == 1, 200);
        var d = Decals()[0];
        Assert.Equal(0.7f, d.sr!.color.a, 2);
        Assert.Equal(Red.r, d.sr.color.r, 3);
        host.RunSeconds(30);
        // The fade is even: from 0.7 to 0.2 in 60 s, so after 30 s it stands at 0.7 - 0.5 * 30 /
        // 60 = 0.45.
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
    public void ADecalTakenUpMidFadeStopsWhereItWasAndFadesAfreshWhenLaidAgain()
    {
        using var host = GameHost.Headless();
        _ = new ArenaFixture(host);
        Spray(Spray100, new Vector3(2, 1.2f, 2));
        host.RunUntil(() => Decals().Count == 1, 200);
        var d = Decals()[0];
        host.RunSeconds(10);
        float mid = d.sr!.color.a;
        // Ten seconds in, the alpha should be about 0.7 - 0.5 * 10 / 60 = 0.617.
        Assert.InRange(mid, 0.6f, 0.68f);
        Assert.True(d.fading);
        ObjectPool.Return(d.gameObject); // taken up half way
        Assert.False(d.fading);
        host.RunSeconds(10);
        // Exact equality is meant: a single further step of the old fade would change the value.
        Assert.Equal(mid, d.sr.color.a);
        Spray(Spray100, new Vector3(-2, 1.2f, 2));
        host.RunUntil(() => Decals().Count == 1, 200);
        Assert.Same(d, Decals()[0]);
        Assert.True(d.fading);
        Assert.Equal(0.7f, d.sr.color.a, 2);
        host.RunSeconds(30);
        Assert.InRange(d.sr.color.a, 0.44f, 0.46f);
    }

    [Fact]
    public void DecalsOfEveryShapeShareOneTextureAndSortingSlotSoTheFloorDrawsThemInOneBatch()
    {
        using var host = GameHost.Headless();
        _ = new ArenaFixture(host);
        // Spreads the sprays one unit apart on X, with Z cycling from -2 to 2.
        for (int i = 0; i < 24; i++) Spray(Spray100, new Vector3(-12 + i, 1.2f, (i % 5) - 2));
        host.RunSeconds(2);
        var decals = Decals();
        Assert.Equal(24, decals.Count);
        // Sharing one texture would prove little if the decals all had the same shape.
        Assert.True(decals.Select(d => d.sr!.sprite).Distinct().Count() >= 3, "several shapes");
        Assert.All(decals, d =>
        {
            // Sprites can be drawn together only while texture, sorting order and blend mode
            // agree, so the three are checked on each decal.
            Assert.Same(BloodDecalArt.Atlas, d.sr!.sprite!.texture);
            Assert.Equal(BloodDecalArt.SortingOrder, d.sr.sortingOrder);
            Assert.False(d.sr.additive);
        });
    }

    [Fact]
    public void TheShapesAreCutsOfTheAtlasTrimmedToTheirPixelsClearAtTheirEdges()
    {
        var shapes = BloodDecalArt.Shapes;
        Assert.True(shapes.Length >= 5);
        var t = BloodDecalArt.Atlas;
        float quadArea = 0f;
        foreach (var s in shapes)
        {
            // Turns the cut's UV range back into pixel indices. The upper bound is exclusive: on a
            // texture 100 wide, a uvMax of 0.5 gives 50, so the last pixel is 49.
            int x0 = (int)MathF.Round(s.uvMin.X * t.width), x1 = (int)MathF.Round(s.uvMax.X * t.width) - 1;
            int y0 = (int)MathF.Round(s.uvMin.Y * t.height), y1 = (int)MathF.Round(s.uvMax.Y * t.height) - 1;
            float inside = 0f;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float a = t.GetPixel(x, y).a;
                    if (x == x0 || x == x1 || y == y0 || y == y1) Assert.Equal(0f, a); // smooth edges, no bleed from a neighbour
                    inside += a;
                }
            // The mean alpha must show a real stain: neither almost empty nor a solid block.
            Assert.InRange(inside / ((x1 - x0 + 1) * (y1 - y0 + 1)), 0.05f, 0.7f);
            // The quad part drawn keeps the cut's proportions: the stain is not stretched by the trim.
            var q = s.quadMax - s.quadMin;
            // A cut of 40 by 20 pixels, for example, must be drawn on a quad twice as wide as it
            // is high.
            Assert.Equal((x1 - x0 + 1) / (float)(y1 - y0 + 1), q.X / q.Y, 3);
            Assert.InRange(s.quadMin.X, -0.5f, 0.5f);
            Assert.InRange(s.quadMax.Y, -0.5f, 0.5f);
            quadArea += q.X * q.Y;
        }
        // An untrimmed quad runs from -0.5 to 0.5 both ways and has area 1, so this asks for at
        // least a quarter saved on average.
        Assert.True(quadArea / shapes.Length < 0.75f, "the trim leaves out much of the clear margin");
        // Two rectangles overlap when their ranges cross on both axes. The strict comparisons let
        // neighbouring cuts share an edge.
        for (int i = 0; i < shapes.Length; i++)
            for (int j = i + 1; j < shapes.Length; j++)
                Assert.False(shapes[i].uvMin.X < shapes[j].uvMax.X && shapes[j].uvMin.X < shapes[i].uvMax.X
                          && shapes[i].uvMin.Y < shapes[j].uvMax.Y && shapes[j].uvMin.Y < shapes[i].uvMax.Y, "cuts overlap");
    }

    [Fact]
    public void TheFloorRemembersOnlyTheLatestSprayRuns()
    {
        // An endless scene played again and again kept one entry for every spray of the session.
        using var host = GameHost.Headless();
        _ = new ArenaFixture(host);
        var floor = ArenaFixture.Live<BloodOnGround>().Single();
        var ps = Spray(Spray100, new Vector3(4, 1.2f, 2));
        // 3000 runs go well past the 1024 entries allowed below, so the limit is really put to the
        // test. Strikes are raised by hand to avoid simulating each spray.
        for (int i = 0; i < 3000; i++)
        {
            ps.Stop(clear: true);
            ps.Play(); // a new run
            ParticleSystemRunner.RaiseFloorStruck(ps, new Vector3(4, 0, 2));
            ParticleSystemRunner.RaiseFloorStruck(ps, new Vector3(4, 0, 2)); // the same run: no second stain
        }
        // The lower bound of 1 shows that runs are being recorded at all, so an empty list cannot
        // pass.
        Assert.InRange(floor.instanceIDs.Count, 1, 1024);
        Assert.InRange(Decals().Count, 1, floor.maxDecals);
    }
}
