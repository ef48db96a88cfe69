using System.Collections;
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.Sequences;
using Dashblade.Engine.UI;
using Dashblade.Game.Effects;
using Dashblade.Game.Enemies;

namespace Dashblade.Game.Round;

/// <summary>Dash scoring: combos (several kills in one dash) with their text and bonus souls, kill
/// streaks over consecutive killing dashes with their on-screen display and timeout.</summary>
public sealed partial class GameManager
{
    /// <summary>Run-wide tallies over every round of this run (the run summary reports them).</summary>
    public static int totalKills, totalSoulsCollected, bestStreakOfRun;

    static Engine.Hosting.GameHost? tallyHost;
    static bool summaryJoined;

    /// <summary>Starts the run-wide tallies afresh for a new host (a run), and adds them to the run summary once.</summary>
    public static void BeginRunTallies()
    {
        if (tallyHost != Engine.Hosting.GameHost.Current)
        {
            tallyHost = Engine.Hosting.GameHost.Current;
            totalKills = totalSoulsCollected = bestStreakOfRun = 0;
            killsByKind.Clear();
            // A new run's world: whatever an earlier host left in the live lists is gone with it.
            MeleeEnemy.Live.Clear();
            Souls.Live.Clear();
            CasterLive.Clear();
            // The archers and the reapers too: lists an earlier run left filled steered the bot in the next one.
            RangedEnemy.Live.Clear();
            RangedProjectile.Live.Clear();
            Boss1ReaperScript.Live.Clear();
            Boss1Reaper.Live.Clear();
        }
        if (summaryJoined) return;
        summaryJoined = true;
        // The summary speaks of the round on screen, like its clock and spawn count.
        Launch.RunSummary.Contributors.Add(o =>
        {
            var gm = instance;
            o["kills"] = gm?.killsThisRound ?? 0;
            o["soulsCollected"] = gm?.soulsCollectedCount ?? 0;
            o["bestStreak"] = gm?.highestKillStreak ?? 0;
            var byKind = new System.Text.Json.Nodes.JsonObject();
            foreach (var (kind, count) in killsByKind) byKind[kind] = count;
            o["killsByKind"] = byKind;
        });
    }

    /// <summary>Enemies the ninja's dashes killed in this round (from its start; a replay starts again at 0).</summary>
    public int killsThisRound;
    bool wasStarted;

    /// <summary>Kills of each enemy kind (by template name) over the whole run, for the run summary.</summary>
    public static readonly SortedDictionary<string, int> killsByKind = new(StringComparer.Ordinal);

    /// <summary>Counts a kill made by the ninja's dash, and the kind it was when known.</summary>
    public void countKill(string? kind = null)
    {
        killsThisRound++;
        totalKills++;
        if (kind != null) killsByKind[kind] = killsByKind.TryGetValue(kind, out var n) ? n + 1 : 1;
    }

    static readonly Color ComboColor = new(1f, 0f, 0f, 1f);

    // The streak and combo labels for the counts a round reaches, made once, so a kill builds no string.
    const int CountTexts = 100;
    static readonly string[] streakTexts = MakeTexts("X", "");
    static readonly string[] comboTexts = MakeTexts("X", " COMBO!");

    static string[] MakeTexts(string before, string after)
    {
        var texts = new string[CountTexts];
        for (int i = 0; i < CountTexts; i++) texts[i] = before + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + after;
        return texts;
    }

    /// <summary>"X7": the streak label.</summary>
    internal static string StreakText(int n) => n >= 0 && n < CountTexts ? streakTexts[n] : "X" + n;
    /// <summary>"X3 COMBO!": the combo text.</summary>
    internal static string ComboText(int n) => n >= 0 && n < CountTexts ? comboTexts[n] : "X" + n + " COMBO!";

    protected override void FixedUpdate() => scoringFixedStep();

