using System.Collections;
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.Sequences;
using Dashblade.Engine.Tweening;
using Dashblade.Engine.UI;
using Dashblade.Game.Audio;
using Dashblade.Game.Effects;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Round;

// The round's results: the game-over and trial-passed panels with their counting numbers, paying the round's
// souls into the balance, the bests, the play counter, the cloud copy, achievements, the leaderboard, the
// doubled-souls offer, and the ending of trial 9.
public sealed partial class GameManager
{
    /// <summary>Souls added on the first pass of a trial, on top of the round's souls. The bonus counter counts
    /// the same figure (plus twice the best streak), so what the player sees is what the balance gets.</summary>
    public const int FirstPassBonus = 300;
    /// <summary>Souls earned in this range offer the doubled-souls advert.</summary>
    public const int DoubleOfferMin = 50, DoubleOfferMax = 150;
    /// <summary>Seconds per counted unit on the results panel.</summary>
    const float CountStep = 0.015f;

    static readonly string[] TrialNumerals = { "I", "II", "III", "IV", "V", "VI", "VII", "VIII", "IX" };

    /// <summary>The result shown on the panel ("game-over" or "trial-passed"); null before the panel is up.</summary>
    internal string? roundOutcome;

    /// <summary>Souls earned by the round: one per collected soul and two per kill of the best streak.</summary>
    public int soulsEarned() => soulsCollectedCount + 2 * highestKillStreak;

    /// <summary>The collected souls already paid into the balance by this result.</summary>
    internal int soulsPaidCount;

    /// <summary>Souls still drifting in when the result is paid (the last enemies' souls at a trial's end)
    /// are collected during the panel's delay; they are paid when the panel counts them, so the balance
    /// always gets what the panel shows.</summary>
    void payLateSouls()
    {
        int late = soulsCollectedCount - soulsPaidCount;
        if (late <= 0) return;
        soulsPaidCount = soulsCollectedCount;
        saveInt(loadInt("Souls") + late, "Souls");
        // The copy written at the result lacks these souls; a lagging copy would take them back at the next start.
        writeCloudCopy();
    }

