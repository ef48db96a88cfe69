using System.Diagnostics;
using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Art;
using Dashblade.Game.Sound;

namespace Dashblade.Bench;

/// <summary>The sound bank and the mixer: whole-bank synthesis on one core and on all cores, writing and
/// reading the disk cache, and the mixer's cost per 1/60 s buffer with the music, the ambience and a crowd
/// of one-shots playing (with the bytes it allocates).</summary>
public static class SoundBench
{
    public static int Run(string[] args)
    {
        // The first pass only warms the JIT; the timed passes follow.
        SoundBank.Synthesize(parallel: false);
        var sw = Stopwatch.StartNew();
        var bank = SoundBank.Synthesize(parallel: false);
        double oneCore = sw.Elapsed.TotalSeconds;
        sw.Restart();
        SoundBank.Synthesize(parallel: true);
        double allCores = sw.Elapsed.TotalSeconds;

        string path = Path.Combine(Path.GetTempPath(), "dashblade-bench-soundcache-" + Environment.ProcessId + ".bin");
        sw.Restart();
        SoundBank.TryWriteCache(path, bank);
        double write = sw.Elapsed.TotalSeconds;
        // The first read is the one every start pays: its code has not run yet in this process.
        sw.Restart();
        SoundBank.TryReadCache(path);
        double coldRead = sw.Elapsed.TotalSeconds;
        sw.Restart();
        var back = SoundBank.TryReadCache(path);
        double read = sw.Elapsed.TotalSeconds;
        long size = new FileInfo(path).Length;
        File.Delete(path);
        if (back == null) { Console.WriteLine("sound: cache did not read back"); return 1; }

        using var host = GameHost.Headless();
        var go = new GameObject("mix");
        var music = go.AddComponent<AudioSource>(); music.clip = bank["gameMusic"]; music.loop = true; music.Play();
        var amb = go.AddComponent<AudioSource>(); amb.clip = bank["menuAmbientSound"]; amb.loop = true; amb.Play();
        var fx = go.AddComponent<AudioSource>();
        var clashes = new AudioClip[8];
        for (int k = 0; k < 8; k++) clashes[k] = bank["clash" + (k + 1)];
        var buf = new float[2 * 735];
        for (int i = 0; i < 600; i++) { if (i % 10 == 0) fx.PlayOneShot(clashes[i % 8], 0.8f); AudioMixer.Render(buf, 735); }
        const int buffers = 20000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < buffers; i++)
        {
            if (fx.OneShotCount < 16) fx.PlayOneShot(clashes[i % 8], 0.8f);
            AudioMixer.Render(buf, 735);
        }
        double perBuffer = sw.Elapsed.TotalSeconds / buffers;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"sound: synthesis {oneCore:0.000} s one core, {allCores:0.000} s all cores; cache {size / 1e6:0.0} MB written {write:0.000} s, read {coldRead:0.000} s first, {read:0.000} s again; " +
                          $"mix {perBuffer * 1e6:0} us per 1/60 s buffer (music, ambience, up to 16 one-shots), {allocated / (double)buffers:0} bytes per buffer");
        return 0;
    }
}