    /// <summary>Settles the combo of a finished dash and runs the streak timeout (every fixed step of a running round).</summary>
    void scoringFixedStep()
    {
        if (!scoringAdopted) adoptSceneScoring();
        if (gameStarted != wasStarted)
        {
            wasStarted = gameStarted;
            if (gameStarted) killsThisRound = 0; // a round (or its replay) begins
        }
        if (!gameStarted) return;
        if (!isDashing)
        {
            if (killsDuringDash >= 2) showCombo(killsDuringDash);
            killsDuringDash = 0;
        }
        if (killStreakCount >= 1)
        {
            killStreakTimeoutCounter += 1;
            if (killStreakTimeoutCounter >= killStreakTimeout)
            {
                Log.Write("Kill Streak Timed Out!");
                killStreakTimeoutCounter = 0;
                killStreakCount = 0;
                if (showingKillStreakText)
                {
                    scaleLabel(killStreakUINumber, 0.05f, 1, 0);
                    scaleLabel(killStreakUIText, 0.05f, 1, 0);
                    showingKillStreakText = false;
                }
            }
        }
    }

    bool scoringAdopted;

    /// <summary>Takes the scoring templates, the streak display and its timeout from the scene's set when
    /// the scene left them unset on this controller.</summary>
    void adoptSceneScoring()
    {
        scoringAdopted = true;
        var refs = Scenes.GameLevelScene.Last;
        if (refs == null) return;
        InGameTextPrefab ??= refs.inGameTextPrefab;
        soulPrefab ??= refs.soulPrefab;
        if (killStreakTimeout <= 0) killStreakTimeout = refs.killStreakTimeout;
        killStreakUIText ??= refs.killStreakUIText;
        killStreakUINumber ??= refs.killStreakUINumber;
        killStreakSlash1 ??= refs.killStreakSlash1;
        killStreakSlash2 ??= refs.killStreakSlash2;
        tutorialEnemy1 ??= refs.tutorialEnemy1;
        tutorialEnemy2 ??= refs.tutorialEnemy2;
        tutorialEnemy3 ??= refs.tutorialEnemy3;
    }

    void showCombo(int n)
    {
        var ninjaPos = ninjaPosition();
        var textTemplate = InGameTextPrefab ?? Prefab.Get("InGameText");
        if (textTemplate != null)
        {
            var at = new Vector3(ninjaPos.X + Rand.Range(-2f, 2f), 2f, ninjaPos.Z + Rand.Range(-2f, 2f));
            var t = InGameText.Spawn(textTemplate, at);
            if (t != null)
            {
                if (t.textMesh != null) { t.textMesh.text = ComboText(n); t.textMesh.color = ComboColor; }
                t.scaleUpTo = 0.1f;
                t.moveUpSpeed = 1f;
                t.waitTime = 2f;
            }
        }
        StartSequence(nameof(spawnBonusSouls), spawnBonusSouls(ninjaPos, 2, n));
    }

    Vector3 ninjaPosition()
    {
        if (player == null || player.isDestroyed) player = GameObject.FindWithTag("Player");
        return player != null ? player.transform.position : Vector3.Zero;
    }

    public void startDash()
    {
        if (!scoringAdopted) adoptSceneScoring();
        killsBeforeDash = killStreakCount;
    }

    public void endDash()
    {
        if (!scoringAdopted) adoptSceneScoring();
        if (killStreakCount > killsBeforeDash)
        {
            killStreakTimeoutCounter = 0;
            showSlashes(false);
            if (showingKillStreakText)
            {
                setStreakNumber();
                scaleLabel(killStreakUINumber, 0.25f, 0, 1);
                scaleLabel(killStreakUIText, 0.15f, 0.9f, 1);
                turnSlashes();
                showSlashes(true);
                noteHighestStreak();
            }
            else if (killStreakCount >= 3)
            {
                setStreakNumber();
                scaleLabel(killStreakUINumber, 0.15f, 0, 1);
                scaleLabel(killStreakUIText, 0.15f, 0, 1);
                turnSlashes();
                showSlashes(true);
                showingKillStreakText = true;
                noteHighestStreak();
            }
        }
        else
        {
            killStreakCount = 0;
            if (showingKillStreakText)
            {
                showingKillStreakText = false;
                scaleLabel(killStreakUINumber, 0.05f, 1, 0);
                scaleLabel(killStreakUIText, 0.05f, 1, 0);
                showSlashes(false);
            }
        }
        if (slowMoIsOn) StartSequence(nameof(delayedDeactivateSlowMo), delayedDeactivateSlowMo());
    }

