using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Sequences;
using Dashblade.Game.Audio;

namespace Dashblade.Game.Round;

// The enemy spawner: on the level's interval, a teleport beam at a spawn point around the rim and, a
// moment later, the next enemy of the level's sequence facing the arena centre.
public sealed partial class GameManager
{
    /// <summary>Seconds between the beam and the enemy appearing in it.</summary>
    public const float SpawnDelay = 0.15f;
    /// <summary>Teleport sound volume; the first template of each pass through the sequence is quieter.</summary>
    public const float SpawnVolume = 0.3f, SpawnVolumeWrap = 0.2f;

    void runSpawner()
    {
        // 1. Only a running round of a real level spawns.
        if (!gameStarted || currentLevel < 1) return;
        // 2. The counter grows even while the clock is stopped...
        spawnCounter += Time.deltaTime * 100f;
        // 3. ...so the first running frame after a stop spawns at once.
        if (spawnCounter < spawnInterval || stopTimer) return;
        // A scene without spawn points or enemies has nothing to spawn.
        if (spawnPoints.Length == 0 || enemiesArray.Length == 0) return;
        // 4. Any excess over the interval is dropped.
        spawnCounter = 0;

        // 5. Never the same spawn point twice in a row (a single point has to repeat).
        int index = 0;
        if (spawnPoints.Length > 1)
        {
            do index = Rand.Range(0, spawnPoints.Length - 1);
            while (index == lastSpawnLocation);
        }
        lastSpawnLocation = index;
        var point = spawnPoints[index].transform.position;

        // 6. The sequence repeats from its start.
        float volume = SpawnVolume;
        if (spawnArrayIndex >= enemiesArray.Length) { spawnArrayIndex = 0; volume = SpawnVolumeWrap; }

        // 7. The teleport beam.
        if (spawnParticlesEmitter != null)
        {
            spawnParticlesEmitter.transform.position = new Vector3(point.X, 10f, point.Z);
            spawnParticlesEmitter.time = 0f;
            spawnParticlesEmitter.Play();
        }

        // 8. Heard only when the point is on screen.
        if (isOnScreen(point)) SoundManager.Instance?.PlayOneShotWithVolume(SoundManager.Instance.teleportSpawn, volume);

        // 9.-10. The enemy faces the arena centre.
        directionVector = Mathx.Normalize(point - arenaCenterVector);
        StartSequence("delayedSpawn", DelayedSpawn.Of(enemiesArray[spawnArrayIndex], point, Mathx.LookRotation(-directionVector)));

        // 11.
        spawnArrayIndex += 1;
        enemiesCount += 1;
    }

    bool isOnScreen(Vector3 point)
    {
        if (theCamera == null) return false;
        var v = theCamera.WorldToViewportPoint(point);
        return v.Y > 0f && v.Y < 1f && v.X > 0f && v.X < 1f && v.Z > 0f;
    }

    /// <summary>Creates the enemy a moment after its beam; the enemy's own behaviour takes it from there. A pooled
    /// routine: a spawn every second or two would otherwise allocate an iterator each.</summary>
    sealed class DelayedSpawn : Routine<DelayedSpawn>
    {
        Prefab template = null!;
        Vector3 position;
        Quaternion rotation;

        public static DelayedSpawn Of(Prefab template, Vector3 position, Quaternion rotation)
        {
            var d = Take();
            d.template = template; d.position = position; d.rotation = rotation;
            return d;
        }

        protected override object? Step()
        {
            if (at == 0) { at = 1; return Wait.Seconds(SpawnDelay); }
            GameObject.Instantiate(template, position, rotation);
            return End;
        }

        protected override void Clear() => template = null!;
    }
}
