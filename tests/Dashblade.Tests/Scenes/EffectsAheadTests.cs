/*
 * Loads level 9 and takes effects from the object pool to show that the scene parked enough of
 * them beforehand. One test counts the parked copies as they go out and come back; the other
 * measures the managed memory a first wake allocates. Both rely on copies staying out until
 * returned, so that successive spawns take different ones.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Art;
using Dashblade.Tests.Round;

namespace Dashblade.Tests.Scenes;

/// <summary>The level scene builds its effects ahead (shots, rings, blood, souls, tap marks), as many as the
/// busiest trial has alive at once, so their first use in play takes a parked copy instead of building one.</summary>
public class EffectsAheadTests
{
    [Theory]
    [InlineData("WitchFireball", 3)]
    [InlineData("WitchFireballImpact", 3)]
    [InlineData("FireballIndicator", 3)]
    [InlineData("Arrow", 4)]
    [InlineData("SoulBolt", 4)]
    [InlineData("SoulBoltImpact", 5)]
    [InlineData("StompRing", 2)]
    [InlineData("DeathPortal", 2)]
    [InlineData("ClashSparks", 3)]
    [InlineData("OgreBlast", 3)]
    [InlineData("EnemyBlood", 10)]
    [InlineData("EnemyBloodLarge", 7)]
    [InlineData("Soul", 20)]
    [InlineData("InGameText", 12)]
    [InlineData("TouchIndicator", 3)]
    [InlineData("NinjaBloodSpray", 2)]
    public void FirstUsesInPlayTakeCopiesBuiltWithTheScene(string name, int count)
    {
        using var host = GameHost.Headless();
        RoundFixture.Load(host, 9);
        // The ninja's blood spray is held by NinjaEffects, so it is taken from there and not
        // looked up by name.
        var template = name == NinjaEffects.BloodSpray.Name ? NinjaEffects.BloodSpray : Prefab.Get(name)!;
        Assert.NotNull(template);
        int parked = ObjectPool.ParkedCount(template);
        Assert.True(parked >= count, $"{name}: {parked} built ahead, {count} wanted");

        var taken = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            taken.Add(ObjectPool.Spawn(template, new Vector3(i, 0, 0), Quaternion.Identity));
            // With 20 parked, the first spawn must leave 19 and the second 18; a copy built on
            // demand would leave the number unchanged.
            Assert.Equal(parked - i - 1, ObjectPool.ParkedCount(template)); // taken from the park, nothing built
        }
        foreach (var go in taken) ObjectPool.Return(go);
        Assert.Equal(parked, ObjectPool.ParkedCount(template));
        // Gives the woken and returned copies two frames in which a fault of theirs would show in
        // the count.
        host.RunFrames(2);
        Assert.Equal(0, World.FaultCount);
    }

    [Theory]
    [InlineData("Soul")]
    [InlineData("InGameText")]
    [InlineData("Arrow")]
    [InlineData("SoulBolt")]
    [InlineData("SoulBoltImpact")]
    [InlineData("StompRing")]
    [InlineData("WitchFireball")]
    [InlineData("WitchFireballImpact")]
    [InlineData("ClashSparks")]
    [InlineData("OgreBlast")]
    [InlineData("EnemyBlood")]
    public void ACopyBuiltWithTheSceneWakesAtItsFirstUseWithoutMakingAnything(string name)
    {
        using var host = GameHost.Headless();
        RoundFixture.Load(host, 9);
        var template = Prefab.Get(name)!;
        // The first run may allocate for compiling and static set-up, which would hide what the
        // spawn itself costs, so it happens before measuring.
        var first = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity); // the code's own first run
        long before = GC.GetAllocatedBytesForCurrentThread();
        var second = ObjectPool.Spawn(template, Vector3.UnitX, Quaternion.Identity);
        // The counter covers this thread only, and is read before the asserts so that their own
        // allocations stay out.
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        // The first copy is still out, so the second is a different one, waking for the first
        // time.
        Assert.NotSame(first, second);
        Assert.Equal(0, made);
    }
}
