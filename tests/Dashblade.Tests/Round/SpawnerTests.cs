/*
 * Checks when, where and how enemies spawn, by loading a running round through RoundFixture and
 * stepping the host an exact number of frames. The controller's counter grows in hundredths of a
 * second and a spawn step follows once it reaches the interval; the step raises enemiesCount at
 * once, while the body appears 9 frames later. Tests about timing therefore read the count, and
 * tests about bodies look for the "Enemy" tag. Several tests replace the interval, the spawn
 * points or the templates after loading, to make each frame's outcome known.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Audio;
using Dashblade.Game.Round;

namespace Dashblade.Tests.Round;

public class SpawnerTests
{
    [Theory]
    // level, frames between spawns at 60 frames per second (interval / 100 s, rounded up to whole frames)
    [InlineData(1, 64)]
    [InlineData(5, 59)]
    [InlineData(10, 56)]
    public void OneSpawnPerIntervalRoundedUpToAFrame(int level, int framesPerSpawn)
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, level); // the round starts as the intro's last frame ends
        // At level 1 the interval is 106 hundredths: 63 frames add 105, just short of it, and the
        // 64th brings 106.7, so the count has to change on that very frame.
        host.RunFrames(framesPerSpawn - 1);
        Assert.Equal(0, gm.enemiesCount);
        host.RunFrames(1);
        Assert.Equal(1, gm.enemiesCount);
        host.RunFrames(framesPerSpawn - 1);
        Assert.Equal(1, gm.enemiesCount);
        host.RunFrames(1);
        Assert.Equal(2, gm.enemiesCount);
        // The twelfth spawn falls on the last of these frames, so a single gap one frame longer
        // would leave the count at 11.
        host.RunFrames(framesPerSpawn * 10);
        Assert.Equal(12, gm.enemiesCount);
    }

    [Fact]
    public void LongFramesSpawnOneAtATimeAndDropTheExcess()
    {
        using var host = GameHost.Headless(frameSeconds: 1f / 3f);
        var gm = RoundFixture.Load(host, 1);
        // 33.3 hundredths a frame: the interval of 106 is passed on every fourth frame, and the 27 over it are lost.
        host.RunFrames(4);
        Assert.Equal(1, gm.enemiesCount);
        // The counter restarts from zero and does not carry the excess into the next interval.
        Assert.Equal(0f, gm.spawnCounter);
        // Frames 8 and 12 pass the interval again, each after four frames from zero.
        host.RunFrames(8);
        Assert.Equal(3, gm.enemiesCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12345)]
    public void NeverTheSameSpawnPointTwiceInARow(int seed)
    {
        using var host = GameHost.Headless(seed: seed);
        var gm = RoundFixture.Load(host, 1);
        // One frame at 60 a second adds about 1.67 to the counter, which is already past an
        // interval of 1.
        gm.spawnInterval = 1; // a spawn every frame
        var used = new HashSet<int>();
        // No spawn point has index -1, so the first comparison passes whichever point is drawn.
        int last = -1;
        for (int i = 0; i < 300; i++)
        {
            host.RunFrames(1);
            Assert.NotEqual(last, gm.lastSpawnLocation);
            last = gm.lastSpawnLocation;
            used.Add(last);
        }
        Assert.Equal(300, gm.enemiesCount);
        // The ban on repeats must not leave any point out over the 300 draws.
        Assert.Equal(gm.spawnPoints.Length, used.Count);
    }

    [Fact]
    public void TemplatesFollowTheSequenceAndItsRestartsSoundQuieter()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 1);
        RoundFixture.EnsureSound();
        var built = new List<string>();
        // The builder notes its name when it runs, which is when the enemy appears, so the list
        // holds the order of appearance.
        Prefab Marked(string name) => new(name, () => { built.Add(name); return new GameObject(name) { tag = "Enemy" }; });
        gm.enemiesArray = new[] { Marked("first"), Marked("second"), Marked("third") };
        // Every spawn on screen, close to the centre.
        gm.spawnPoints = new[] { new GameObject("a", new Vector3(2, 0, 0), Quaternion.Identity), new GameObject("b", new Vector3(-2, 0, 0), Quaternion.Identity) };
        gm.spawnInterval = 1;
        // Seven frames give seven spawn steps; the huge interval then stops further ones while 12
        // frames let the last body, 9 frames behind its step, appear.
        host.RunFrames(7);
        gm.spawnInterval = 100000;
        host.RunFrames(12);
        Assert.Equal(new[] { "first", "second", "third", "first", "second", "third", "first" }, built.ToArray());
        // The fourth and seventh spawns go back to the first template and sound at 0.2; the very
        // first spawn uses that template too but keeps the full 0.3.
        Assert.Equal(new[] { 0.3f, 0.3f, 0.3f, 0.2f, 0.3f, 0.3f, 0.2f }, TeleportVolumes());
    }

    [Theory]
    // spawn point, heard
    [InlineData(0f, 0f, 5f, true)]
    [InlineData(-6f, 0f, -4f, true)]
    [InlineData(60f, 0f, 0f, false)]
    [InlineData(0f, 0f, 40f, false)]
    public void SpawnsOffScreenGetTheBeamButNoSound(float x, float y, float z, bool heard)
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 1);
        RoundFixture.EnsureSound();
        var p = new Vector3(x, y, z);
        // Two points share one position because a point may not be used twice in a row, yet each
        // spawn has to land in the same place.
        gm.spawnPoints = new[] { new GameObject("p1", p, Quaternion.Identity), new GameObject("p2", p, Quaternion.Identity) };
        gm.spawnInterval = 1;
        host.RunFrames(3);
        Assert.Equal(3, gm.enemiesCount);
        Assert.Equal(heard ? 3 : 0, TeleportVolumes().Length);
        // The emitter moves to the spawn point's x and z at height 10 whether or not the sound
        // plays: (-6, 0, -4) gives (-6, 10, -4).
        Assert.Equal(new Vector3(x, 10f, z), gm.spawnParticlesEmitter!.transform.position);
    }

    [Fact]
    public void NothingSpawnsWhileStoppedAndExactlyOneOnTheFirstRunningFrame()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 1);
        host.RunFrames(200);
        int before = gm.enemiesCount;
        gm.stopTimer = true;
        host.RunSeconds(20);
        Assert.Equal(before, gm.enemiesCount);
        // The counter runs on while the timer is stopped: 20 seconds add 2000 hundredths, many
        // intervals' worth, yet they buy only one spawn below.
        Assert.True(gm.spawnCounter > 1000f);

        gm.stopTimer = false;
        host.RunFrames(1);
        Assert.Equal(before + 1, gm.enemiesCount);
        Assert.Equal(0f, gm.spawnCounter);
        // 62 frames from zero add about 103, still under the interval of 106.
        host.RunFrames(62);
        Assert.Equal(before + 1, gm.enemiesCount);
    }

    [Fact]
    public void NothingSpawnsBeforeTheRoundStarts()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 1);
        gm.gameStarted = false;
        float counter = gm.spawnCounter;
        host.RunSeconds(10);
        Assert.Equal(0, gm.enemiesCount);
        // Before the start the counter itself stands still, unlike under stopTimer, where it keeps
        // growing.
        Assert.Equal(counter, gm.spawnCounter);
        Assert.Empty(GameObject.FindGameObjectsWithTag("Enemy"));
    }

    [Theory]
    // reset this many frames after the spawn step (the enemy appears 0.15 s = 9 frames after it), or none
    [InlineData(0, false)]
    [InlineData(8, false)]
    [InlineData(-1, true)]
    public void AResetBeforeTheEnemyAppearsCancelsIt(int resetAfterFrames, bool appears)
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 1);
        // The count rises at the spawn step, so the enemy is already counted here although no body
        // exists yet.
        Assert.True(host.RunUntil(() => gm.enemiesCount == 1, 200));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Enemy"));
        if (resetAfterFrames >= 0)
        {
            host.RunFrames(resetAfterFrames);
            gm.resetLevel();
        }
        // Long enough for a pending enemy to appear after its 9 frames, and too short for a second
        // spawn at 64 frames when no reset came.
        host.RunFrames(30);
        Assert.Equal(appears ? 1 : 0, GameObject.FindGameObjectsWithTag("Enemy").Length);
    }

    [Fact]
    public void SpawnedEnemyStandsAtThePointFacingTheCentre()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 1);
        // Waits for the body and not for the count, since its position and facing are read next.
        Assert.True(host.RunUntil(() => GameObject.FindGameObjectsWithTag("Enemy").Length == 1, 200));
        var point = gm.spawnPoints[gm.lastSpawnLocation].transform.position;
        var enemy = GameObject.FindGameObjectsWithTag("Enemy")[0];
        Assert.Equal(Vector3.Normalize(point), gm.directionVector);
        var facing = enemy.transform.forward;
        // directionVector points from the centre out to the spawn point, so facing the centre is
        // its negative; 0.999 allows about 2.5 degrees of error.
        Assert.True(Vector3.Dot(facing, -gm.directionVector) > 0.999f);
        Assert.True(Vector3.Distance(point, enemy.transform.position) < 0.5f);
    }

    /// <summary>The volumes of the teleport sounds played so far on the effects source.</summary>
    static float[] TeleportVolumes()
    {
        // Needs a sound manager, so callers run RoundFixture.EnsureSound first. Other effects
        // share the source, hence the filter by clip.
        var sm = SoundManager.Instance!;
        Assert.NotNull(sm.teleportSpawn);
        var volumes = new List<float>();
        foreach (var shot in sm.soundEffectAudio!.oneShots)
            if (shot.clip == sm.teleportSpawn) volumes.Add(shot.volume);
        return volumes.ToArray();
    }
}
