using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;
using Dashblade.Engine.Tweening;
using Dashblade.Game.Art;
using Dashblade.Game.Persistence;
using Dashblade.Game.Sound;

namespace Dashblade.Game.Audio;

/// <summary>Plays all music, ambience and effects through four sources: effects, music, the ambience in the
/// menu that becomes the ninja's own voice in a level, and a timeless source that slow motion does not bend.
/// Created once, kept across scene loads, reached through <see cref="Instance"/>.</summary>
public sealed class SoundManager : Behaviour
{
    public AudioSource? soundEffectAudio;
    public AudioSource? musicAudio;
    public AudioSource? soundAmbientPlusNinjaAudio;
    public AudioSource? timelessAudio;

    public static SoundManager? Instance;

    public AudioClip? menuMusic, menuAmbientSound;
    public AudioClip? caligraphy, symbolButton;
    public AudioClip? button;
    public AudioClip? levelTeleport;
    public AudioClip? count;
    public AudioClip? gameMusic;
    public AudioClip? gong;
    public AudioClip? teleportSpawn;
    public AudioClip? levelCompleteExplosion;
    public AudioClip? slowmo;
    public AudioClip? levelLoad;
    public AudioClip? menuSwoosh, gameOver, levelCompleteStinger;
    public AudioClip? witchShield;
    public AudioClip? witchFireball;
    public AudioClip? reaperScytheAttack, reaperScytheStomp, reaperProjectileLaunch, reaperProjectileImpact, reaperDeath;
    public AudioClip? ninjaDash, ninjaStep, ninjaUnsheath, ninjaSheath, ninjaDeathBurn;
    public AudioClip? ninjaGrunt1, ninjaGrunt2, ninjaGrunt3, ninjaGrunt4, ninjaGrunt5;
    public AudioClip? ninjaAttack1, ninjaAttack2, ninjaAttack3, ninjaAttack4, ninjaAttack5, ninjaAttack6, ninjaAttack7;
    public AudioClip? ninjaRevive, ninjaReviveGrunt;
    public AudioClip? ninjaSoulPickup;
    public AudioClip? ninjaDeath1, ninjaDeath2, ninjaDeath3, ninjaDeath4, ninjaDeath5;
    public AudioClip? monsterDie1, monsterDie2, monsterDie3, monsterDie4, monsterDie5, monsterDie6, monsterDie7, monsterDie8,
        monsterDie9, monsterDie10, monsterDie11, monsterDie12, monsterDie13, monsterDie14, monsterDie15;
    public AudioClip? clash1, clash2, clash3, clash4, clash5, clash6, clash7, clash8;

    // The running volume fades, so a new fade or a new track can take over from them.
    Tween musicFade, ambientFade;
    // What a fade calls at its end, made with the manager: a round's end fades the music in its last frame of play.
    readonly Action stopMusicCall, pauseMusicCall, stopAmbientCall;

    public SoundManager()
    {
        stopMusicCall = StopMusic;
        pauseMusicCall = PauseMusic;
        stopAmbientCall = StopAmbientSound;
    }

    /// <summary>Builds the manager's object with its four sources and every clip of the sound bank.</summary>
    public static SoundManager Create()
    {
        var go = new GameObject("SoundManager");
        var effects = go.AddComponent<AudioSource>();
        var music = go.AddComponent<AudioSource>();
        music.loop = true;
        var ambient = go.AddComponent<AudioSource>();
        ambient.loop = true;
        var timeless = go.AddComponent<AudioSource>();
        // Awake needs the sources and clips in place, so the behaviour is built first and attached last.
        var sm = new SoundManager
        {
            soundEffectAudio = effects,
            musicAudio = music,
            soundAmbientPlusNinjaAudio = ambient,
            timelessAudio = timeless,
        };
        SoundBank.AssignClips(sm);
        go.AddComponent(sm);
        return sm;
    }

    protected override void Awake()
    {
        if (Instance != null && Instance != this && !Instance.gameObject.isDestroyed)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (Instance != this) return;
        float sound = SavedSoundLevel(), music = SavedMusicLevel();
        SetVolume(soundEffectAudio, sound);
        SetVolume(timelessAudio, sound);
        SetVolume(soundAmbientPlusNinjaAudio, sound / 1.5f);
        SetVolume(musicAudio, music);
    }

