/*
 * Pins down the round clock and what hangs on it: its digits and cached strings, the goal at three
 * minutes, overtime damage, the orb's fill, the level table, replay, the intro camera path and the
 * single controller. The tests load a level through RoundFixture, write the GameManager's time
 * fields directly to stand just before the moment of interest, then run a few frames and read the
 * fields back. A frame is 1/60 s, or 1.67 hundredths at normal pace, and the expected values
 * follow from that step. Time.timeScale is static, so it is shared with the code under test.
 */
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Round;

namespace Dashblade.Tests.Round;

public class ClockTests
{
    [Theory]
    // minutes, seconds, hundredths before a 1/60 s frame -> the clock shown after it
    [InlineData(0, 59, 100f, "1:00:01")]
    [InlineData(0, 9, 100f, "0:10:01")]
    [InlineData(0, 5, 3f, "0:05:04")]
    [InlineData(2, 30, 50f, "2:30:51")]
    [InlineData(12, 0, 0f, "12:00:01")]
    [InlineData(1, 7, 99.5f, "1:07:99")] // past 100 for a frame before the carry: never shown as "101"
    public void ClockCarriesAndPadsItsDigits(int minutes, int seconds, float hundredths, string shown)
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 10);
        // The carry is tested before the frame's time is added. From 0:59 and 100 hundredths the
        // clock first becomes 1:00:00, then gains 1.67 and reads 1:00:01. From 99.5 there is no
        // carry yet: the sum is 101.17, which is shown as 99.
        gm.minutes = minutes; gm.seconds = seconds; gm.milliseconds = hundredths;
        host.RunFrames(1);
        Assert.Equal(shown, gm.timerText!.text);
    }

    [Theory]
    [InlineData(0, 0, 0, "0:00:00")]
    [InlineData(1, 7, 5, "1:07:05")]
    [InlineData(2, 59, 99, "2:59:99")]
    [InlineData(3, 0, 0, "3:00:00")]
    [InlineData(3, 0, 2, "3:00:02")] // the frame that reaches three minutes, before the goal is checked
    public void TheLevelSceneMakesEveryTrialReadingAheadSoTheClockMakesNoString(int minutes, int seconds, int hundredths, string shown)
    {
        using var host = GameHost.Headless();
        RoundFixture.Load(host, 1);
        // Called once ahead of the measurement, so that whatever its first call costs is not
        // counted in the allocated bytes.
        ClockDigits.OnTheMinute("3");
        long before = GC.GetAllocatedBytesForCurrentThread();
        string s = ClockDigits.Format(minutes, seconds, hundredths);
        string passed = ClockDigits.OnTheMinute("3");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(shown, s);
        // Both routes have to return the very same string object; equal text would not prove that
        // the reading made ahead is the one in use.
        Assert.Same(ClockDigits.Format(3, 0, 0), passed);
    }

    [Theory]
    [InlineData("0", "0:00:00")]
    [InlineData("3", "3:00:00")]
    [InlineData("12", "12:00:00")]
    [InlineData("03", "03:00:00")] // not the table's digits: joined as they are
    public void TheClockOnTheMinuteReadsItsMinutesThenZeros(string minutes, string shown)
        => Assert.Equal(shown, ClockDigits.OnTheMinute(minutes));

    [Fact]
    public void ClockReadingIsJoinedOnceAndKept()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 1);
        gm.minutes = 1; gm.seconds = 2; gm.milliseconds = 3f;
        // One frame takes 3 hundredths to 4.67, which is cut to 04. Setting the same fields again
        // further down therefore leads to the same reading and must give the same object.
        host.RunFrames(1);
        string first = gm.timerText!.text;
        host.RunFrames(30);
        // The same reading again, after others: the string made the first time, not a new one per frame.
        gm.minutes = 1; gm.seconds = 2; gm.milliseconds = 3f;
        host.RunFrames(1);
        Assert.Equal("1:02:04", first);
        Assert.Same(first, gm.timerText.text);
    }

    [Fact]
    public void ClockCountsScaledHundredths()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 1);
        // The clock follows scaled time: 60 frames of 1.67 hundredths at half pace add 50. The
        // range allows for float error, and at a scale of zero the value has to stay put.
        Time.timeScale = 0.5f;
        host.RunFrames(60);
        // 60 frames at half pace: half a second on the clock.
        Assert.Equal(0f, gm.seconds);
        Assert.InRange(gm.milliseconds, 49.5f, 50.5f);
        Time.timeScale = 0f;
        host.RunFrames(30);
        Assert.InRange(gm.milliseconds, 49.5f, 50.5f);
    }

    [Theory]
    [InlineData(1, 100)]
    [InlineData(5, 187)]
    [InlineData(8, 100)]
    public void TrialPassesAtThreeMinutesWithEnoughEnemies(int level, int spawned)
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, level);
        // The string minutesS is set beside the number because the final reading is checked
        // through the string fields. The one hundredth already on the clock shows that passing the
        // trial puts the time back to exactly 3:00:00.
        gm.minutes = 3; gm.seconds = 0; gm.milliseconds = 1; gm.minutesS = "3";
        gm.enemiesCount = spawned;
        host.RunFrames(1);

        Assert.True(gm.stopTimer);
        // The clock stops at 3:00:00; the trial-passed sequence then takes the on-screen clock away.
        Assert.Equal("3:00:00", ClockDigits.Format(gm.minutesS, gm.secondsS, gm.millisecondsS));
        Assert.Equal("", gm.timerText!.text);
        Assert.Equal(1f, gm.orbMaterial!.GetFloat("_Fill"));
        Assert.Equal(0.5f, Time.timeScale);
        Assert.True(gm.autoKill);
        Assert.True(gm.pillarBlast!.activeSelf);
        // The ordinary trials wait 7.5 here; level nine has its own ending with a wait of 3,
        // checked in LastTrialTakesItsOwnEnding.
        Assert.Equal(7.5f, gm.displayLevelCompleteDelay);
        Assert.Equal(0, gm.overtimeDamageCalls);
        // Frozen: later frames change nothing.
        host.RunFrames(30);
        Assert.Equal("3:00:00", ClockDigits.Format(gm.minutesS, gm.secondsS, gm.millisecondsS));
        Assert.Equal(0f, gm.milliseconds);
    }

    [Fact]
    public void ClockPlateGoesWithTheTimeAtTheTrialEnd()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 1);
        host.RunFrames(1);
        // The plate is the Image on the parent of the clock text, so emptying the text alone would
        // leave it on screen. It is checked as enabled first, to show that the trial's end is what
        // turns it off.
        var plate = gm.timerText!.transform.parent!.gameObject.GetComponent<Dashblade.Engine.UI.Image>()!;
        Assert.True(plate.enabled);
        gm.minutes = 3; gm.seconds = 0; gm.milliseconds = 1; gm.minutesS = "3";
        gm.enemiesCount = 100;
        host.RunFrames(1);
        // The trial-passed sequence takes the time away: no empty plate over the results.
        Assert.Equal("", gm.timerText.text);
        Assert.False(plate.enabled);
    }

    [Fact]
    public void LastTrialTakesItsOwnEnding()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 9);
        Assert.True(gm.groundOrb9!.activeSelf);
        // Seconds and hundredths keep their starting zeros, so setting the minutes is enough to
        // reach the goal on the next frame.
        gm.minutes = 3; gm.enemiesCount = 120;
        host.RunFrames(1);
        Assert.Equal(3f, gm.displayLevelCompleteDelay);
        Assert.False(gm.groundOrb9.activeSelf);
        Assert.True(gm.stopTimer);
    }

    [Fact]
    public void TooFewEnemiesHurtTheNinjaEveryFrameUntilTheClockStops()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 3, safeNinja: false);
        // 99 is one enemy short of the goal, so reaching three minutes brings damage instead of a
        // pass.
        gm.minutes = 3; gm.enemiesCount = 99;
        gm.spawnInterval = 100000; // keep the count below 100 while we watch
        // While the ninja's invulnerability absorbs the hits, they come on every frame and the clock runs on.
        var ninja = gm.ninja!;
        ninja.invulnerableAfterHit = true;
        host.RunFrames(5);
        Assert.Equal(5, gm.overtimeDamageCalls);
        Assert.Equal(1, ninja.health);
        Assert.False(gm.stopTimer);
        Assert.False(gm.autoKill);
        Assert.Equal(1f, Time.timeScale);
        // The hit that kills stops the clock, and with it the damage.
        ninja.invulnerableAfterHit = false;
        host.RunFrames(1);
        Assert.Equal(0, ninja.health);
        Assert.True(gm.stopTimer);
        host.RunFrames(5);
        // Five absorbed hits and the one that killed make six. Five more frames ran after the
        // clock stopped and added none.
        Assert.Equal(6, gm.overtimeDamageCalls);
    }

    [Fact]
    public void EndlessModeRunsPastThreeMinutesWithoutAGoalOrOrbFill()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 10);
        Assert.True(gm.groundOrb10!.activeSelf);
        // Level ten shows its own orb but takes the fill material from orb one, so the zero fill
        // checked at the end is read from orb one's material.
        Assert.Same(gm.groundOrb1!.GetComponentInChildren<Dashblade.Engine.Rendering.MeshRenderer>(true)!.sharedMaterial, gm.orbMaterial);
        // From 2:59:90, 120 frames bring the clock to about 3:01:90, well past the point where a
        // trial would pass or start to hurt the ninja.
        gm.minutes = 2; gm.seconds = 59; gm.milliseconds = 90;
        host.RunFrames(120);
        Assert.Equal(3f, gm.minutes);
        Assert.False(gm.stopTimer);
        Assert.False(gm.autoKill);
        Assert.Equal(0, gm.overtimeDamageCalls);
        Assert.Equal(0f, gm.orbMaterial!.GetFloat("_Fill"));
    }

    [Fact]
    public void TrialOrbFillsWithWholeSecondsOverThreeMinutes()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 2);
        // The 100 hundredths carry on this frame and make the time 1:30, which is 90 of 180
        // seconds, a fill of 0.5. The leftover 1.67 hundredths must not count.
        gm.minutes = 1; gm.seconds = 29; gm.milliseconds = 100;
        host.RunFrames(1);
        Assert.Equal(90f / 180f, gm.orbMaterial!.GetFloat("_Fill"), 5);
    }

    [Fact]
    public void ClockStoppedPastOneHundredShowsNinetyNine()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 1);
        gm.minutes = 1; gm.seconds = 7; gm.milliseconds = 99.5f;
        host.RunFrames(1);
        Assert.Equal("1:07:99", gm.timerText!.text);
        // Running, the field may stand at 101.17 while 99 is shown. Once stopped there is no later
        // carry to bring it down, so the field itself is cut to 99.
        gm.stopTimer = true;
        host.RunFrames(1);
        Assert.Equal(99f, gm.milliseconds);
        Assert.Equal("1:07:99", gm.timerText.text);
    }

    [Theory]
    // level, spawn interval, index of the orb shown, index of the orb whose material fills
    [InlineData(1, 106, 0, 0)]
    [InlineData(4, 100, 3, 3)]
    [InlineData(9, 94, 8, 8)]
    [InlineData(10, 92, 9, 0)]
    public void LevelTableSetsTheSequenceIntervalAndOrb(int level, int interval, int shown, int fillFrom)
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, level);
        var orbs = new[] { gm.groundOrb1, gm.groundOrb2, gm.groundOrb3, gm.groundOrb4, gm.groundOrb5,
            gm.groundOrb6, gm.groundOrb7, gm.groundOrb8, gm.groundOrb9, gm.groundOrb10 };
        var sequences = new[] { gm.enemiesArray1, gm.enemiesArray2, gm.enemiesArray3, gm.enemiesArray4, gm.enemiesArray5,
            gm.enemiesArray6, gm.enemiesArray7, gm.enemiesArray8, gm.enemiesArray9, gm.enemiesArray10 };
        Assert.Equal(level, gm.currentLevel);
        Assert.Equal(interval, gm.spawnInterval);
        // Levels count from 1 and the array from 0. Same compares references, so the level must
        // use the prepared sequence itself and not an equal copy.
        Assert.Same(sequences[level - 1], gm.enemiesArray);
        // Exactly one orb may be active, so the loop also checks that the other nine are off.
        for (int i = 0; i < orbs.Length; i++) Assert.Equal(i == shown, orbs[i]!.activeSelf);
        Assert.Same(orbs[fillFrom]!.GetComponentInChildren<Dashblade.Engine.Rendering.MeshRenderer>(true)!.sharedMaterial, gm.orbMaterial);
        Assert.NotNull(gm.spawnParticlesEmitter);
        Assert.Equal(0, World.FaultCount);
    }

    [Fact]
    public void LevelOutsideTheTableSpawnsNothing()
    {
        using var host = GameHost.Headless();
        // Eleven is one past the last level. The round still runs, but without a spawn or an orb
        // material, and without raising a fault.
        var gm = RoundFixture.Load(host, 11);
        host.RunSeconds(5);
        Assert.Equal(0, gm.enemiesCount);
        Assert.Null(gm.orbMaterial);
        Assert.Equal(0, World.FaultCount);
    }

    [Fact]
    public void ReplayEmptiesTheArenaAndRestartsTheClockAfterFiveSeconds()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 1);
        host.RunSeconds(4);
        Assert.NotEmpty(GameObject.FindGameObjectsWithTag("Enemy"));
        gm.stopTimer = true;
        var ninja = gm.ninja!;
        // The ninja is moved off centre and its health emptied so that the reset has something to
        // undo; the start values would pass even if the reset did nothing.
        ninja.transform.position = new System.Numerics.Vector3(5f, 0.03f, -3f);
        ninja.health = 0;
        gm.resetLevel();
        host.RunFrames(1);
        Assert.Empty(GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Equal(new System.Numerics.Vector3(0f, 0.03f, 0f), ninja.transform.position);
        Assert.True(ninja.transform.forward.Z < -0.999f);
        Assert.Equal(1, ninja.health);
        Assert.True(ninja.bossSequencePlaying);
        Assert.False(gm.gameStarted);
        Assert.True(gm.gameReset);

        // The frame run right after resetLevel is counted already. The limit of 1000 ends the loop
        // if the round never restarts, and the range check then fails.
        int frames = 1;
        while (!gm.gameStarted && frames < 1000) { host.RunFrames(1); frames++; }
        // 2 + 1 + 2 seconds of 60 frames.
        Assert.InRange(frames, 299, 301);
        Assert.False(gm.gameReset);
        Assert.False(gm.stopTimer);
        Assert.Equal(0, gm.enemiesCount);
        Assert.Equal(0f, gm.minutes);
        // One frame adds 1.67 hundredths, so below 2 means that the clock has run for one frame at
        // most since the restart.
        Assert.True(gm.milliseconds < 2f);
        Assert.False(ninja.bossSequencePlaying);
    }

    [Theory]
    // camera pitch in degrees -> its z on the intro path (height stays 200)
    [InlineData(90f, 0f)]
    [InlineData(60f, -118.2222f)]
    [InlineData(45f, -200f)]
    public void IntroSwingKeepsTheCameraOnItsPath(float pitch, float z)
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 1);
        // The swing places the camera from its pitch. The path is a curve: at 60 degrees a
        // straight line between the two ends would give -133.33, and the expected z is -118.22.
        gm.theCamera!.transform.rotation = Mathx.Euler(pitch, 0f, 0f);
        gm.gameStarted = false; // as during the intro: the follow camera waits
        gm.rotatingCamera = true;
        host.RunFrames(1);
        var p = gm.theCamera.transform.position;
        Assert.Equal(0f, p.X);
        Assert.Equal(200f, p.Y);
        Assert.Equal(z, p.Z, 0.05f);
    }

    [Fact]
    public void OneControllerPerSceneAtSixtyFramesWithoutVsync()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 1);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(0, Application.vSyncCount);
        // A second controller has to give way: the first stays as the instance, and the newcomer's
        // whole game object is destroyed, not just the component.
        var second = new GameObject("another").AddComponent<GameManager>();
        host.RunFrames(1);
        Assert.Same(gm, GameManager.instance);
        Assert.True(second.gameObject.isDestroyed);
    }
}
