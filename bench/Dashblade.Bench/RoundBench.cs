using System.Diagnostics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Enemies;
using Dashblade.Game.Launch;
using Dashblade.Game.Player;
using Dashblade.Game.Round;

namespace Dashblade.Bench;

/// <summary>Level 9 played headless by the built-in player, a fresh round whenever the ninja dies (or a passed
/// trial's replay). Warms up until the runtime's compiler has settled, then measures for 2,000 simulated seconds
/// or 30 wall seconds, whichever comes first, in slices; prints the median slice's simulation speed, the
/// allocation per frame over the whole measured part (scene loads left out), the same over the frames of play
/// alone (the round's clock running: round ends save to disk, which the file system's streams make allocate)
/// and the most enemies (of every kind) alive at once.
/// <c>round [simulated seconds]</c> shortens or lengthens the measured part.</summary>
public static class RoundBench
{
    const float Frame = 1f / 60f;
    // Simulated seconds of warm-up at least (whole rounds, through passed trials and replays): a settled
    // compile count alone still left the first slices slow, and 600 s often left the first measured slice at
    // two thirds of the others (code first reached late in a trial was still being optimised). BENCH_WARM
    // overrides it.
    static readonly float MinWarmUp = float.TryParse(Environment.GetEnvironmentVariable("BENCH_WARM"), out var w) ? w : 1500f;
    static readonly float MaxWarmUp = Math.Max(3000f, MinWarmUp);
    const float SettleChunk = 20f;      // simulated seconds per look at the compiler
    const int Slices = 10;
    // BENCH_ALLOC_LOG=1: every frame of play that allocates goes to stderr with the objects it created, which
    // is how a body built in play instead of with the scene shows up.
    static readonly bool logAllocations = Environment.GetEnvironmentVariable("BENCH_ALLOC_LOG") == "1";

    static void LogAllocation(long bytes, long frame, int round, int objectsBefore)
    {
        var objects = World.Objects;
        var made = new System.Text.StringBuilder();
        for (int i = objectsBefore; i < objects.Count && i < objectsBefore + 6; i++) made.Append(' ').Append(objects[i].name);
        Console.Error.WriteLine($"alloc {bytes} B frame {frame} round {round} new objects {objects.Count - objectsBefore}:{made}");
    }
    const double MaxWallSeconds = 30;

