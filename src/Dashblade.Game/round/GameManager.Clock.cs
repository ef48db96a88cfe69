using System.Collections;
using System.Numerics;
using Dashblade.Engine.Animation;
using Dashblade.Engine.Core;
using Dashblade.Engine.Sequences;
using Dashblade.Engine.Tweening;
using Dashblade.Engine.UI;
using Dashblade.Game.Audio;
using Dashblade.Game.Enemies;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Round;

// The round clock, the three-minute trial goal, the intro camera path, and starting and resetting a round.
public sealed partial class GameManager
{
    /// <summary>Three minutes on the clock pass a trial.</summary>
    public const float TrialMinutes = 3f;
    /// <summary>Enemies that must have been spawned by then.</summary>
    public const int TrialEnemies = 100;

    /// <summary>Frames on which the trial's time ran out short of enemies and the ninja was dealt 1 damage.</summary>
    internal int overtimeDamageCalls;
    /// <summary>Set once the trial goal is met this round (the run summary reports it).</summary>
    internal bool trialPassed;

    static readonly List<GameObject> tagScratch = new(64);

    protected override void Update()
    {
        // 1. A paused round neither counts time nor spawns.
        if (Time.timeScale == 0f) return;
        // 2. The intro swing keeps the camera on its path.
        if (rotatingCamera) followCameraPath();
        // 3. The trial goal.
        if (minutes >= TrialMinutes && !stopTimer && currentLevel <= 9) checkTrialGoal();
        // 4.-5. The clock.
        if (!stopTimer) advanceClock();
        else holdStoppedClock();
        // The spawner runs in the same step, after the clock.
        runSpawner();
    }

    /// <summary>While the camera pitches from straight down to its play angle, it slides back along z so the
    /// arena stays framed.</summary>
    void followCameraPath()
    {
        if (theCamera == null) return;
        theCamera.transform.position = CameraPathPoint(theCamera.transform.eulerAngles.X);
    }

    void checkTrialGoal()
    {
        if (enemiesCount < TrialEnemies)
        {
            // Not enough enemies were faced: the ninja is hurt every frame until its own rules let it die.
            overtimeDamageCalls++;
            ninja?.TakeDamage(1);
            return;
        }

        // 1. The clock freezes at exactly three minutes. The trial's ending is not paused: the pause would
        // resume at full speed, not at the ending's half speed.
        stopTimer = true;
        pauseButton?.SetActive(false);
        seconds = 0; milliseconds = 0;
        secondsS = "00"; millisecondsS = "00";
        if (timerText != null) timerText.text = ClockDigits.OnTheMinute(minutesS);
        // 2. The orb is full.
        orbMaterial?.SetFloat("_Fill", 1f);
        // 3.-4. The music fades and the world slows.
        SoundManager.Instance?.FadeMusicThenStop(2f);
        Time.timeScale = 0.5f;
        // 5. Every live enemy dies.
        autoKill = true;
        trialPassed = true;
        // 6. The light pillar and its blast.
        pillarBlast?.SetActive(true);
        SoundManager.Instance?.PlayOneShotTimelessWithVolume(SoundManager.Instance.levelCompleteExplosion, 1f);
        // 7. The ending: the last trial has its own.
        if (currentLevel == 9)
        {
            displayLevelCompleteDelay = 3f;
            groundOrb9?.SetActive(false);
            ninja?.startSheathWeaponsLevel9();
        }
        else
        {
            displayLevelCompleteDelay = 7.5f;
            ninja?.startSheathWeapons();
            StartSequence(nameof(displayLevelComplete), displayLevelComplete());
        }
    }

    void advanceClock()
    {
        // 1. Carry the hundredths into seconds and the seconds into minutes.
        if (milliseconds >= 100f)
        {
            if (seconds >= 59f) { minutes += 1f; seconds = 0f; }
            else seconds += 1f;
            milliseconds = 0f;
        }
        // 2. Scaled time: slow motion slows the clock.
        milliseconds += Time.deltaTime * 100f;
        // 3.-4. The display.
        minutesS = ClockDigits.Plain((int)minutes);
        secondsS = ClockDigits.Padded((int)seconds);
        // The hundredths can pass 100 for the one frame before they carry; a clock never reads "101".
        millisecondsS = ClockDigits.Padded(Math.Min(99, (int)milliseconds));
        if (timerText != null) timerText.text = ClockDigits.Format((int)minutes, (int)seconds, Math.Min(99, (int)milliseconds));
        // 5. Trials fill their orb over the three minutes.
        if (currentLevel >= 1 && currentLevel <= 9)
            orbMaterial?.SetFloat("_Fill", ((int)minutes * 60 + (int)seconds) / 180f);
    }

    /// <summary>A clock stopped on a frame where the hundredths had just passed 100 shows 99, not 100.</summary>
    void holdStoppedClock()
    {
        if (milliseconds < 100f) return;
        milliseconds = 99f;
        millisecondsS = "99";
        if (timerText != null) timerText.text = ClockDigits.Format((int)minutes, (int)seconds, 99);
    }

    /// <summary>The round-start resets: counters, clock and flags for a fresh round.</summary>
    public void roundStartResets()
    {
        enemiesCount = 0;
        spawnArrayIndex = 0;
        spawnCounter = 0;
        lastSpawnLocation = -1;
        gameStarted = true;
        milliseconds = 0;
        seconds = 0;
        minutes = 0;
        continueCount = 0;
        livesUsed = 0;
        soulsCollectedCount = 0;
        highestKillStreak = 0;
        stopTimer = false;
        autoKill = false;
        trialPassed = false;
    }