    public void endKillStreak()
    {
        if (!scoringAdopted) adoptSceneScoring();
        killStreakCount = 0;
        if (showingKillStreakText)
        {
            showingKillStreakText = false;
            scaleLabel(killStreakUINumber, 0.05f, 1, 0);
            scaleLabel(killStreakUIText, 0.05f, 1, 0);
        }
    }

    void setStreakNumber()
    {
        var label = killStreakUINumber?.GetComponent<Label>();
        if (label != null) label.text = StreakText(killStreakCount);
    }

    void noteHighestStreak()
    {
        highestKillStreak = Math.Max(highestKillStreak, killStreakCount);
        bestStreakOfRun = Math.Max(bestStreakOfRun, highestKillStreak);
    }

    void turnSlashes()
    {
        if (killStreakSlash1 != null) killStreakSlash1.transform.eulerAngles = new Vector3(Rand.Range(30f, 80f), 0, 0);
        if (killStreakSlash2 != null) killStreakSlash2.transform.eulerAngles = new Vector3(Rand.Range(30f, 80f), 180, 0);
    }

    void showSlashes(bool shown)
    {
        killStreakSlash1?.SetActive(shown);
        killStreakSlash2?.SetActive(shown);
    }

    void scaleLabel(GameObject? target, float time, float startScale, float endScale)
    {
        if (target == null) return;
        StartSequence(nameof(ScaleOverTime), ScaleOverTime(target, time, startScale, endScale));
    }

    // The combo's souls and the streak label's scaling are pooled routines, not iterator methods: they run
    // on every combo and streak.

    /// <summary>n bonus souls around a point, 1 second later, each carrying the given value.</summary>
    public IEnumerator spawnBonusSouls(Vector3 position, int valuePerSoul, int count) => BonusSouls.Of(this, position, valuePerSoul, count);

    sealed class BonusSouls : Routine<BonusSouls>
    {
        GameManager gm = null!;
        Vector3 position;
        int valuePerSoul, count;

        public static BonusSouls Of(GameManager gm, Vector3 position, int valuePerSoul, int count)
        {
            var b = Take();
            b.gm = gm; b.position = position; b.valuePerSoul = valuePerSoul; b.count = count;
            return b;
        }

        protected override object? Step()
        {
            if (at == 0) { at = 1; return Wait.Seconds(1f); }
            var template = gm.soulPrefab ?? Prefab.Get("Soul");
            for (int i = 0; i < count; i++)
            {
                var spot = new Vector3(position.X + Rand.Range(-2f, 2f), 1.5f, position.Z + Rand.Range(-2f, 2f));
                EnemyKit.Soul(template, spot, valuePerSoul);
            }
            return End;
        }

        protected override void Clear() => gm = null!;
    }

    /// <summary>Scales an overlay label uniformly from one size to another over a time (scaled), switching its
    /// text on when it grows from nothing and off when it shrinks to nothing.</summary>
    public IEnumerator ScaleOverTime(GameObject objectToScale, float time, float startScale, float endScale) =>
        LabelScale.Of(objectToScale, time, startScale, endScale);

    sealed class LabelScale : Routine<LabelScale>
    {
        GameObject target = null!;
        Label? label;
        float time, startScale, endScale, elapsed;

        public static LabelScale Of(GameObject target, float time, float startScale, float endScale)
        {
            var s = Take();
            s.target = target; s.time = time; s.startScale = startScale; s.endScale = endScale;
            return s;
        }

        protected override object? Step()
        {
            var tr = target.transform;
            if (at == 0)
            {
                at = 1;
                label = target.GetComponent<Label>();
                if (startScale == 0 && label != null) label.enabled = true;
                tr.localScale = new Vector3(startScale);
                elapsed = 0;
            }
            if (elapsed <= time)
            {
                tr.localScale = new Vector3(Mathx.Lerp(startScale, endScale, elapsed / time));
                elapsed += Time.deltaTime;
                return null;
            }
            if (endScale == 0 && label != null) label.enabled = false;
            tr.localScale = new Vector3(endScale);
            return End;
        }

        protected override void Clear() { target = null!; label = null; }
    }
}
