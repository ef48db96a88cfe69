/*
 * Checks the ten enemy sequences that the level scene gives its GameManager: which kinds appear at
 * which level, and when the boss and the first ogres come. Sequences loads the scene once and
 * hands out the arrays, which the tests then read by prefab name. Positions are turned into
 * seconds through the spawn interval, given in hundredths and rounded up to whole frames.
 */
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Round;

public class LevelSequenceTests
{
    static readonly string[] Plain = { "SkeletonSwordsman", "FatOgre" };
    static readonly string[] EveryKind =
        { "SkeletonSwordsman", "FatOgre", "Cerberus", "LizardWarrior", "RangedArcher", "Dragore", "Witch", "Reaper", "ReaperBoss" };

    /// <summary>
    /// Index 0 is level one in both results. The intervals are written out here and not read from
    /// the game, so they have to change together with the level table; ClockTests compares levels
    /// 1, 4, 9 and 10 with the game.
    /// </summary>
    static Prefab[][] Sequences(out int[] intervals)
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 1);
        intervals = new[] { 106, 104, 102, 100, 98, 97, 96, 95, 94, 92 };
        return new[] { gm.enemiesArray1, gm.enemiesArray2, gm.enemiesArray3, gm.enemiesArray4, gm.enemiesArray5,
            gm.enemiesArray6, gm.enemiesArray7, gm.enemiesArray8, gm.enemiesArray9, gm.enemiesArray10 }!;
    }

    static HashSet<string> Kinds(Prefab[] seq) => seq.Select(p => p.Name).ToHashSet();

    [Fact]
    public void TheTrialsStartWithThePlainKindsAddKindsAndTheLastHasEveryOne()
    {
        var seqs = Sequences(out _);
        foreach (var s in seqs)
        {
            Assert.NotEmpty(s);
            Assert.All(s, p => Assert.Contains(p.Name, EveryKind)); // no dummy, no placeholder figure
        }
        Assert.Equal(Plain.ToHashSet(), Kinds(seqs[0]));
        for (int level = 2; level <= 9; level++)
            Assert.Superset(Kinds(seqs[level - 2]), Kinds(seqs[level - 1]));
        Assert.Equal(EveryKind.ToHashSet(), Kinds(seqs[8]));
        Assert.Equal(EveryKind.ToHashSet(), Kinds(seqs[9]));
        for (int level = 1; level <= 8; level++) Assert.DoesNotContain("ReaperBoss", Kinds(seqs[level - 1]));
    }

    [Fact]
    public void TheReaperBossComesOnceNearTheEndOfTrialNineAndEvery120SpawnsInTheEndlessMode()
    {
        var seqs = Sequences(out var intervals);
        var nine = seqs[8];
        // An interval of 94 makes 56.4, so 57 frames or 0.95 s a spawn. The accepted 120 to 145 s
        // then mean an index from 127 to 152, and the sequence needs at least 190 entries to
        // outlast 180 s.
        int at = Assert.Single(Enumerable.Range(0, nine.Length), i => nine[i].Name == "ReaperBoss");
        // Spawns come on the first frame at or past the interval: ceil(interval·0.6) frames apart at 60 a second.
        float seconds = at * MathF.Ceiling(intervals[8] * 0.6f) / 60f;
        Assert.InRange(seconds, 120f, 145f); // late in the three minutes, with time left to fight it
        Assert.True(nine.Length * MathF.Ceiling(intervals[8] * 0.6f) / 60f > 180f, "the boss never comes twice in a trial");

        var endless = seqs[9];
        Assert.Equal(120, endless.Length);
        Assert.Single(endless, p => p.Name == "ReaperBoss");
    }

    [Fact]
    public void TrialOneOpensWithElevenSkeletonsOnceAndThenBringsAnOgreEveryFourthSpawn()
    {
        var one = Sequences(out var intervals)[0];
        Assert.All(one.Take(8), p => Assert.Equal("SkeletonSwordsman", p.Name));
        Assert.Equal("FatOgre", one[11].Name);
        // The range covers indices 8 to 19. Finding ogres only at 11, 15 and 19 also shows that 8
        // to 10 are skeletons, which completes the opening eleven.
        Assert.Equal(new[] { 11, 15, 19 }, Enumerable.Range(8, 12).Where(i => one[i].Name == "FatOgre"));
        Assert.True(one.Length * MathF.Ceiling(intervals[0] * 0.6f) / 60f > 180f, "the opening comes once a trial");
    }
}
