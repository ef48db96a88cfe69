/*
 * Covers SoundManager's lifetime, its starting levels, the pitch it takes from the time scale, and
 * which source each kind of sound goes to. Most tests build a Rig, call the manager, then read its
 * four sources directly or render audio from the mixer and measure that. State that the manager
 * sets per frame, such as pitch, is checked only after running a frame. One-shots stay listed on
 * their source until mixing plays them out, so tests that count them do so before the host runs
 * on.
 */
using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Scenes;
using Dashblade.Game.Audio;
using Dashblade.Game.Persistence;

namespace Dashblade.Tests.Audio;

public class SoundManagerTests
{
    const int Rate = AudioMixer.OutputRate;

    /// <summary>A host whose every frame also mixes that frame's share of audio, as the sound card would pull it.</summary>
    sealed class Rig : IDisposable
    {
        public readonly GameHost host = GameHost.Headless();
        public readonly SoundManager sm;
        readonly float[] frameBuf = new float[2 * 735];
        public float lastFramePeak;

        public Rig()
        {
            sm = SoundManager.Create();
            host.BeforeFrame += () =>
            {
                AudioMixer.Render(frameBuf, 735);
                float p = 0; foreach (var v in frameBuf) p = Math.Max(p, Math.Abs(v));
                lastFramePeak = p;
            };
            host.RunFrames(1);
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// Makes a mono sine whose peak is amp, so the expected output level is amp times the source
    /// volume and the one-shot factor.
    /// </summary>
    static AudioClip Sine(float hz, float seconds, float amp = 0.5f)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amp * MathF.Sin(2 * MathF.PI * hz * i / Rate);
        return new AudioClip("sine", s, Rate);
    }

    /// <summary>
    /// Counts upward zero crossings in the left channel and divides by the length in seconds. For
    /// example, 175 crossings in half a second give 350 Hz. One crossing more or less shifts the
    /// result by 2 Hz over half a second and 4 Hz over a quarter. It needs a single clean tone, so
    /// other sources must be muted first.
    /// </summary>
    static float Frequency(float[] stereo)
    {
        int ups = 0;
        for (int n = 1; n < stereo.Length / 2; n++) if (stereo[2 * n - 2] < 0 && stereo[2 * n] >= 0) ups++;
        return ups / (stereo.Length / 2f / Rate);
    }

    /// <summary>
    /// Mutes the sources not listed in keep. It does not unmute the kept ones, so a source silenced
    /// by an earlier call has to be switched back on by hand.
    /// </summary>
    static void Silence(SoundManager sm, params AudioSource?[] keep)
    {
        foreach (var s in new[] { sm.soundEffectAudio, sm.musicAudio, sm.soundAmbientPlusNinjaAudio, sm.timelessAudio })
            if (Array.IndexOf(keep, s) < 0) s!.mute = true;
    }

    /// <summary>
    /// A second manager must give way: after one frame its object is destroyed and Instance still
    /// points to the first. The empty scene then shows that a scene load does not take the manager
    /// with it.
    /// </summary>
    [Fact]
    public void CreationMakesOneManagerThatSurvivesSceneLoads()
    {
        using var rig = new Rig();
        Assert.Same(rig.sm, SoundManager.Instance);
        var second = SoundManager.Create();
        rig.host.RunFrames(1);
        Assert.Same(rig.sm, SoundManager.Instance);
        Assert.True(second.gameObject.isDestroyed);
        SceneManager.Register("Empty", () => { });
        rig.host.LoadScene("Empty");
        rig.host.RunFrames(2);
        Assert.False(rig.sm.gameObject.isDestroyed);
        Assert.Same(rig.sm, SoundManager.Instance);
    }

    /// <summary>
    /// Here the test does not call Create; loading the level alone has to bring up a manager with
    /// its clips and sources in place.
    /// </summary>
    [Fact]
    public void TheFirstSceneCreatesTheManagerWithItsClips()
    {
        using var host = GameHost.Headless();
        host.LoadScene("GameLevel", level: 1);
        host.RunFrames(2);
        var sm = SoundManager.Instance;
        Assert.NotNull(sm);
        Assert.NotNull(sm!.gameMusic);
        Assert.NotNull(sm.clash8);
        Assert.NotNull(sm.soundEffectAudio);
    }

    /// <summary>
    /// The test stores no levels, so these are the defaults: effects at 1, music at 0.9, and the
    /// shared ambience source at the effects level divided by 1.5.
    /// </summary>
    [Fact]
    public void StartsAtTheSavedLevels()
    {
        using var rig = new Rig();
        var sm = rig.sm;
        Assert.Equal(1f, sm.soundEffectAudio!.volume);
        Assert.Equal(1f, sm.timelessAudio!.volume);
        Assert.Equal(1f / 1.5f, sm.soundAmbientPlusNinjaAudio!.volume, 4);
        Assert.Equal(0.9f, sm.musicAudio!.volume);
    }