    /// <summary>Counts a label from <paramref name="start"/> to <paramref name="target"/> over
    /// <paramref name="duration"/> seconds, whole numbers after a prefix, ticking if asked.</summary>
    public IEnumerator CountTo(int start, int target, float duration, Label? label, string prefix, bool countSound)
    {
        var sm = SoundManager.Instance;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            if (label != null) label.text = CountText(prefix, (int)Mathx.Lerp(start, target, elapsed / duration));
            if (countSound) sm?.PlayOneShotWithVolume(sm.count, 0.15f);
            yield return null;
            elapsed += Time.deltaTime;
        }
        if (label != null) label.text = CountText(prefix, target);
    }

    // A count shows each number of its range in turn, round after round: the texts are kept once made.
    static readonly string?[] countTexts = new string?[2048];

    /// <summary>The counting label's text: <paramref name="prefix"/> then the number (the same text as joining them).</summary>
    internal static string CountText(string prefix, int n)
    {
        if (prefix.Length == 0) return (uint)n < (uint)countTexts.Length ? countTexts[n] ??= n.ToString() : n.ToString();
        if (prefix == "X" && n >= 0 && n < CountTexts) return StreakText(n);
        return prefix + n;
    }

    /// <summary>Both panels' souls count, then their best-streak count, each followed by half a second.</summary>
    IEnumerator countSoulsAndStreak()
    {
        payLateSouls();
        float d = soulsCollectedCount * CountStep;
        StartSequence(nameof(CountTo), CountTo(0, soulsCollectedCount, d, soulsNumberGameOverMenu, "", true));
        yield return Wait.Seconds(d + 0.5f);
        d = highestKillStreak * CountStep;
        StartSequence(nameof(CountTo), CountTo(0, highestKillStreak, d, ksNumberGameOverMenu, "X", true));
        yield return Wait.Seconds(d + 0.5f);
    }

    // ---- game over ----

    /// <summary>The ninja has died for good (or the player declined): the game-over panel, the round's souls
    /// paid in, the bests raised, and the doubled-souls offer.</summary>
    public IEnumerator displayGameOver()
    {
        var sm = SoundManager.Instance;
        // 1. Set-up, at once.
        show(LeaderboardButton, false);
        show(doubleSoulsPrimary, false);
        show(doubleSoulsSecondary, false);
        show(pauseButton, false);
        if (timerText != null) timerText.text = "";
        resetAfterDeath = false;
        show(gameOverElements, true);
        if (timeGameOverMenu != null) timeGameOverMenu.text = minutesS + ":" + secondsS;
        clearResultNumbers(keepTime: true);
        show(headingGameOverMenu, true);
        show(timeHeadingGameOverMenu, true);
        show(heading2GameOverMenu, false);
        resetNewBest();
        placeLocal(resetButtonGameOverMenu, 1640f, 100f);
        placeLocal(backButtonGameOverMenu, -1640f, 100f);
        setClickable(resetButtonGameOverMenu, true);
        setClickable(backButtonGameOverMenu, true);
        placeLocal(gameOverElements, 0f, PanelAway);

        int timeInSeconds = (int)minutes * 60 + (int)seconds;
        long timeInMilliseconds = timeInSeconds * 1000L + (int)milliseconds * 10;
        float timeInPercent = timeInSeconds / 180f * 100f;

        if (currentLevel >= 1 && currentLevel <= 9)
        {
            string key = LevelKeys.Progress(currentLevel);
            if (timeInPercent > loadFloat(key)) { saveFloat(timeInPercent, key); pulseNewBest(); }
            else show(newBest, false);
        }
        else if (currentLevel == 10)
        {
            if (timeInSeconds > loadInt("LevelProgress10")) { saveInt(timeInSeconds, "LevelProgress10"); pulseNewBest(); }
            else show(newBest, false);
            // Every endless game over goes to the board, best or not.
            GameService.Instance?.ReportScore(timeInMilliseconds, GameService.LeaderboardInfiniteMode);
            keepEndlessReplay(timeInMilliseconds);
        }

        string level = LevelKeys.Level(currentLevel);
        if (currentLevel < 10)
            Analytics.CustomEvent("gameOver", Analytics.P("level", level), Analytics.P("timeInPercent", timeInPercent), Analytics.P("livesUsed", livesUsed));
        else
            Analytics.CustomEvent("gameOver", Analytics.P("level", level), Analytics.P("timeInSeconds", timeInSeconds), Analytics.P("livesUsed", livesUsed));

        setHeading(headingGameOverMenu, currentLevel == 10 ? "GAME OVER" : "TRIAL FAILED");

        saveInt(loadInt("Souls") + soulsEarned(), "Souls");
        soulsPaidCount = soulsCollectedCount;
        raiseBestStreakAndPlays();
        writeCloudCopy();
        yield return Wait.Seconds(displayGameOverDelay);

        // 2. The panel slides in over the darkened arena (the clock, which may have redrawn itself on the
        // frame it stopped, stays away).
        if (timerText != null) timerText.text = "";
        showBlackLayer(0.85f, 2f);
        rectOf(gameOverElements)?.DOAnchorPosY(PanelShown, 1f).SetEase(Ease.OutExpo);
        sm?.PlayOneShotWithVolume(sm.gameOver, 1f);
        sm?.PlayOneShotWithVolume(sm.menuSwoosh, 1f);
        roundOutcome = "game-over";
        yield return Wait.Seconds(1f);

        // 3.-4. Souls, then the best streak.
        if (currentLevel == 10) getPlayerRank();
        yield return countSoulsAndStreak();

        // 5. The streak's bonus.
        float d = 0f;
        if (highestKillStreak >= 1)
        {
            d = 2 * highestKillStreak * CountStep;
            StartSequence(nameof(CountTo), CountTo(0, 2 * highestKillStreak, d, soulsNumberBonusGameOverMenu, "+", true));
        }
        RatingPrompt.RequestReview();
        yield return Wait.Seconds(d);

        // 6. The way on, and the doubled-souls offer.
        rectOf(resetButtonGameOverMenu)?.DOAnchorPosX(640f, 1f).SetEase(Ease.OutExpo);
        rectOf(backButtonGameOverMenu)?.DOAnchorPosX(-640f, 1f).SetEase(Ease.OutExpo);
        sm?.PlayOneShotWithVolume(sm.menuSwoosh, 1f);
        recheckAchievements();
        int earned = soulsEarned();
        if (earned >= DoubleOfferMin && earned <= DoubleOfferMax)
        {
            rvDoubleSoulsReward = 2 * earned;
            var ads = Adverts.Instance;
            bool primary = ads?.IsRewardedReady(AdNetwork.Primary) ?? false;
            bool secondary = ads?.IsRewardedReady(AdNetwork.Secondary) ?? false;
            GameObject? offer = null;
            if (primary && secondary) offer = (loadInt("TotalPlays") & 1) == 1 ? doubleSoulsSecondary : doubleSoulsPrimary;
            else if (secondary) offer = doubleSoulsSecondary;
            else if (primary) offer = doubleSoulsPrimary;
            show(offer, true);
            setClickable(offer, true);
        }
        else rvDoubleSoulsReward = 0;
        if (currentLevel == 10) show(LeaderboardButton, true);
    }

    // ---- trial passed ----

    /// <summary>The trial is passed: the trial-passed panel with the trial's scroll, the souls with the
    /// first-pass bonus, the achievement, and the way back to the menu.</summary>
    public IEnumerator displayLevelComplete()
    {
        var sm = SoundManager.Instance;
        // 1. Set-up, at once.
        zenkaroScroll = zenkaroScroll1;
        var scroll = trialScroll(currentLevel);
        if (scroll != null) zenkaroScroll = scroll;
        show(pauseButton, false);
        if (timerText != null) timerText.text = "";
        resetAfterDeath = false;
        show(gameOverElements, true);
        clearResultNumbers(keepTime: false);
        show(headingGameOverMenu, false);
        show(timeHeadingGameOverMenu, false);
        show(heading2GameOverMenu, true);
        resetNewBest();
        show(newBest, false);
        placeLocal(resetButtonGameOverMenu, 1640f, 0f);
        placeLocal(backButtonGameOverMenu, -1640f, 0f);
        setClickable(backButtonGameOverMenu, true);
        show(LeaderboardButton, false);
        show(doubleSoulsPrimary, false);
        show(doubleSoulsSecondary, false);
        placeLocal(gameOverElements, 0f, PanelAway);

        bool firstPass = false;
        if (currentLevel >= 1 && currentLevel <= 9)
        {
            string key = LevelKeys.Progress(currentLevel);
            if (loadFloat(key) < 100f)
            {
                saveFloat(100f, key);
                firstPass = true;
                GameService.Instance?.UnlockAchievement(GameService.TrialAchievement(currentLevel));
            }
        }
        Analytics.CustomEvent("levelComplete", Analytics.P("level", LevelKeys.Level(currentLevel)), Analytics.P("livesUsed", livesUsed));
        string numeral = currentLevel >= 1 && currentLevel <= 9 ? TrialNumerals[currentLevel - 1] : "";
        setHeading(heading2GameOverMenu, "TRIAL " + numeral + "\nPASSED");

        int newSouls = loadInt("Souls") + soulsEarned() + (firstPass ? FirstPassBonus : 0);
        saveInt(newSouls, "Souls");
        soulsPaidCount = soulsCollectedCount;
        Log.Write("newSouls = " + newSouls);
        raiseBestStreakAndPlays();
        Log.Write("highestKillStreak = " + highestKillStreak);
        writeCloudCopy();
        yield return Wait.Seconds(displayLevelCompleteDelay);

        // 2. The stinger, full speed again, the panel and the trial's scroll.
        sm?.PlayOneShotTimelessWithVolume(sm.levelCompleteStinger, 1f);
        Time.timeScale = 1f;
        showBlackLayer(0.85f, 3f);
        rectOf(gameOverElements)?.DOAnchorPosY(PanelShown, 1f).SetEase(Ease.OutExpo);
        if (zenkaroScroll != null)
        {
            zenkaroScroll.SetActive(true);
            var img = zenkaroScroll.GetComponent<Image>();
            if (img != null) { Tweens.Kill(img); img.DOFade(1f, 3f); }
        }
        roundOutcome = "trial-passed";
        yield return Wait.Seconds(1f);

        // 3.-4. Souls, then the best streak.
        yield return countSoulsAndStreak();

        // 5. The bonus: the streak's, plus the first pass's.
        float d = 0f;
        if (highestKillStreak >= 1)
        {
            int target = 2 * highestKillStreak + (firstPass ? FirstPassBonus : 0);
            d = target * CountStep;
            StartSequence(nameof(CountTo), CountTo(0, target, d, soulsNumberBonusGameOverMenu, "+", true));
        }
        else if (firstPass)
        {
            d = 3f;
            StartSequence(nameof(CountTo), CountTo(0, FirstPassBonus, d, soulsNumberBonusGameOverMenu, "+", true));
        }
        RatingPrompt.RequestReview();
        yield return Wait.Seconds(d + 0.5f);

        // 6. Back to the menu is the only way on: a passed trial is not replayed from here.
        sm?.PlayOneShotWithVolume(sm.menuSwoosh, 1f);
        rectOf(backButtonGameOverMenu)?.DOAnchorPosX(-640f, 1f).SetEase(Ease.OutExpo);
        recheckAchievements();
    }

    /// <summary>Unlocks again the achievement of every passed trial (the service ignores repeats), so one
    /// missed while offline is made good.</summary>
    public void recheckAchievements()
    {
        var service = GameService.Instance;
        if (service == null) return;
        for (int n = 1; n <= 9; n++)
            if (loadFloat(LevelKeys.Progress(n)) >= 100f) service.UnlockAchievement(GameService.TrialAchievement(n));
    }

    /// <summary>The camera closes in on the sheathing ninja (trials 1 to 8).</summary>
    public void winZoomIn() => theCamera?.DOOrthoSize(5f, 5f);

    // ---- the ending of trial 9 ----

    /// <summary>The ninja has walked to the centre at the end of trial 9.</summary>
    public void winZoomInLevel9()
    {
        show(pauseButton, false);
        if (timerText != null) timerText.text = "";
        StartSequence(nameof(delayedwinZoomInLevel9), delayedwinZoomInLevel9());
    }

    /// <summary>The altar turns, sparks rise, the music swells and the camera draws back before the change.</summary>
    public IEnumerator delayedwinZoomInLevel9()
    {
        yield return Wait.Seconds(2f);
        groundAltar?.transform.DORotate(new Vector3(0f, -1260f, 0f), 10f, RotateMode.FastBeyond360);
        show(endGameParticles, true);
        endGameParticles?.GetComponent<ParticleEmitter>()?.Play();
        var sm = SoundManager.Instance;
        if (sm != null)
        {
            if (sm.musicAudio != null) sm.musicAudio.volume = loadFloat("SoundLevel");
            sm.PlayMusic(sm.levelLoad);
        }
        if (theCamera != null) theCamera.DOOrthoSize(7.5f, 9f).OnComplete(transformNinja);
        else transformNinja();
        returnAllTagged(Tags.Blood);
    }

    /// <summary>The blast that turns the ninja gold.</summary>
    public void transformNinja()
    {
        var sm = SoundManager.Instance;
        sm?.StopMusic();
        sm?.PlayOneShotTimelessWithVolume(sm.levelCompleteExplosion, 0.5f);
        if (pillarBlast != null) { pillarBlast.SetActive(false); pillarBlast.SetActive(true); }
        ninja?.switchToGold();
        StartSequence(nameof(ninjaStatsIncrease), ninjaStatsIncrease());
        theCamera?.DOOrthoSize(4.5f, 8f);
    }

    /// <summary>The two raises announced over the golden ninja, then the results.</summary>
    public IEnumerator ninjaStatsIncrease()
    {
        yield return Wait.Seconds(1f);
        floatingText("+1 HEALTH", new Color(1f, 0f, 0f, 1f));
        yield return Wait.Seconds(2.5f);
        floatingText("+1 DASH", new Color(1f, 1f, 0f, 1f));
        yield return Wait.Seconds(3f);
        show(endGameParticles, false);
        StartSequence(nameof(displayLevelComplete), displayLevelComplete());
    }

    void floatingText(string text, Color color)
    {
        var template = InGameTextPrefab ?? Prefab.Get("InGameText");
        if (template == null) return;
        var t = InGameText.Spawn(template, new Vector3(0f, 3f, 0f));
        if (t == null) return;
        if (t.textMesh != null) { t.textMesh.text = text; t.textMesh.color = color; }
        t.scaleUpTo = 0.1f;
        t.moveUpSpeed = 2f;
        t.waitTime = 3f;
    }

    // ---- doubled souls ----

    /// <summary>The doubled-souls advert was watched: the round's souls are paid in a second time.</summary>
    public IEnumerator GiveDoubleSouls()
    {
        int half = rvDoubleSoulsReward / 2;
        saveInt(loadInt("Souls") + half, "Souls");
        writeCloudCopy();
        if (soulsNumberBonusGameOverMenu != null) soulsNumberBonusGameOverMenu.text = "";
        if (soulsNumberGameOverMenu != null) soulsNumberGameOverMenu.text = half.ToString();
        float d = rvDoubleSoulsReward * 0.5f * CountStep;
        StartSequence(nameof(CountTo), CountTo(half, rvDoubleSoulsReward, d, soulsNumberGameOverMenu, "", true));
        yield return Wait.Seconds(d + 0.5f);
        setClickable(resetButtonGameOverMenu, true);
        setClickable(backButtonGameOverMenu, true);
    }

    // ---- helpers ----

    void clearResultNumbers(bool keepTime)
    {
        if (!keepTime && timeGameOverMenu != null) timeGameOverMenu.text = "";
        if (soulsNumberGameOverMenu != null) soulsNumberGameOverMenu.text = "";
        if (soulsNumberBonusGameOverMenu != null) soulsNumberBonusGameOverMenu.text = "";
        if (ksNumberGameOverMenu != null) ksNumberGameOverMenu.text = "";
    }

    void resetNewBest()
    {
        newBestTween.Kill();
        newBestTween = default;
        if (newBest != null) newBest.transform.localScale = Vector3.One;
    }

    void pulseNewBest()
    {
        if (newBest == null) return;
        newBest.SetActive(true);
        newBestTween = newBest.transform.DOScale(0.85f, 0.5f).SetLoops(-1, LoopType.Yoyo);
    }

    static void setHeading(GameObject? heading, string text)
    {
        var label = heading?.GetComponent<Label>() ?? heading?.GetComponentInChildren<Label>(true);
        if (label != null) label.text = text;
    }

    /// <summary>"HighestKS" raised when beaten, and one more finished round.</summary>
    void raiseBestStreakAndPlays()
    {
        if (highestKillStreak > loadInt("HighestKS")) saveInt(highestKillStreak, "HighestKS");
        saveInt(loadInt("TotalPlays") + 1, "TotalPlays");
    }

    static void writeCloudCopy() => DataManager.instance?.writeCloudCopy();

    GameObject? trialScroll(int level) => level switch
    {
        1 => zenkaroScroll1, 2 => zenkaroScroll2, 3 => zenkaroScroll3, 4 => zenkaroScroll4, 5 => zenkaroScroll5,
        6 => zenkaroScroll6, 7 => zenkaroScroll7, 8 => zenkaroScroll8, 9 => zenkaroScroll9, _ => null,
    };
}