    protected override void Update()
    {
        if (soundEffectAudio != null && Time.timeScale != soundEffectAudio.pitch) adjustPitch(Time.timeScale);
        // A fade goes on real time while the game stands still (the pause button fades the music out as it
        // stops the world), and on game time otherwise.
        bool still = Time.timeScale == 0f;
        musicFade.SetUpdate(still);
        ambientFade.SetUpdate(still);
    }

    protected override void OnDestroy()
    {
        musicFade.Kill();
        ambientFade.Kill();
        if (Instance == this) Instance = null;
    }

    // ---- saved levels ----

    static float SavedSoundLevel() => DataManager.instance != null ? DataManager.instance.loadDataFloat("SoundLevel") : 1f;
    static float SavedMusicLevel() => DataManager.instance != null ? DataManager.instance.loadDataFloat("MusicLevel") : 0.9f;
    static void SetVolume(AudioSource? s, float v) { if (s != null) s.volume = v; }

    // ---- one-shots ----

    public void PlayOneShot(AudioClip? clip) => soundEffectAudio?.PlayOneShot(clip, 1f);
    public void PlayOneShotWithVolume(AudioClip? clip, float volumeLevel) => soundEffectAudio?.PlayOneShot(clip, volumeLevel);
    public void PlayOneShotTimelessWithVolume(AudioClip? clip, float volumeLevel) => timelessAudio?.PlayOneShot(clip, volumeLevel);
    public void PlayOneShotNinja(AudioClip? clip, float volumeLevel) => soundAmbientPlusNinjaAudio?.PlayOneShot(clip, volumeLevel);
    public void PlayMenuButton() => soundEffectAudio?.PlayOneShot(button, 1f);

    /// <summary>One of the fifteen monster deaths; an enemy that dies by itself draws from the first nine, quieter.
    /// The volume argument is not used: every death plays at the same level.</summary>
    public void PlayRandomDeath(float volumeLevel, bool autoDie)
    {
        int index = Rand.Range(0, 14);
        if (autoDie) index = Rand.Range(0, 8);
        soundEffectAudio?.PlayOneShot(MonsterDie(index), autoDie ? 0.3f : 0.6f);
    }

    public void PlayRandomClash(float volumeLevel) => soundAmbientPlusNinjaAudio?.PlayOneShot(Clash(Rand.Range(0, 7)), volumeLevel);
    public void PlayRandomNinjaDeath(float volumeLevel) => soundAmbientPlusNinjaAudio?.PlayOneShot(NinjaDeath(Rand.Range(0, 4)), volumeLevel);

    AudioClip? MonsterDie(int i) => i switch
    {
        0 => monsterDie1, 1 => monsterDie2, 2 => monsterDie3, 3 => monsterDie4, 4 => monsterDie5,
        5 => monsterDie6, 6 => monsterDie7, 7 => monsterDie8, 8 => monsterDie9, 9 => monsterDie10,
        10 => monsterDie11, 11 => monsterDie12, 12 => monsterDie13, 13 => monsterDie14, _ => monsterDie15,
    };

    AudioClip? Clash(int i) => i switch
    {
        0 => clash1, 1 => clash2, 2 => clash3, 3 => clash4, 4 => clash5, 5 => clash6, 6 => clash7, _ => clash8,
    };

    AudioClip? NinjaDeath(int i) => i switch
    {
        0 => ninjaDeath1, 1 => ninjaDeath2, 2 => ninjaDeath3, 3 => ninjaDeath4, _ => ninjaDeath5,
    };

    // ---- music ----

    /// <summary>Starts a track from the beginning. A fade still running from the last track would stop or
    /// pause the new one when it completes, so it is dropped and the saved music level restored.</summary>
    public void PlayMusic(AudioClip? clip)
    {
        if (musicAudio == null) return;
        if (KillFade(ref musicFade)) musicAudio.volume = SavedMusicLevel();
        musicAudio.clip = clip;
        musicAudio.Play();
    }

    public void PauseMusic() => musicAudio?.Pause();

    public void UnPauseMusic(float time)
    {
        if (musicAudio == null) return;
        KillFade(ref musicFade);
        musicAudio.UnPause();
        musicFade = Fade(musicAudio, SavedMusicLevel(), time, null);
    }