    [Fact]
    public void StartsAtTheLevelsTheStoreHolds()
    {
        using var host = GameHost.Headless();
        // The levels must be in the store before the manager is created, since it takes them up
        // when it starts.
        var dm = DataManager.Create();
        dm.saveDataFloat(0.6f, "SoundLevel");
        dm.saveDataFloat(0.3f, "MusicLevel");
        var sm = SoundManager.Create();
        host.RunFrames(1);
        Assert.Equal(0.6f, sm.soundEffectAudio!.volume, 4);
        Assert.Equal(0.6f, sm.timelessAudio!.volume, 4);
        Assert.Equal(0.4f, sm.soundAmbientPlusNinjaAudio!.volume, 4);
        Assert.Equal(0.3f, sm.musicAudio!.volume, 4);
        sm.FadeMusicThenStop(0.1f);
        host.RunSeconds(0.2f);
        // After a stop fade the volume returns to the stored 0.3, not to the default 0.9.
        Assert.Equal(0.3f, sm.musicAudio.volume, 4);
    }

    /// <summary>
    /// With the menu flag set, the shared source gets the effects level divided by 1.5, so 0.6
    /// becomes 0.4. Without it, ninja sounds get the full 0.6. Zero must stay zero.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.5f, true, 0.4f)]
    [InlineData(0.6f, 0.5f, false, 0.6f)]
    [InlineData(0f, 0f, true, 0f)]
    public void AdjustVolumesSetsEachSource(float fx, float music, bool menu, float ambient)
    {
        using var rig = new Rig();
        var sm = rig.sm;
        sm.adjustVolumes(fx, music, menu);
        Assert.Equal(fx, sm.soundEffectAudio!.volume);
        Assert.Equal(fx, sm.timelessAudio!.volume);
        Assert.Equal(ambient, sm.soundAmbientPlusNinjaAudio!.volume, 4);
        Assert.Equal(music, sm.musicAudio!.volume);
    }

    [Fact]
    public void SlowMotionLowersThePitchButNotOnTheTimelessSource()
    {
        using var rig = new Rig();
        var sm = rig.sm;
        Time.timeScale = 0.35f;
        // Pitch follows the time scale only when a frame runs, so setting the scale alone would
        // leave the old pitch in place.
        rig.host.RunFrames(1);
        Assert.Equal(0.35f, sm.soundEffectAudio!.pitch);
        Assert.Equal(0.35f, sm.musicAudio!.pitch);
        Assert.Equal(0.35f, sm.soundAmbientPlusNinjaAudio!.pitch);
        Assert.Equal(1f, sm.timelessAudio!.pitch);

        // What the player hears: a tone on the effects source comes out at 0.35 of its pitch, on the timeless one unchanged.
        var tone = Sine(1000, 1f);
        Silence(sm, sm.soundEffectAudio);
        sm.PlayOneShotWithVolume(tone, 1f);
        // At 0.35 of its speed, half a second of output uses only 0.175 seconds of the tone, so
        // the one-second clip does not run out during the measurement.
        Assert.InRange(Frequency(AudioMixer.RenderToArray(Rate / 2)), 340f, 360f);
        // The slowed tone has not finished yet; muting its source keeps it out of the second
        // measurement.
        sm.soundEffectAudio.mute = true; sm.timelessAudio.mute = false;
        sm.PlayOneShotTimelessWithVolume(tone, 1f);
        Assert.InRange(Frequency(AudioMixer.RenderToArray(Rate / 4)), 990f, 1010f);
    }

    [Fact]
    public void PitchReturnsToOneAfterSlowMotionAndIsZeroWhilePaused()
    {
        using var rig = new Rig();
        Time.timeScale = 0f;
        rig.host.RunFrames(1);
        Assert.Equal(0f, rig.sm.musicAudio!.pitch);
        Time.timeScale = 1f;
        rig.host.RunFrames(1);
        Assert.Equal(1f, rig.sm.musicAudio.pitch);
        Assert.Equal(1f, rig.sm.timelessAudio!.pitch);
    }

    /// <summary>
    /// The ninja source goes to full volume when it stops looping, so the expected peak is the
    /// tone's 0.8 times the factor 0.5, which is 0.4. Without that step the source would still be
    /// at its starting level of two thirds and the peak near 0.27.
    /// </summary>
    [Fact]
    public void OneShotsGoToTheirSourcesAtTheirFactors()
    {
        using var rig = new Rig();
        var sm = rig.sm;
        var tone = Sine(500, 0.5f, 0.8f);
        Silence(sm, sm.soundAmbientPlusNinjaAudio);
        sm.makeNinjaSourceNotLooping();
        Assert.False(sm.soundAmbientPlusNinjaAudio!.loop);
        Assert.Equal(1f, sm.soundAmbientPlusNinjaAudio.volume);
        sm.PlayOneShotNinja(tone, 0.5f);
        sm.PlayOneShot(tone);           // on the muted effects source
        float peak = 0;
        foreach (var v in AudioMixer.RenderToArray(4000)) peak = Math.Max(peak, Math.Abs(v));
        Assert.InRange(peak, 0.39f, 0.41f);
        // A muted source still accepts and holds its one-shot, which shows that PlayOneShot went
        // to the effects source.
        Assert.Equal(1, sm.soundEffectAudio!.OneShotCount);
    }

