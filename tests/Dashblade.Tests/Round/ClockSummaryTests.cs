/*
 * Checks the JSON that RunSummary.Build makes of a round: level, outcome, spawn count, clock text
 * and whether a continue is on offer. The tests load a level on a headless host, run frames, then
 * parse the string. Build receives only the frame count and a number, so it finds the round in the
 * live scene and has to be called before the host is disposed.
 */
using System.Text.Json.Nodes;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Launch;

namespace Dashblade.Tests.Round;

public class ClockSummaryTests
{
    [Fact]
    public void MinuteOfLevelOneReportsOneSpawnPerSixtyFourFrames()
    {
        using var host = GameHost.Headless();
        RoundFixture.Load(host, 1); // the round starts as the intro's last frame ends
        host.RunFrames(3600);
        var o = JsonNode.Parse(RunSummary.Build(host.Frames, 1))!;
        Assert.Equal(1, (int)o["level"]!);
        Assert.Equal("running", (string)o["outcome"]!);
        // Level one's interval of 106 hundredths is 63.6 frames, so a spawn comes on the 64th;
        // 3600 / 64 gives 56 in whole numbers.
        Assert.Equal(3600 / 64, (int)o["enemiesSpawned"]!);
        Assert.Matches(@"^(0:59|1:00):\d\d$", (string)o["clock"]!);
    }

    [Fact]
    public void DeathWithTheContinuePanelUpIsReportedAsOffered()
    {
        using var host = GameHost.Headless(seed: 1);
        var gm = RoundFixture.Load(host, 1, safeNinja: false);
        // Nobody plays: the first enemies reach the ninja within seconds.
        host.RunSeconds(30);
        Assert.True(gm.resetAfterDeath);
        var o = JsonNode.Parse(RunSummary.Build(host.Frames, 1))!;
        Assert.Equal("running", (string)o["outcome"]!);
        Assert.True((bool)o["continueOffered"]!);
    }

    [Theory]
    [InlineData(100, "trial-passed", "3:00:00")]
    [InlineData(99, "running", "3:00:03")]
    public void TrialGoalShowsInTheOutcome(int spawned, string outcome, string clock)
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 2);
        gm.minutes = 3; gm.seconds = 0; gm.milliseconds = 0; gm.minutesS = "3";
        // The huge interval holds the count at the given value. With 99, one short of the goal,
        // two frames add 3.33 hundredths and the clock reads 3:00:03; with 100 it is held at
        // 3:00:00.
        gm.enemiesCount = spawned; gm.spawnInterval = 100000;
        host.RunFrames(2);
        var o = JsonNode.Parse(RunSummary.Build(host.Frames, 1))!;
        Assert.Equal(outcome, (string)o["outcome"]!);
        Assert.Equal(clock, (string)o["clock"]!);
    }
}