    public void StopMusic()
    {
        if (musicAudio == null) return;
        KillFade(ref musicFade);
        musicAudio.Stop();
        musicAudio.volume = SavedMusicLevel();
    }

    public void FadeMusicThenStop(float time)
    {
        if (musicAudio == null) return;
        KillFade(ref musicFade);
        musicFade = Fade(musicAudio, 0f, time, stopMusicCall);
    }

    public void FadeMusicThenPause(float time)
    {
        if (musicAudio == null) return;
        KillFade(ref musicFade);
        musicFade = Fade(musicAudio, 0f, time, pauseMusicCall);
    }

    // ---- ambience ----

    public void PlayAmbientSound(AudioClip? clip)
    {
        if (soundAmbientPlusNinjaAudio == null) return;
        KillFade(ref ambientFade);
        soundAmbientPlusNinjaAudio.clip = clip;
        soundAmbientPlusNinjaAudio.Play();
    }

    public void FadeAmbientSound(float time)
    {
        if (soundAmbientPlusNinjaAudio == null) return;
        KillFade(ref ambientFade);
        ambientFade = Fade(soundAmbientPlusNinjaAudio, 0f, time, stopAmbientCall);
    }

    public void StopAmbientSound() { KillFade(ref ambientFade); soundAmbientPlusNinjaAudio?.Stop(); }
    public void PauseAmbientSound() => soundAmbientPlusNinjaAudio?.Pause();
    public void UnPauseAmbientSound() => soundAmbientPlusNinjaAudio?.UnPause();

    public bool isAmbientPlaying() => soundAmbientPlusNinjaAudio != null && soundAmbientPlusNinjaAudio.isPlaying;
    public bool isMusicPlaying() => musicAudio != null && musicAudio.isPlaying;

    // ---- levels and pitch ----

    public void adjustVolumes(float soundfxVolume, float musicVolume, bool mainMenu)
    {
        SetVolume(soundEffectAudio, soundfxVolume);
        SetVolume(timelessAudio, soundfxVolume);
        SetVolume(soundAmbientPlusNinjaAudio, mainMenu ? soundfxVolume / 1.5f : soundfxVolume);
        SetVolume(musicAudio, musicVolume);
    }

    public void resetSoundLevels(bool isMenu) => adjustVolumes(SavedSoundLevel(), SavedMusicLevel(), isMenu);

    /// <summary>The source turns from the menu's ambience into the ninja's voice. An ambience fade still under
    /// way would pull the ninja's sounds down to silence when it ends, so it is finished here: the ambience stops.</summary>
    public void makeNinjaSourceNotLooping()
    {
        if (soundAmbientPlusNinjaAudio == null) return;
        if (KillFade(ref ambientFade)) soundAmbientPlusNinjaAudio.Stop();
        soundAmbientPlusNinjaAudio.loop = false;
        soundAmbientPlusNinjaAudio.volume = SavedSoundLevel();
    }

    public void makeAmbientSourceLooping() { if (soundAmbientPlusNinjaAudio != null) soundAmbientPlusNinjaAudio.loop = true; }

    public void adjustPitch(float newPitch)
    {
        if (soundEffectAudio != null) soundEffectAudio.pitch = newPitch;
        if (soundAmbientPlusNinjaAudio != null) soundAmbientPlusNinjaAudio.pitch = newPitch;
        if (musicAudio != null) musicAudio.pitch = newPitch;
    }

    // ---- fades ----

    /// <summary>Fades run on game time (the trial's slowed end stretches its 2 s fade to 4 real seconds), but
    /// while the game stands still they run on real time (see Update): at time scale 0 a fade would never end,
    /// and would pause the music long after the player resumed.</summary>
    static Tween Fade(AudioSource s, float to, float time, Action? then)
    {
        var t = s.DOFade(to, Math.Max(0f, time)).SetEase(Ease.Linear).SetUpdate(Time.timeScale == 0f);
        if (then != null) t.OnComplete(then);
        return t;
    }

    static bool KillFade(ref Tween t)
    {
        bool wasRunning = t.IsActive();
        t.Kill();
        t = default;
        return wasRunning;
    }
}