    /// <summary>Starts the round (called by the scene, or by the intro when its camera swing ends).</summary>
    public void startLevel() => roundStartResets();

    /// <summary>Replay after a game over (and the end of the tutorial): clears the arena and restarts the round.</summary>
    public void resetLevel()
    {
        // 1.
        killsDuringDash = 0;
        // 2. Black at once; the results panel leaves.
        blackLayer?.GetComponent<Image>()?.DOFade(1f, 0f);
        if (gameOverElements != null)
        {
            gameOverElements.SetActive(false);
            var rect = gameOverElements.GetComponent<RectTransform>();
            if (rect != null) rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, 1500f);
            else
            {
                var p = gameOverElements.transform.localPosition;
                gameOverElements.transform.localPosition = new Vector3(p.X, 1500f, p.Z);
            }
        }
        // 3.
        gameStarted = false;
        gameReset = true;
        // 4. Also cancels enemies that were about to appear.
        StopAllSequences();
        // 5. The arena is emptied. Bodies and souls go back to their pools (gone from play at once, as if
        // destroyed), so the next round reuses them instead of building new ones.
        removeAllEnemies();
        returnAllTagged(Tags.Soul);
        returnAllTagged(Tags.Blood);
        returnAllTagged(Tags.Particle);
        // 6. The ninja back at the centre, facing the camera, whole and still.
        if (player != null)
        {
            player.transform.position = new Vector3(0f, 0.03f, 0f);
            player.transform.rotation = Mathx.LookRotation(new Vector3(0f, 0f, -1f));
        }
        if (ninja != null)
        {
            ninja.health = 1;
            if (ninja.rBody != null) { ninja.rBody.velocity = Vector3.Zero; ninja.rBody.angularVelocity = Vector3.Zero; }
            ninja.backLoggedTap = false;
            ninja.alreadyDashing = false;
            ninja.fireParticles?.SetActive(false);
            ninja.switchSwordsSheathNoSound();
            // A passed trial locked the controls and made the ninja untouchable for its ending; a replay
            // from the trial-passed panel must hand both back, or the new round cannot be played.
            ninja.autoMoveToCenter = false;
            ninja.invulnerableAfterHit = false;
        }
        var anim = ninjaAnimator();
        anim?.SetBool("finishUnsheath", false);
        anim?.SetBool("revive", false);
        // 7.
        spawnCounter = 0;
        spawnArrayIndex = 0;
        lastSpawnLocation = -1;
        autoKill = false;
        // 8. The ninja stays inactive until the restart ends.
        if (ninja != null) ninja.bossSequencePlaying = true;
        // 9.
        stopRecButton?.SetActive(false);
        // 10.
        StartSequence(nameof(delayedStartLevel), delayedStartLevel());
    }

    /// <summary>The timed restart after <see cref="resetLevel"/>: 2 s in the dark, the fade and the heading,
    /// the music, and the round starts 5 s after the reset.</summary>
    public IEnumerator delayedStartLevel()
    {
        // 1.
        if (player != null)
        {
            player.transform.position = new Vector3(0f, 0.03f, 0f);
            player.transform.rotation = Mathx.LookRotation(new Vector3(0f, 0f, -1f));
        }
        yield return Wait.Seconds(2f);
        // 2.
        dontMoveNinja = true;
        var anim = ninjaAnimator();
        if (anim != null)
        {
            anim.SetBool("revive", true);
            clearNinjaMotionFlags(anim, rolling: false);
        }
        blackLayer?.GetComponent<Image>()?.DOFade(0f, 2f);
        StartSequence(nameof(showHeading), showHeading());
        yield return Wait.Seconds(1f);
        // 3.
        SoundManager.Instance?.PlayMusic(SoundManager.Instance.gameMusic);
        yield return Wait.Seconds(2f);
        // 4.
        roundStartResets();
        gameReset = false;
        dontMoveNinja = false;
        pauseButton?.SetActive(true);
        if (ninja != null) ninja.bossSequencePlaying = false;
    }

    Animator? ninjaAnimator() => player?.GetComponentInChildren<Animator>(true);

    /// <summary>Clears the ninja's death, dash, walk and hit flags (a restart and a revive both start from
    /// them cleared); the revive rolls up, a restart does not.</summary>
    static void clearNinjaMotionFlags(Animator anim, bool rolling)
    {
        anim.SetBool("isDead0", false);
        anim.SetBool("isDead1", false);
        anim.SetBool("isDead2", false);
        anim.SetBool("isDead3", false);
        anim.SetBool("isDashing", false);
        anim.SetBool("isMoving", false);
        anim.SetBool("isHit", false);
        anim.SetBool("isRolling", rolling);
    }

    static void removeAllEnemies()
    {
        GameObject.FindGameObjectsWithTag(Tags.Enemy, tagScratch);
        for (int i = 0; i < tagScratch.Count; i++) EnemyPool.Remove(tagScratch[i]);
        tagScratch.Clear();
    }

    static void returnAllTagged(string tag)
    {
        GameObject.FindGameObjectsWithTag(tag, tagScratch);
        for (int i = 0; i < tagScratch.Count; i++) ObjectPool.Return(tagScratch[i]);
        tagScratch.Clear();
    }
}
