/*
 * Checks the clips that SoundBank hands out by name, and the cache and WAV files written from
 * them. The clip tests read raw interleaved samples and measure level, offset, edges, loop seams
 * and likeness within a family, so a changed sound fails on a number. ClipNames and LoopNames feed
 * the theories from the bank's own lists, which gives a newly added clip its checks without a new
 * test line. The file tests write to uniquely named temporary paths and delete them in a finally
 * block.
 */
using System.Reflection;
using Dashblade.Engine.Audio;
using Dashblade.Game.Art;
using Dashblade.Game.Audio;
using Dashblade.Game.Sound;

namespace Dashblade.Tests.Audio;

public class SoundBankTests
{
    public static IEnumerable<object[]> ClipNames() => SoundBank.Names.Select(n => new object[] { n });
    public static IEnumerable<object[]> LoopNames() => SoundBank.LoopingClips.Select(n => new object[] { n });

    /// <summary>
    /// Reflection finds the public instance fields of type AudioClip, and both name lists are
    /// sorted, so order is free but a missing, extra or duplicated name fails. The fixed count also
    /// catches a clip dropped from both sides at once; it has to change together with the two
    /// counts in the export test.
    /// </summary>
    [Fact]
    public void EveryClipFieldOfTheManagerHasItsClip()
    {
        var fields = typeof(SoundManager).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(AudioClip)).ToList();
        Assert.Equal(71, fields.Count);
        Assert.Equal(fields.Select(f => f.Name).OrderBy(n => n), SoundBank.Names.OrderBy(n => n));
    }

    /// <summary>
    /// The peak must lie between -3 and -1 dB of full scale, which is about 0.71 to 0.89 in sample
    /// value. The mean limit catches a constant offset, and the RMS limit catches a clip that is a
    /// lone spike in near silence, which the peak alone would pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClipNames))]
    public void ClipKeepsTheLevelRules(string name)
    {
        var clip = SoundBank.Get(name)!;
        Assert.Equal(name, clip.name);
        var s = clip.samples;
        float peak = 0; double sum = 0, sq = 0;
        foreach (var v in s) { peak = Math.Max(peak, Math.Abs(v)); sum += v; sq += v * v; }
        float peakDb = 20 * MathF.Log10(peak);
        Assert.InRange(peakDb, -3f, -1f);
        Assert.True(Math.Abs(sum / s.Length) < 0.002, $"mean {sum / s.Length}");
        Assert.True(Math.Sqrt(sq / s.Length) > 0.005, "silent");
        // Loops are left out here because they may begin and end away from zero; what counts for
        // them is the join, which LoopJoinsWithoutAStep measures.
        if (!SoundBank.IsLooping(name))
        {
            int ch = clip.channels;
            for (int c = 0; c < ch; c++)
            {
                Assert.True(Math.Abs(s[c]) < 0.01f && Math.Abs(s[ch + c]) < 0.02f, "click at the start");
                // Counts back from the end by channel: in stereo, channel 0 reads ^2 and ^4,
                // channel 1 reads ^1 and ^3, so each is compared in its own last two frames.
                Assert.True(Math.Abs(s[^(ch - c)]) < 0.01f && Math.Abs(s[^(2 * ch - c)]) < 0.02f, "click at the end");
            }
        }
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void LoopJoinsWithoutAStep(string name)
    {
        var clip = SoundBank.Get(name)!;
        Assert.True(clip.length is >= 30f and <= 90f, $"{clip.length} s");
        var s = clip.samples;
        int ch = clip.channels, frames = clip.frames;
        for (int c = 0; c < ch; c++)
        {
            // The step from the last frame to the first is no bigger than the clip's usual steps.
            double sq = 0;
            for (int n = 1; n < frames; n++) { float d = s[n * ch + c] - s[(n - 1) * ch + c]; sq += d * d; }
            float rmsStep = (float)Math.Sqrt(sq / (frames - 1));
            float seam = Math.Abs(s[c] - s[(frames - 1) * ch + c]);
            // The small constant keeps the limit above zero for a channel that hardly moves, where
            // four times the usual step would be next to nothing.
            Assert.True(seam <= 4 * rmsStep + 1e-4f, $"channel {c}: seam {seam}, usual {rmsStep}");
        }
    }

    /// <summary>
    /// Compares each pair once, over the shorter clip's frame count, by normalised correlation.
    /// Loudness cancels out: a copy at half volume still scores 1 and fails, while unrelated sounds
    /// score near 0. The tiny term under the root prevents a division by zero.
    /// </summary>
    [Theory]
    [InlineData("clash", 8)]
    [InlineData("monsterDie", 15)]
    [InlineData("ninjaGrunt", 5)]
    [InlineData("ninjaAttack", 7)]
    [InlineData("ninjaDeath", 5)]
    public void FamilyClipsDifferFromOneAnother(string family, int count)
    {
        var clips = Enumerable.Range(1, count).Select(i => SoundBank.Get(family + i)!).ToArray();
        for (int a = 0; a < count; a++)
            for (int b = a + 1; b < count; b++)
            {
                int n = Math.Min(clips[a].frames, clips[b].frames);
                double dot = 0, ea = 0, eb = 0;
                for (int i = 0; i < n; i++) { dot += clips[a].samples[i] * clips[b].samples[i]; ea += clips[a].samples[i] * clips[a].samples[i]; eb += clips[b].samples[i] * clips[b].samples[i]; }
                double corr = dot / Math.Sqrt(ea * eb + 1e-12);
                Assert.True(corr < 0.9, $"{family}{a + 1} and {family}{b + 1} correlate {corr:0.00}");
            }
    }

    [Fact]
    public void CacheRoundTripsTheBank()
    {
        string path = Path.Combine(Path.GetTempPath(), "dashblade-soundcache-" + Guid.NewGuid().ToString("N") + ".bin");
        try
        {
            var all = SoundBank.All.ToDictionary(p => p.Key, p => p.Value);
            SoundBank.TryWriteCache(path, all);
            var back = SoundBank.TryReadCache(path);
            Assert.NotNull(back);
            Assert.Equal(all.Count, back!.Count);
            var gong = back["gong"];
            Assert.Equal(all["gong"].samples.Length, gong.samples.Length);
            // Three decimals leave room for the cache to hold samples a little more coarsely than
            // the floats in memory.
            Assert.Equal(all["gong"].samples[5000], gong.samples[5000], 3);
            Assert.Equal(all["gameMusic"].channels, back["gameMusic"].channels);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("flipped")]
    public void DamagedCacheIsIgnored(string damage)
    {
        string path = Path.Combine(Path.GetTempPath(), "dashblade-soundcache-" + Guid.NewGuid().ToString("N") + ".bin");
        try
        {
            if (damage == "garbage") File.WriteAllBytes(path, new byte[] { 1, 2, 3, 4, 5, 6, 7 });
            else
            {
                SoundBank.TryWriteCache(path, SoundBank.All.ToDictionary(p => p.Key, p => p.Value));
                var bytes = File.ReadAllBytes(path);
                // One bit deep in the samples: the file still parses, only its checksum tells.
                if (damage == "flipped") { bytes[bytes.Length / 2] ^= 0x10; File.WriteAllBytes(path, bytes); }
                else File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
            }
            // Emptied just before the read, so the message found below can only come from this
            // attempt. A damaged file must give null and a log entry, not an exception.
            Dashblade.Engine.Core.Log.Clear();
            Assert.Null(SoundBank.TryReadCache(path));
            Assert.True(Dashblade.Engine.Core.Log.Contains("Sound cache unreadable"));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void ExportWritesEveryClipAsAWav()
    {
        // Only the name is made here; ExportWavs has to create the folder itself.
        string dir = Path.Combine(Path.GetTempPath(), "dashblade-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(71, SoundBank.ExportWavs(dir));
            var gong = WavWriter.Read(Path.Combine(dir, "gong.wav"));
            Assert.Equal(SoundBank.Get("gong")!.samples.Length, gong.samples.Length);
            Assert.Equal(71, Directory.GetFiles(dir, "*.wav").Length);
        }
        finally { Directory.Delete(dir, true); }
    }
}
