using System.Diagnostics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Launch;
using Dashblade.Game.Player;
using Dashblade.Game.Round;

namespace Dashblade.Bench;

/// <summary>Level 9 played headless by the built-in player for 200 simulated seconds, a fresh round
/// whenever the ninja dies (or a passed trial's replay). Reports the simulation speed, the steady allocation
/// per frame (after a warm-up round) and the most enemies alive at once.</summary>
public static class RoundBench
{
    public static int Run(string[] args)
    {
        float seconds = args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 200f;
        const float warmUp = 200f, frame = 1f / 60f;
        Log.Enabled = false;
        using var host = GameHost.Headless(seed: 9, frameSeconds: frame);
        host.LoadScene("GameLevel", level: 9);
        if (Environment.GetEnvironmentVariable("NOPOSE") == "1") Dashblade.Game.Art.EnemyPose.Enabled = false;
        if (Environment.GetEnvironmentVariable("NOBOT") != "1") Autoplay.Attach(host);

        int deadFrames = 0, peak = 0, rounds = 1, trials = 0;
        long loadBytes = 0;
        var clock = new Stopwatch();
        void Frame()
        {
            host.Step();
            var gm = GameManager.instance;
            var ninja = gm?.player?.GetComponent<Ninja>();
            // The player answers the continue panel itself; once the round is over (dead with no continue
            // offered) the game-over reset replays it, and a passed trial is played again from a fresh level
            // scene, as a replay from its results would.
            if (gm != null && ninja != null && ((ninja.health <= 0 && !gm.resetAfterDeath) || gm.trialPassed) && !gm.gameReset)
            {
                if (++deadFrames == 120)
                {
                    if (gm.trialPassed)
                    {
                        // Loading the scene is not a frame of play: its building is left out of the counts.
                        long before = GC.GetAllocatedBytesForCurrentThread();
                        bool timing = clock.IsRunning;
                        clock.Stop();
                        trials++;
                        host.LoadScene("GameLevel", level: 9);
                        loadBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                        if (timing) clock.Start();
                    }
                    else gm.resetLevel();
                    rounds++; deadFrames = 0;
                }
            }
            else deadFrames = 0;
            int alive = 0;
            var live = Dashblade.Game.Enemies.MeleeEnemy.Live;
            for (int k = 0; k < live.Count; k++) if (!live[k].bodyAnimator!.GetBool("isDead")) alive++;
            if (alive > peak) peak = alive;
        }

        // Warm up with a whole round (through a passed trial and its replay) on every core the process may
        // use, so the runtime's background compiler has finished the hot code before the measured part runs
        // on one core.
        for (int i = 0, n = (int)(warmUp / frame); i < n; i++) Frame();
        PinToOneCore();
        int frames = (int)MathF.Round(seconds / frame);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        loadBytes = 0;
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        clock.Restart();
        for (int i = 0; i < frames; i++) Frame();
        clock.Stop();
        double cpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0 - loadBytes;

        double simPerWall = seconds / Math.Max(1e-9, clock.Elapsed.TotalSeconds);
        Console.WriteLine(FormattableString.Invariant(
            $"round: simulated_seconds_per_wall_second={simPerWall:0} allocated_bytes_per_frame={(double)bytes / frames:0.0} peak_enemies={peak}"));
        Console.Error.WriteLine(FormattableString.Invariant(
            $"round detail: simulated_seconds_per_cpu_second={seconds / Math.Max(1e-9, cpuSeconds):0} rounds={rounds} trials_passed={trials} scene_load_bytes_left_out={loadBytes} kills={GameManager.totalKills} souls={GameManager.totalSoulsCollected} best_streak={GameManager.bestStreakOfRun} taps={Autoplay.Current?.Taps} holds={Autoplay.Current?.Holds}"));
        return 0;
    }

    /// <summary>Runs the whole measurement on one core (a core picked by the process id, so that two
    /// benchmarks started together do not share one).</summary>
    static void PinToOneCore()
    {
        try
        {
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows()) return;
            var p = Process.GetCurrentProcess();
            long allowed = (long)p.ProcessorAffinity;
            var cores = new List<int>();
            for (int core = 0; core < 64; core++) if ((allowed & (1L << core)) != 0) cores.Add(core);
            if (cores.Count == 0) return;
            p.ProcessorAffinity = (IntPtr)(1L << cores[p.Id % cores.Count]);
        }
        catch (Exception e) { Console.Error.WriteLine("round: could not pin to one core: " + e.Message); }
    }
}
