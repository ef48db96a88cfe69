using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.Scenes;
using Dashblade.Game.Audio;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;
using Dashblade.Game.Player;

namespace Dashblade.Game.Round;

// Creation and set-up of the round controller.
public sealed partial class GameManager
{
    /// <summary>The ninja's behaviour on <see cref="player"/> (looked up once at set-up).</summary>
    internal Ninja? ninja;

    static GameManager() => RoundSummary.Register();

    // The service answers' handlers, made with the scene: the round's first frame (Start) only hooks them up.
    public GameManager()
    {
        purchases = new(PurchaseCompletedHandler, PurchaseFailedHandler);
        adCompleted = RewardedAdCompletedHandler;
        adEndedWithoutReward = RewardedAdEndedWithoutRewardHandler;
    }

    protected override void Awake()
    {
        // 1. Nothing left over from the previous scene stays loaded.
        Application.UnloadUnusedAssets();
        // 2. A steady 60 frames, not tied to the display.
        Application.vSyncCount = 0;
        Application.targetFrameRate = 60;
        // 3. One controller per level scene.
        if (instance == null) instance = this;
        else if (instance != this) { GameObject.Destroy(gameObject); return; }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (instance != this) return;

        // 1. The ninja's source plays one-shots only; volumes from the saved settings.
        SoundManager.Instance?.makeNinjaSourceNotLooping();
        SoundManager.Instance?.resetSoundLevels(false);

        // 2. Rewarded adverts report back here (continue, doubled souls).
        registerAdHandlers();

        // 3. The level the menu (or the command line) chose.
        currentLevel = DataManager.instance?.currentLevel ?? SceneManager.RequestedLevel ?? 1;

        // 4. Soul purchases report back here (the shop in a round).
        registerPurchaseHandlers();

        // 5. This level's enemies, pace and floor orb.
        applyLevelTable();

        // 6. A rewarded advert ready on the secondary network.
        loadRewardedAd();

        // 7. Not running yet; the ninja and the teleport beam.
        gameStarted = false;
        player = GameObject.FindWithTag(Tags.Player);
        ninja = player?.GetComponent<Ninja>();
        spawnParticlesEmitter = GameObject.Find("RedBeamUpPS")?.GetComponent<ParticleEmitter>();

        // 8. The intro glitch: held half torn, then dissolving into the arena (a scene without the effect
        // still runs the intro, without the tear).
        cameraTransition = World.FindBehaviour<CameraTransition>();
        if (cameraTransition != null && theCamera != null)
        {
            cameraTransition.manualProgress = true;
            cameraTransition.DoTransition(theCamera, theCamera, 2f, 1.4f);
            cameraTransition.progress = 0.5f;
        }
        StartSequence(nameof(ProgressOverTime), ProgressOverTime(1f));
    }

    // Hooks for the services a round uses; each is filled in (as a partial method) by the work that owns
    // the service. Until then the calls compile away.
    /// <summary>Set-up step 2: register the rewarded-advert-completed handler.</summary>
    partial void registerAdHandlers();
    /// <summary>Set-up step 4: register the purchase completed and failed handlers.</summary>
    partial void registerPurchaseHandlers();
    /// <summary>Set-up step 6: ask the advert service to load a rewarded advert on the secondary network.</summary>
    partial void loadRewardedAd();

    /// <summary>The per-level table: enemy sequence, spawn interval, the one orb shown and the material whose
    /// "_Fill" shows the trial's progress. Any other level number leaves everything as it is.</summary>
    void applyLevelTable()
    {
        if (currentLevel < 1 || currentLevel > 10) return;
        enemiesArray = enemySequence(currentLevel);
        spawnInterval = SpawnIntervals[currentLevel - 1];
        for (int i = 1; i <= 10; i++) groundOrb(i)?.SetActive(i == currentLevel);
        // The endless mode shows its own orb but takes its fill material from the first one.
        var fillOrb = currentLevel == 10 ? groundOrb1 : groundOrb(currentLevel);
        orbMaterial = fillOrb?.GetComponentInChildren<MeshRenderer>(true)?.sharedMaterial;
        orbMaterial?.SetFloat("_Fill", 0f);
    }

    /// <summary>Hundredths of a second between spawns, levels 1 to 10.</summary>
    internal static readonly int[] SpawnIntervals = { 106, 104, 102, 100, 98, 97, 96, 95, 94, 92 };

    // By number, not through arrays made for the look-up: the round's first frame makes nothing for it.
    GameObject? groundOrb(int level) => level switch
    {
        1 => groundOrb1, 2 => groundOrb2, 3 => groundOrb3, 4 => groundOrb4, 5 => groundOrb5,
        6 => groundOrb6, 7 => groundOrb7, 8 => groundOrb8, 9 => groundOrb9, 10 => groundOrb10, _ => null,
    };

    Prefab[] enemySequence(int level) => level switch
    {
        1 => enemiesArray1, 2 => enemiesArray2, 3 => enemiesArray3, 4 => enemiesArray4, 5 => enemiesArray5,
        6 => enemiesArray6, 7 => enemiesArray7, 8 => enemiesArray8, 9 => enemiesArray9, _ => enemiesArray10,
    };
}
