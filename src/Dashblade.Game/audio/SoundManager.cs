using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;

namespace Dashblade.Game.Audio;

/// <summary>Plays all music, ambience and effects. (Placeholder surface; the sound work fills it in with
/// its four sources and clips.)</summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? Instance;
    public AudioClip? gameMusic, teleportSpawn, levelCompleteExplosion;

    public void PlayOneShot(AudioClip? clip) { }
    public void PlayOneShotWithVolume(AudioClip? clip, float volumeLevel) { }
    public void PlayOneShotTimelessWithVolume(AudioClip? clip, float volumeLevel) { }
    public void PlayOneShotNinja(AudioClip? clip, float volumeLevel) { }
    public void PlayMenuButton() { }
    public void PlayRandomDeath(float volumeLevel, bool autoDie) { }
    public void PlayRandomClash(float volumeLevel) { }
    public void PlayRandomNinjaDeath(float volumeLevel) { }
    public void PlayMusic(AudioClip? clip) { }
    public void PauseMusic() { }
    public void UnPauseMusic(float time) { }
    public void StopMusic() { }
    public void FadeMusicThenStop(float time) { }
    public void FadeMusicThenPause(float time) { }
    public void PlayAmbientSound(AudioClip? clip) { }
    public void FadeAmbientSound(float time) { }
    public void StopAmbientSound() { }
    public void PauseAmbientSound() { }
    public void UnPauseAmbientSound() { }
    public bool isAmbientPlaying() => false;
    public bool isMusicPlaying() => false;
    public void adjustVolumes(float soundfxVolume, float musicVolume, bool mainMenu) { }
    public void resetSoundLevels(bool isMenu) { }
    public void makeNinjaSourceNotLooping() { }
    public void makeAmbientSourceLooping() { }
    public void adjustPitch(float newPitch) { }
}