    /// <summary>
    /// No frame runs between the plays, so nothing is mixed and the 20 shots are still listed when
    /// they are counted. Clip names are checked by prefix because the pick is random.
    /// </summary>
    [Theory]
    [InlineData("death")]
    [InlineData("clash")]
    [InlineData("ninjaDeath")]
    [InlineData("button")]
    public void RandomPlaysPickAClipOfTheirFamily(string family)
    {
        using var rig = new Rig();
        var sm = rig.sm;
        for (int k = 0; k < 20; k++)
        {
            switch (family)
            {
                case "death": sm.PlayRandomDeath(0.5f, k % 2 == 0); break;
                case "clash": sm.PlayRandomClash(0.8f); break;
                case "ninjaDeath": sm.PlayRandomNinjaDeath(0.8f); break;
                case "button": sm.PlayMenuButton(); break;
            }
        }
        // Deaths and buttons play on the effects source, clashes and ninja deaths on the shared
        // one.
        var source = family is "death" or "button" ? sm.soundEffectAudio! : sm.soundAmbientPlusNinjaAudio!;
        Assert.Equal(20, source.OneShotCount);
        foreach (var shot in source.oneShots)
        {
            string want = family switch { "death" => "monsterDie", "clash" => "clash", "ninjaDeath" => "ninjaDeath", _ => "button" };
            Assert.StartsWith(want, shot.clip.name);
            float f = family == "death" ? 0.3f : family == "button" ? 1f : 0.8f;
            // A death asked for at 0.5 may be held at 0.6 or 0.3, since the loop alternates the
            // flag; the other families keep the volume they were given, and buttons use 1.
            if (family == "death") Assert.True(shot.volume is 0.3f or 0.6f); else Assert.Equal(f, shot.volume);
        }
    }

    /// <summary>
    /// With the flag set, only monsterDie1 to monsterDie9 may be picked. Thirty draws make a wrong
    /// range show: an even pick from all 15 would stay within nine only about twice in ten million
    /// runs.
    /// </summary>
    [Fact]
    public void AutoDieDeathsComeFromTheFirstNineAtHalfTheLevel()
    {
        using var rig = new Rig();
        var sm = rig.sm;
        for (int k = 0; k < 30; k++) sm.PlayRandomDeath(0.5f, true);
        foreach (var shot in sm.soundEffectAudio!.oneShots)
        {
            // Cuts the family name off and reads the rest as a number, so monsterDie7 gives 7.
            Assert.InRange(int.Parse(shot.clip.name["monsterDie".Length..]), 1, 9);
            Assert.Equal(0.3f, shot.volume);
        }
    }

    [Fact]
    public void MusicPlaysPausesAndStops()
    {
        using var rig = new Rig();
        var sm = rig.sm;
        sm.PlayMusic(sm.gameMusic);
        Assert.True(sm.isMusicPlaying());
        rig.host.RunFrames(30);
        // Thirty frames of 735 samples make half a second at 44.1 kHz. Pausing must hold that
        // position through thirty more frames, while stopping rewinds to zero and leaves the
        // volume alone.
        Assert.InRange(sm.musicAudio!.time, 0.45f, 0.55f);
        sm.PauseMusic();
        Assert.False(sm.isMusicPlaying());
        rig.host.RunFrames(30);
        Assert.InRange(sm.musicAudio.time, 0.45f, 0.55f);
        sm.StopMusic();
        Assert.Equal(0f, sm.musicAudio.time);
        Assert.Equal(0.9f, sm.musicAudio.volume);
    }

    /// <summary>
    /// Follows the menu's order of calls: set the source to loop, then play. Pausing counts as not
    /// playing, and unpausing must bring the same ambience back without another play call.
    /// </summary>
    [Fact]
    public void AmbienceLoopsInTheMenuAndStops()
    {
        using var rig = new Rig();
        var sm = rig.sm;
        sm.makeAmbientSourceLooping();
        sm.PlayAmbientSound(sm.menuAmbientSound);
        Assert.True(sm.isAmbientPlaying());
        Assert.True(sm.soundAmbientPlusNinjaAudio!.loop);
        sm.PauseAmbientSound();
        Assert.False(sm.isAmbientPlaying());
        sm.UnPauseAmbientSound();
        Assert.True(sm.isAmbientPlaying());
        sm.StopAmbientSound();
        Assert.False(sm.isAmbientPlaying());
    }

    /// <summary>
    /// A null clip is accepted without an exception. The two frames give a wrongly started sound
    /// the chance to show before the checks.
    /// </summary>
    [Fact]
    public void EmptyClipPlaysNothing()
    {
        using var rig = new Rig();
        var sm = rig.sm;
        sm.PlayOneShot(null);
        sm.PlayMusic(null);
        rig.host.RunFrames(2);
        Assert.False(sm.isMusicPlaying());
        Assert.Equal(0, sm.soundEffectAudio!.OneShotCount);
    }
}
