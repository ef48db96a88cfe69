/*
 * Renders the audio mixer offline into arrays and measures the result, so no sound device or
 * listening is involved. A test starts a headless host, plays a generated sine through a source,
 * pulls a number of frames with RenderToArray, and then checks peak, frequency or the source's
 * state. Playback advances only by the frames rendered, so the calls' frame counts are the clock:
 * rendering Rate / 2 frames moves a playing source on by half a second. The last test needs no
 * mixer and sends a clip through a WAV file instead.
 */
using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;

namespace Dashblade.Tests.Engine;

public class MixerTests
{
    const int Rate = AudioMixer.OutputRate;

    /// <summary>
    /// Builds a clip of (int)(seconds * rate) samples, starting at phase 0. Several sines started
    /// together are therefore in phase and their peaks add up.
    /// </summary>
    static AudioClip Sine(float hz, float seconds, float amp = 0.5f, int rate = Rate)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amp * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return new AudioClip("sine", s, rate);
    }

    /// <summary>
    /// Callers create the host first. Looping is the default so that a render longer than the clip
    /// does not fall silent.
    /// </summary>
    static AudioSource Source(AudioClip? clip, bool loop = true)
    {
        var src = new GameObject("src").AddComponent<AudioSource>();
        src.clip = clip; src.loop = loop;
        return src;
    }

    static float Peak(float[] buf) { float p = 0; foreach (var v in buf) p = Math.Max(p, Math.Abs(v)); return p; }

    /// <summary>Upward zero crossings of the left channel per second.</summary>
    static float Frequency(float[] stereo)
    {
        int ups = 0;
        // Left samples sit at even indices, so frame n is compared with frame n - 1. Only the step
        // from negative to non-negative counts, which gives one count per cycle. A 441 Hz tone
        // starting at 0 has no crossing at its very start, so one second yields about 440, inside
        // the 1 % margin used below.
        for (int n = 1; n < stereo.Length / 2; n++) if (stereo[2 * n - 2] < 0 && stereo[2 * n] >= 0) ups++;
        return ups / (stereo.Length / 2f / Rate);
    }

    [Theory]
    [InlineData(1f, 441f)]
    [InlineData(2f, 882f)]
    [InlineData(0.5f, 220.5f)]
    public void PitchScalesTheFrequency(float pitch, float expectedHz)
    {
        using var host = GameHost.Headless();
        var src = Source(Sine(441, 1f));
        src.pitch = pitch; src.Play();
        var buf = AudioMixer.RenderToArray(Rate);
        Assert.InRange(Frequency(buf), expectedHz * 0.99f, expectedHz * 1.01f);
    }

    [Fact]
    public void ClipAtAnotherRateIsResampledToTheOutputRate()
    {
        using var host = GameHost.Headless();
        // Stepping one clip sample per output frame would play this clip at the wrong pitch.
        // Hearing 441 Hz shows that the clip's own rate enters the step.
        var src = Source(Sine(441, 1f, rate: 22050));
        src.Play();
        Assert.InRange(Frequency(AudioMixer.RenderToArray(Rate)), 436f, 446f);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0f, 0f)]
    public void VolumeScalesTheAmplitude(float volume, float expectedPeak)
    {
        using var host = GameHost.Headless();
        var src = Source(Sine(441, 1f));
        src.volume = volume; src.Play();
        Assert.InRange(Peak(AudioMixer.RenderToArray(Rate / 2)), expectedPeak - 0.01f, expectedPeak + 0.01f);
    }

    [Fact]
    public void PitchZeroIsSilentAndHoldsThePlayhead()
    {
        using var host = GameHost.Headless();
        var src = Source(Sine(441, 1f));
        src.Play();
        // Moves the playhead off zero first, so that an unchanged time below cannot be mistaken
        // for a jump back to the start.
        AudioMixer.RenderToArray(4410);
        float before = src.time;
        src.pitch = 0f;
        Assert.Equal(0f, Peak(AudioMixer.RenderToArray(4410)));
        Assert.Equal(before, src.time);
        Assert.True(src.isPlaying);
    }

    [Theory]
    [InlineData("mute")]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("paused")]
    [InlineData("listener")]
    [InlineData("master")]
    public void SilentSourcesAddNothing(string how)
    {
        using var host = GameHost.Headless();
        var src = Source(Sine(441, 1f));
        src.Play();
        // The source is already playing when it is silenced, at the level of the source, its
        // component, its object or the listener.
        switch (how)
        {
            case "mute": src.mute = true; break;
            case "disabled": src.enabled = false; break;
            case "inactive": src.gameObject.SetActive(false); break;
            case "paused": src.Pause(); break;
            case "listener": AudioListener.pause = true; break;
            case "master": AudioListener.volume = 0f; break;
        }
        Assert.Equal(0f, Peak(AudioMixer.RenderToArray(4410)));
    }

    [Fact]
    public void MutedSourcePlaysOnUnheard()
    {
        using var host = GameHost.Headless();
        var src = Source(Sine(441, 2f));
        src.Play();
        // The one-shot lasts 0.1 s and 0.5 s are rendered while muted, so a count of 0 proves that
        // muted one-shots also run to their end.
        src.PlayOneShot(Sine(441, 0.1f));
        src.mute = true;
        AudioMixer.RenderToArray(Rate / 2);
        Assert.InRange(src.time, 0.49f, 0.51f);
        Assert.Equal(0, src.OneShotCount);
        src.mute = false;
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void PauseKeepsThePlaceAndUnPauseResumesThere()
    {
        using var host = GameHost.Headless();
        var src = Source(Sine(441, 2f));
        src.Play();
        AudioMixer.RenderToArray(Rate / 2);
        src.Pause();
        // This half second passes while paused, so the time must still be about 0.5. The quarter
        // second after UnPause then brings it to 0.75.
        AudioMixer.RenderToArray(Rate / 2);
        Assert.InRange(src.time, 0.49f, 0.51f);
        src.UnPause();
        AudioMixer.RenderToArray(Rate / 4);
        Assert.InRange(src.time, 0.74f, 0.76f);
    }

    [Fact]
    public void ClipThatDoesNotLoopStopsAtItsEnd()
    {
        using var host = GameHost.Headless();
        var src = Source(Sine(441, 0.1f), loop: false);
        src.Play();
        var buf = AudioMixer.RenderToArray(Rate / 5);
        Assert.False(src.isPlaying);
        // Slice bounds are doubled because each frame holds two samples. The 0.1 s clip ends
        // between frames 4000 and 4500, so sound is expected before and silence after.
        Assert.True(Peak(buf[..(2 * 4000)]) > 0.4f);
        Assert.Equal(0f, Peak(buf[(2 * 4500)..]));
    }

    [Fact]
    public void LoopingClipWrapsAround()
    {
        using var host = GameHost.Headless();
        var src = Source(Sine(441, 0.1f));
        src.Play();
        var buf = AudioMixer.RenderToArray(Rate / 2);
        Assert.True(src.isPlaying);
        // Frame 20000 lies several clip lengths in, so sound there can only come from wrapping.
        Assert.True(Peak(buf[(2 * 20000)..]) > 0.45f);
    }

    [Fact]
    public void OneShotsOverlapAtTheirFactorAndEnd()
    {
        using var host = GameHost.Headless();
        var src = Source(null);
        src.volume = 0.5f;
        var tone = Sine(441, 0.1f, amp: 0.8f);
        src.PlayOneShot(tone, 0.5f);
        var one = AudioMixer.RenderToArray(2000);
        // Amplitude 0.8 times factor 0.5 times source volume 0.5 gives 0.2.
        Assert.InRange(Peak(one), 0.19f, 0.21f);
        // Together with the 2000 frames above this outlasts the 0.1 s tone, so the one-shot must
        // have been dropped.
        AudioMixer.RenderToArray(3000);
        Assert.Equal(0, src.OneShotCount);
        src.PlayOneShot(tone, 1f);
        src.PlayOneShot(tone, 1f);
        var two = AudioMixer.RenderToArray(2000);
        // Two tones in phase add: 2 * 0.8 * 0.5 = 0.8, which is still below full scale.
        Assert.InRange(Peak(two), 0.78f, 0.82f);
        AudioMixer.RenderToArray(Rate / 5);
        Assert.Equal(0, src.OneShotCount);
    }

    [Fact]
    public void LimiterHoldsTwentyLoudOneShotsUnderFullScale()
    {
        using var host = GameHost.Headless();
        var src = Source(null);
        var tone = Sine(441, 0.5f, amp: 1f);
        // Unlimited, twenty tones in phase would peak at 20. The lower bound below keeps a silent
        // mix from passing.
        for (int i = 0; i < 20; i++) src.PlayOneShot(tone, 1f);
        var buf = AudioMixer.RenderToArray(Rate / 2);
        float peak = Peak(buf);
        Assert.True(peak <= 1f, $"peak {peak}");
        Assert.True(peak > 0.5f);
    }

    [Fact]
    public void DestroyedSourceLeavesTheMix()
    {
        using var host = GameHost.Headless();
        var src = Source(Sine(441, 1f));
        src.Play();
        GameObject.Destroy(src.gameObject);
        host.RunFrames(1);
        Assert.Equal(0f, Peak(AudioMixer.RenderToArray(4410)));
    }

    [Fact]
    public void WavRoundTripsThroughTheWriter()
    {
        string path = Path.Combine(Path.GetTempPath(), "dashblade-mixer-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            var clip = Sine(441, 0.05f);
            WavWriter.Write(clip, path);
            var back = WavWriter.Read(path);
            Assert.Equal(clip.samples.Length, back.samples.Length);
            // Samples are stored in 16 bits, so they come back rounded and are compared to three
            // decimals only.
            Assert.Equal(clip.samples[100], back.samples[100], 3);
            // A 44-byte header, then two bytes per sample in one channel.
            Assert.Equal(44 + clip.samples.Length * 2, new FileInfo(path).Length);
        }
        finally { File.Delete(path); }
    }
}