    public static int Run(string[] args)
    {
        float seconds = args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 2000f;
        Log.Enabled = false;
        using var host = GameHost.Headless(seed: 9, frameSeconds: Frame);
        BenchSave.ReturningPlayer();
        host.LoadScene("GameLevel", level: 9);
        if (Environment.GetEnvironmentVariable("NOPOSE") == "1") Dashblade.Game.Art.EnemyPose.Enabled = false;
        if (Environment.GetEnvironmentVariable("NOBOT") != "1") Autoplay.Attach(host);

        int deadFrames = 0, peak = 0, rounds = 1, trials = 0;
        long loadBytes = 0, playBytes = 0, playFrames = 0;
        var clock = new Stopwatch();
        void Step()
        {
            bool playing = GameManager.instance is { stopTimer: false };
            long at = playing ? GC.GetAllocatedBytesForCurrentThread() : 0;
            int objectsBefore = World.Objects.Count;
            host.Step();
            if (playing)
            {
                long made = GC.GetAllocatedBytesForCurrentThread() - at;
                playBytes += made; playFrames++;
                if (made > 0 && logAllocations) LogAllocation(made, host.Frames, rounds, objectsBefore);
            }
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
                        AllocationTypes.Paused = true;
                        host.LoadScene("GameLevel", level: 9);
                        AllocationTypes.Paused = false;
                        loadBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                        if (timing) clock.Start();
                    }
                    else gm.resetLevel();
                    rounds++; deadFrames = 0;
                }
            }
            else deadFrames = 0;
            int alive = Alive<MeleeEnemy>() + Alive<RangedEnemy>() + Alive<LizardWarrior>() + Alive<Dragore>()
                + Alive<Witch>() + Alive<Boss1Reaper>() + Alive<Boss1ReaperScript>();
            if (alive > peak) peak = alive;
        }
        void Run(float simSeconds) { for (int i = 0, n = (int)MathF.Round(simSeconds / Frame); i < n; i++) Step(); }

        // Warm up on every core the process may use (the runtime compiles the hot code again, optimised, on a
        // background thread), until a whole chunk of play compiles nothing new; then measure on one core.
        float warm = 0;
        long compiled = -1;
        while (warm < MaxWarmUp)
        {
            Run(SettleChunk); warm += SettleChunk;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (warm >= MinWarmUp && now == compiled) break;
            compiled = now;
        }
        PinToOneCore();
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();

        using var allocs = AllocationTypes.StartIfAsked();
        float slice = seconds / Slices;
        var speeds = new List<double>(Slices);
        var cpuSpeeds = new List<double>(Slices);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        loadBytes = 0; playBytes = 0; playFrames = 0;
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        double measuredSim = 0;
        while (speeds.Count < Slices && (speeds.Count < 3 || wall.Elapsed.TotalSeconds < MaxWallSeconds))
        {
            clock.Restart();
            double t0 = ThreadCpu.Seconds();
            Run(slice);
            clock.Stop();
            double tc = ThreadCpu.Seconds() - t0;
            speeds.Add(slice / Math.Max(1e-9, clock.Elapsed.TotalSeconds));
            cpuSpeeds.Add(slice / Math.Max(1e-9, tc));
            if (Environment.GetEnvironmentVariable("BENCH_SLICES") == "1") Console.Error.WriteLine(FormattableString.Invariant($"  slice {speeds.Count}: {speeds[^1]:0} per wall s, {cpuSpeeds[^1]:0} per thread cpu s"));
            measuredSim += slice;
        }
        double cpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0 - loadBytes;
        long frames = (long)Math.Round(measuredSim / Frame);

        double median = Median(speeds), cpuMedian = Median(cpuSpeeds);
        Console.WriteLine(FormattableString.Invariant(
            $"round: simulated_seconds_per_wall_second={median:0} allocated_bytes_per_frame={(double)bytes / frames:0.0} in_play_bytes_per_frame={(double)playBytes / Math.Max(1, playFrames):0.00} peak_enemies={peak}"));
        Console.Error.WriteLine(FormattableString.Invariant(
            $"round detail: slices={speeds.Count}x{slice:0}s slowest={speeds[0]:0} fastest={speeds[^1]:0} warm_up={warm:0}s per_thread_cpu_second={cpuMedian:0} per_process_cpu_second={measuredSim / Math.Max(1e-9, cpuSeconds):0} rounds={rounds} trials_passed={trials} play_frames={playFrames}/{frames} scene_load_bytes_left_out={loadBytes} kills={GameManager.totalKills} souls={GameManager.totalSoulsCollected} best_streak={GameManager.bestStreakOfRun} taps={Autoplay.Current?.Taps} holds={Autoplay.Current?.Holds}"));
        allocs?.Print();
        return 0;
    }

    /// <summary>Bodies of one kind in the arena with health left.</summary>
    static int Alive<T>() where T : EnemyBehaviour<T>
    {
        int n = 0;
        var live = EnemyBehaviour<T>.Live;
        for (int k = 0; k < live.Count; k++) if (live[k].health > 0) n++;
        return n;
    }

    static double Median(List<double> v)
    {
        v.Sort();
        return v.Count == 0 ? 0 : v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) * 0.5;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "sched_setaffinity", SetLastError = true)]
    static extern int SchedSetAffinity(int pid, IntPtr size, ref long mask);

    /// <summary>Runs the measurement on one core (a core picked by the process id, so that two benchmarks
    /// started together do not share one). Pinning the whole process made the runtime's compiler take turns
    /// with the game on that core, and runs differed by half.</summary>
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
            long mask = 1L << cores[p.Id % cores.Count];
            if (Environment.GetEnvironmentVariable("BENCH_SLICES") == "1") Console.Error.WriteLine($"  measuring on core {cores[p.Id % cores.Count]}");
            // On Linux only the measuring thread is pinned: the runtime's compiler and collector threads keep
            // the other cores, so code that is still being optimised does not take turns with the game.
            if (OperatingSystem.IsLinux() && SchedSetAffinity(0, (IntPtr)sizeof(long), ref mask) == 0) return;
            p.ProcessorAffinity = (IntPtr)mask;
        }
        catch (Exception e) { Console.Error.WriteLine("round: could not pin to one core: " + e.Message); }
    }
}
