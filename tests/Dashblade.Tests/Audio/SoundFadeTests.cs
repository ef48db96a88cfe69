/*
 * Plays a steady tone through SoundManager, starts a fade and checks volume, play state and
 * position at chosen moments. Rig ties sound to the host: before each frame it mixes 735 stereo
 * sample frames, a sixtieth of a second at 44.1 kHz, so the music's position moves only while the
 * host runs. Tests therefore step time with RunFrames or RunSeconds and never wait. The expected
 * volumes start from the default music level of 0.9, so half a linear fade leaves about 0.45.
 */
using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Audio;

namespace Dashblade.Tests.Audio;

/// <summary>Music fades, heard through the mixer frame by frame.</summary>
public class SoundFadeTests
{
    sealed class Rig : IDisposable
    {
        public readonly GameHost host = GameHost.Headless();
        public readonly SoundManager sm;
        readonly float[] buf = new float[2 * 735];
        /// <summary>
        /// Highest absolute sample of the latest mixed frame only; each frame overwrites it.
        /// </summary>
        public float lastPeak;

        public Rig()
        {
            sm = SoundManager.Create();
            host.BeforeFrame += () =>
            {
                AudioMixer.Render(buf, 735);
                float p = 0; foreach (var v in buf) p = Math.Max(p, Math.Abs(v));
                lastPeak = p;
            };
            host.RunFrames(1);
            // Only the music is heard in these tests, and on a steady tone the level is easy to read.
            sm.soundAmbientPlusNinjaAudio!.mute = true;
            sm.soundEffectAudio!.mute = true;
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// At 300 Hz a sixtieth of a second holds five whole waves, so every mixed frame reaches the
    /// tone's peak of about 0.5 and lastPeak reads as 0.5 times the volume.
    /// </summary>
    static AudioClip Tone(float seconds = 10f)
    {
        var s = new float[(int)(seconds * AudioMixer.OutputRate)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(2 * MathF.PI * 300 * i / AudioMixer.OutputRate);
        return new AudioClip("tone", s);
    }

    [Fact]
    public void StopFadeThenNewTrackPlaysAtTheMusicLevel()
    {
        using var rig = new Rig();
        var sm = rig.sm;
        sm.PlayMusic(Tone());
        rig.host.RunSeconds(0.5f);
        sm.FadeMusicThenStop(1f);
        rig.host.RunSeconds(0.5f);
        Assert.InRange(sm.musicAudio!.volume, 0.3f, 0.6f);
        Assert.True(sm.isMusicPlaying());
        rig.host.RunSeconds(0.6f);
        Assert.False(sm.isMusicPlaying());
        // The stop fade puts the level back once the music has stopped; otherwise the next track
        // would start silent.
        Assert.Equal(0.9f, sm.musicAudio.volume);
        sm.PlayMusic(Tone());
        rig.host.RunFrames(3);
        Assert.InRange(rig.lastPeak, 0.44f, 0.46f); // 0.5 tone at 0.9
    }

    [Fact]
    public void PauseFadeThenUnPauseResumesWhereItPausedAndFadesIn()
    {
        using var rig = new Rig();
        var sm = rig.sm;
        sm.PlayMusic(Tone());
        rig.host.RunSeconds(1f);
        sm.FadeMusicThenPause(1f);
        rig.host.RunSeconds(1.1f);
        Assert.False(sm.isMusicPlaying());
        // Unlike the stop fade, the pause fade leaves the volume at zero, which is where
        // UnPauseMusic starts its fade in.
        Assert.Equal(0f, sm.musicAudio!.volume);
        float pausedAt = sm.musicAudio.time;
        // One second before the fade plus one second during it: the track keeps moving until the
        // fade ends, then holds still.
        Assert.InRange(pausedAt, 1.9f, 2.1f);
        rig.host.RunSeconds(1f);
        Assert.Equal(pausedAt, sm.musicAudio.time);

        sm.UnPauseMusic(2f);
        rig.host.RunSeconds(1f);
        Assert.True(sm.isMusicPlaying());
        // Playback resumes at once and the volume follows, so after one second the position has
        // moved a full second while the two-second fade is only halfway.
        Assert.InRange(sm.musicAudio.time, pausedAt + 0.95f, pausedAt + 1.05f);
        Assert.InRange(sm.musicAudio.volume, 0.3f, 0.6f);
        rig.host.RunSeconds(1.05f);
        Assert.Equal(0.9f, sm.musicAudio.volume, 3);
        Assert.InRange(rig.lastPeak, 0.44f, 0.46f);
    }

    [Fact]
    public void PauseFadeCompletesWhileTheGameStandsStill()
    {
        using var rig = new Rig();
        var sm = rig.sm;
        sm.PlayMusic(Tone());
        sm.FadeMusicThenPause(0.5f);
        // The clock stops after the fade was requested but before any frame has run. The fade must
        // still finish within 0.6 seconds of real time, or the music would never pause.
        Time.timeScale = 0f;
        rig.host.RunSeconds(0.6f);
        Assert.False(sm.isMusicPlaying());
        Time.timeScale = 1f;
        sm.UnPauseMusic(2f);
        rig.host.RunSeconds(2.1f);
        Assert.True(sm.isMusicPlaying());
        Assert.Equal(0.9f, sm.musicAudio!.volume, 3);
    }

    /// <summary>
    /// The new track takes the full level at once and must cancel the running fade. The last check
    /// comes 2.5 seconds after a two-second fade began, when a fade left alive would already have
    /// stopped the new track.
    /// </summary>
    [Fact]
    public void NewTrackDuringAStopFadeKeepsPlaying()
    {
        using var rig = new Rig();
        var sm = rig.sm;
        sm.PlayMusic(Tone());
        sm.FadeMusicThenStop(2f);
        rig.host.RunSeconds(0.5f);
        sm.PlayMusic(Tone());
        Assert.Equal(0.9f, sm.musicAudio!.volume);
        rig.host.RunSeconds(2f);
        Assert.True(sm.isMusicPlaying());
        Assert.Equal(0.9f, sm.musicAudio.volume);
    }

    /// <summary>
    /// Ambience and ninja sounds share one source. Switching it to the ninja must end both the
    /// ambience and its fade, because a fade still running would pull the ninja's volume down to
    /// zero.
    /// </summary>
    [Fact]
    public void LevelStartDuringTheAmbienceFadeKeepsTheNinjaAudible()
    {
        using var rig = new Rig();
        var sm = rig.sm;
        sm.makeAmbientSourceLooping();
        sm.PlayAmbientSound(sm.menuAmbientSound);
        sm.FadeAmbientSound(2f);
        rig.host.RunSeconds(0.5f);
        sm.makeNinjaSourceNotLooping();
        Assert.False(sm.isAmbientPlaying());
        rig.host.RunSeconds(2f);
        Assert.Equal(1f, sm.soundAmbientPlusNinjaAudio!.volume);
    }

    [Fact]
    public void AmbientFadeStopsTheAmbience()
    {
        using var rig = new Rig();
        var sm = rig.sm;
        sm.PlayAmbientSound(sm.menuAmbientSound);
        sm.FadeAmbientSound(1f);
        rig.host.RunSeconds(0.5f);
        Assert.True(sm.isAmbientPlaying());
        rig.host.RunSeconds(0.6f);
        Assert.False(sm.isAmbientPlaying());
        // The ambience fade leaves its source at zero, unlike the music's stop fade, so whoever
        // uses the source next has to set the level.
        Assert.Equal(0f, sm.soundAmbientPlusNinjaAudio!.volume);
    }

    [Theory]
    [InlineData(1f, 2f)]   // at full speed the fade takes its own length
    [InlineData(0.5f, 4f)] // the trial's slowed end: game time, so twice as long in real time
    [InlineData(0f, 2f)]   // started while paused: real time, or it would never end
    public void FadesRunOnGameTimeUnlessStartedWhileTheGameStandsStill(float timeScale, float realSeconds)
    {
        using var rig = new Rig();
        var sm = rig.sm;
        sm.PlayMusic(Tone(12f));
        rig.host.RunSeconds(0.2f);
        Time.timeScale = timeScale;
        sm.FadeMusicThenStop(2f);
        // Half the expected time must give half the level, 0.405 to 0.495, which tells a fade at
        // the right speed from one that merely ends in time. The extra 0.1 second below lets the
        // last step happen.
        rig.host.RunSeconds(realSeconds * 0.5f);
        Assert.InRange(sm.musicAudio!.volume, 0.9f * 0.45f, 0.9f * 0.55f);
        Assert.True(sm.isMusicPlaying());
        rig.host.RunSeconds(realSeconds * 0.5f + 0.1f);
        Assert.False(sm.isMusicPlaying());
        Time.timeScale = 1f;
    }
}
