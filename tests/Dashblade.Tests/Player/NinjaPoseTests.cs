/*
 * Checks where the ninja's body and blades end up in each animation state, and which skin a level
 * opens with. The pose tests use Posed, which builds a ninja without a level, freezes its animator
 * at a chosen moment and runs one frame so that the pose driver moves the parts. Heights and blade
 * tips are then measured in world space, with the ninja at the origin facing +z. The skin tests
 * instead save progress, load the real scene and compare the material and trail colours.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Art;
using Dashblade.Game.Player;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Player;

public class NinjaPoseTests
{
    sealed class Posed : IDisposable
    {
        /// <summary>
        /// Created by the field initialiser, which runs before the constructor body, so the host
        /// exists when the ninja is built.
        /// </summary>
        public readonly GameHost host = GameHost.Headless();
        public readonly Ninja ninja;
        public readonly NinjaPoseDriver driver;
        public Posed()
        {
            ninja = NinjaSet.BuildNinja(Vector3.Zero, Quaternion.Identity);
            driver = ninja.gameObject.GetComponent<NinjaPoseDriver>()!;
            host.RunFrames(1);
        }

        /// <summary>Holds a state at a normalised time and lets the driver place the parts.</summary>
        public void Show(string state, float t, float blend = 0f)
        {
            // With a blend of zero the pose is shown at once, with nothing mixed in from the
            // previous one. Speed zero then keeps the state at t while the frame runs, so the
            // measured pose is the one asked for.
            driver.blendTime = blend;
            ninja.bodyAnimator!.speed = 0f;
            ninja.bodyAnimator.Play(state, 0, t);
            host.RunFrames(1);
        }

        /// <summary>Lowest and highest points of every shown part, in world units.</summary>
        public (float low, float high) Heights()
        {
            // Starting from the opposite extremes lets the first vertex replace both values.
            float low = float.MaxValue, high = float.MinValue;
            foreach (var mr in ninja.gameObject.GetComponentsInChildren<MeshRenderer>())
            {
                // The matrix carries the transforms of the parents too, so a bent body or a turned
                // arm counts in the height.
                var m = mr.transform.localToWorldMatrix;
                foreach (var v in mr.mesh!.vertices) { float y = Vector3.Transform(v, m).Y; low = MathF.Min(low, y); high = MathF.Max(high, y); }
            }
            return (low, high);
        }

        public Vector3 Tip(GameObject sword) => sword.transform.TransformPoint(new Vector3(0, NinjaArt.BladeTip, 0));
        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// The times are normalised: 1 is the end of a state, where a dash is fully stretched and a
    /// fall has landed.
    /// </summary>
    [Theory]
    [InlineData("Idle", 0f), InlineData("Move", 0.3f), InlineData("Move", 0.8f), InlineData("Dash0", 1f), InlineData("Hit", 0.2f)]
    [InlineData("Dash1", 0.5f), InlineData("Dash2", 1f), InlineData("Dash3", 1f), InlineData("Dash4", 1f), InlineData("Dash5", 1f), InlineData("Dash6", 1f), InlineData("Dash7", 1f)]
    [InlineData("Death1", 1f), InlineData("Death2", 1f), InlineData("Death3", 1f), InlineData("Death4", 1f)]
    [InlineData("Revive", 0.5f), InlineData("Sitting", 0f), InlineData("Unsheath", 0.4f), InlineData("Victory", 0f), InlineData("Sheath", 0.6f), InlineData("GetUp", 0.1f)]
    public void NoPoseSinksIntoTheFloor(string state, float t)
    {
        using var p = new Posed();
        if (state is "Idle" or "Move" or "Hit" or "Death1" or "Death2" or "Death3" or "Death4" or "Revive" or "Victory" || state.StartsWith("Dash"))
            p.ninja.switchSwords(); // the hand swords are shown in these
        p.Show(state, t);
        // The floor is at height 0, and up to 0.15 below it is tolerated.
        Assert.True(p.Heights().low > -0.15f, $"{state} at {t} reaches {p.Heights().low}");
    }

    [Fact]
    public void TheNinjaStandsAboutTwoUnitsTallAndFallsLow()
    {
        using var p = new Posed();
        p.Show("Idle", 0);
        Assert.InRange(p.Heights().high, 1.9f, 2.15f);
        // The death states are numbered from 1, unlike the flags that choose them.
        for (int i = 1; i <= 4; i++)
        {
            p.Show("Death" + i, 1f);
            Assert.True(p.Heights().high < 1.2f, $"Death{i} still stands {p.Heights().high} high");
        }
    }

    [Fact]
    public void TheDashIsALowLungeWithBothBladesSweptBack()
    {
        using var p = new Posed();
        p.ninja.switchSwords();
        p.Show("Idle", 0);
        // Measured with the hand swords already out, so that both heights include the same parts.
        float standing = p.Heights().high;
        p.Show("Dash0", 1f);
        Assert.True(p.Heights().high < standing - 0.3f);
        // The ninja faces +z, so a negative z puts the tip behind the body.
        Assert.True(p.Tip(p.ninja.swordLeft!).Z < -0.4f);
        Assert.True(p.Tip(p.ninja.swordRight!).Z < -0.4f);
        // Left is -x and right is +x, so crossed blades would fail even if both were swept back.
        Assert.True(p.Tip(p.ninja.swordLeft!).X < -0.8f && p.Tip(p.ninja.swordRight!).X > 0.8f, "spread to both sides");
    }

    [Fact]
    public void TheEightSlashesOfTheDashAreEightDifferentCuts()
    {
        // Both tips are recorded for each slash, since two cuts may share the path of one blade
        // and differ in the other.
        using var p = new Posed();
        p.ninja.switchSwords();
        var tips = new List<(Vector3 l, Vector3 r)>();
        for (int i = 0; i < 8; i++)
        {
            p.Show("Dash" + i, 1f);
            tips.Add((p.Tip(p.ninja.swordLeft!), p.Tip(p.ninja.swordRight!)));
        }
        // Starting j after i compares each pair once, 28 in all. The two distances are added: left
        // tips 0.1 apart and right tips 0.35 apart give 0.45 and pass.
        for (int i = 0; i < 8; i++)
            for (int j = i + 1; j < 8; j++)
                Assert.True(Vector3.Distance(tips[i].l, tips[j].l) + Vector3.Distance(tips[i].r, tips[j].r) > 0.4f, $"slashes {i} and {j} look alike");
    }

    [Fact]
    public void AChangeOfStateBlendsFromThePreviousPose()
    {
        using var p = new Posed();
        p.ninja.switchSwords();
        p.Show("Idle", 0);
        var before = p.Tip(p.ninja.swordLeft!);
        p.ninja.bodyAnimator!.SetBool("isDashing", true); // stay in the dash
        // Show runs a single frame, so the blend has only begun when the tip is read.
        p.Show("Dash0", 1f, blend: 0.1f);
        var between = p.Tip(p.ninja.swordLeft!);
        // The animator is frozen at speed zero, so only the blend can still move the blade during
        // these frames.
        p.host.RunFrames(8);
        var after = p.Tip(p.ninja.swordLeft!);
        // The sweep carries the tip towards -z, so a true blend reads as a falling z: before,
        // between, after. A jump straight to the dash would make the last two equal.
        Assert.True(between.Z < before.Z && between.Z > after.Z, $"{before} {between} {after}");
    }
}

public class NinjaSkinTests
{
    [Theory]
    [InlineData(100f, true)]
    [InlineData(20f, false)]
    public void TheLevelOpensWithTheSkinAndTrailsOfTheTrialNineProgress(float trialNine, bool gold)
    {
        using var host = GameHost.Headless();
        // The data manager has to exist before progress can be saved, and the save must come
        // before the scene loads, because the skin is chosen as the level opens.
        Dashblade.Game.Scenes.PersistentObjects.Ensure();
        Dashblade.Game.Persistence.DataManager.instance!.saveDataFloat(trialNine, "LevelProgress9");
        host.LoadScene("GameLevel", level: 1);
        host.RunFrames(2);
        var ninja = GameObject.FindWithTag("Player")!.GetComponent<Ninja>()!;
        Assert.Equal(gold ? ninja.goldNinjaTexture : ninja.normalNinjaTexture, ninja.ninjaMaterial!.mainTexture);
        Assert.Equal(gold ? NinjaArt.Gold : NinjaArt.Cloth, ninja.ninjaMaterial.color);
        Assert.Equal(2, ninja.trailArray.Count);
        Assert.All(ninja.trailArray, t => Assert.Equal(gold ? Ninja.GoldTrailColor : Ninja.NormalTrailColor, t.color));

        // Run for both rows: it turns the plain skin gold and must leave a gold one as it is.
        ninja.switchToGold();
        Assert.Equal(NinjaArt.Gold, ninja.ninjaMaterial.color);
        Assert.Equal(ninja.goldNinjaTexture, ninja.ninjaMaterial.mainTexture);
    }
}
