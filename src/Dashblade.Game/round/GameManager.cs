/*
 * Holds the state of one round as public fields, so scene references and counters can be read and
 * set directly from outside the class. Other types reach it through the static instance:
 * RoundBackKey passes an Escape press to backKeyPressed, and the summary contributors copy the
 * clock text, the outcome and the continues used into the run's JSON. Object references start null
 * and arrays start empty, so code that uses them must allow for a scene that has not filled them
 * in.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.Tweening;
using Dashblade.Engine.UI;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Round;

/// <summary>The round controller of the level scene: one round's state, its clock and goal, the spawner,
/// scoring, continues, results, intro, pause and shop. The fields are declared here in their reference
/// order; each concern's operations live in their own part of the class (GameManager.*.cs).</summary>
public sealed partial class GameManager : Behaviour
{
    /// <summary>
    /// Null whenever no controller is registered; RoundBackKey and both summary contributors test
    /// for that and return without doing anything.
    /// </summary>
    public static GameManager? instance;

    /// <summary>
    /// Starts empty rather than null, so Length and loops work before the scene assigns it, but
    /// picking an element needs a length check first.
    /// </summary>
    public GameObject[] spawnPoints = Array.Empty<GameObject>();
    public Prefab[] enemiesArray = Array.Empty<Prefab>();
    public Prefab[] enemiesArray1 = Array.Empty<Prefab>(), enemiesArray2 = Array.Empty<Prefab>(), enemiesArray3 = Array.Empty<Prefab>(),
        enemiesArray4 = Array.Empty<Prefab>(), enemiesArray5 = Array.Empty<Prefab>(), enemiesArray6 = Array.Empty<Prefab>(),
        enemiesArray7 = Array.Empty<Prefab>(), enemiesArray8 = Array.Empty<Prefab>(), enemiesArray9 = Array.Empty<Prefab>(),
        enemiesArray10 = Array.Empty<Prefab>();
    public Prefab? InGameTextPrefab;
    public Prefab? soulPrefab;
    public int killStreakTimeout;
    public GameObject? killStreakUIText, killStreakUINumber, killStreakSlash1, killStreakSlash2;
    public Camera? theCamera;
    public Vector3 camEndPos;
    public Vector3 camEndRot;
    public GameObject? pillarBlast;
    public GameObject? groundOrb1, groundOrb2, groundOrb3, groundOrb4, groundOrb5, groundOrb6, groundOrb7, groundOrb8, groundOrb9, groundOrb10;
    public Material? orbMaterial;
    public int spawnInterval;
    public float displayGameOverDelay = 2f;
    public float displayLevelCompleteDelay = 7.5f;
    public float reviveSequenceDelay;
    public int spawnArrayIndex;
    public int lastSpawnLocation;
    public bool gameStarted;
    public bool gameReset;
    public Vector3 directionVector;
    /// <summary>
    /// Matches the scene: ArenaSet builds its wall ring around the world origin, so moving one
    /// means moving the other.
    /// </summary>
    public Vector3 arenaCenterVector = Vector3.Zero;
    public float spawnCounter;
    public bool isDashing;
    public int killsDuringDash;
    public int killStreakCount;
    public int soulsCollectedCount;
    public int highestKillStreak;
    public int killsBeforeDash;
    public bool showingKillStreakText;
    public GameObject? player;
    public int killStreakTimeoutCounter;
    public bool slowMoIsOn;
    public ParticleEmitter? spawnParticlesEmitter;
    public CameraTransition? cameraTransition;
    public float defaultCameraZoom, slowMoCameraZoom;
    public bool rotatingCamera;
    /// <summary>
    /// The one flag here that starts true; the other bools start false.
    /// </summary>
    public bool stopTimer = true;
    public float minutes, seconds, milliseconds;
    /// <summary>
    /// RoundSummary reports a clock only once minutesS is non-empty, then formats all three, so set
    /// them together.
    /// </summary>
    public string minutesS = "", secondsS = "", millisecondsS = "";
    public Label? timerText;
    /// <summary>
    /// While this is true and the trial is not passed, RoundSummary reports continueOffered as
    /// true.
    /// </summary>
    public bool resetAfterDeath;
    public bool autoKill;
    public int continueCount;
    public GameObject? blackLayer, continueElements, rvPrimaryButton, rvSecondaryButton, spend100SoulsButton, spend300SoulsButton, openShopButton, closeContinueButton;
    public Label? soulsNumberContinueMenu, reviveCountdown;
    /// <summary>
    /// The summaries add roundOutcome only while gameOverElements itself is active, so hiding that
    /// panel also withholds the results' outcome.
    /// </summary>
    public GameObject? gameOverElements, newBest, resetButtonGameOverMenu, backButtonGameOverMenu, headingGameOverMenu, heading2GameOverMenu, timeHeadingGameOverMenu;
    public Label? timeGameOverMenu, soulsNumberGameOverMenu, soulsNumberBonusGameOverMenu, ksNumberGameOverMenu;
    public GameObject? doubleSoulsPrimary, doubleSoulsSecondary;
    public GameObject? surviveHeading, surviveScroll3Min, surviveScrollInfinite;
    public GameObject? pauseButton, pauseElements;
    public Slider? soundSlider, musicSlider;
    public GameObject? tutorialHeading, tutorialHeadingMove, tutorialHeadingSlash, tutorialHeadingDie, tutorialTapAnim, tutorialHoldAnim, tutorialEnemy1, tutorialEnemy2, tutorialEnemy3, tutorialScroll;
    public GameObject? zenkaroScroll;
    public GameObject? zenkaroScroll1, zenkaroScroll2, zenkaroScroll3, zenkaroScroll4, zenkaroScroll5, zenkaroScroll6, zenkaroScroll7, zenkaroScroll8, zenkaroScroll9;
    /// <summary>
    /// The numbers match the soul amounts in SoulPacks.All; a changed pack needs its button changed
    /// too.
    /// </summary>
    public GameObject? shopElements, iapButton1000, iapButton2250, iapButton5000, iapButton15000, shopCloseButton;
    public Label? soulsNumberShop;
    public object? alert;
    public bool showedTutorial;
    public GameObject? stopRecButton;
    public bool checkRecordingPreview;
    public GameObject? LeaderboardButton;
    public GameObject? endGameParticles, groundAltar;
    public Tween newBestTween;
    public int currentLevel;
    public int enemiesCount;
    public bool dontMoveNinja;
    public GameObject? reviveParticles;
    public int rvDoubleSoulsReward;
    public bool rvDoubleSouls;
    /// <summary>
    /// Reported as continuesUsed in the run summary, including when it is 0.
    /// </summary>
    public int livesUsed;
}
