using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Scenes;
using Dashblade.Game.Art;
using Dashblade.Game.Launch;
using Dashblade.Game.Persistence;
using Dashblade.Game.Sound;

namespace Dashblade.Desktop;

/// <summary>The program a player runs: reads the command line, then runs the game in a window (or headless).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A closed or full terminal must never stop the game: what cannot be printed is dropped.
        Platform.QuietConsole.Install();
        StartupClock.Mark("main");
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine("dashblade: " + parsed.Error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (parsed.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        var options = parsed.Options!;
        LaunchOptions.Current = options;
        // The menu comes first: its art made by code is started now, while the window opens.
        if (options.Level == null && options.Replay == null && options.ExportSounds == null && !options.PrintSave)
            Dashblade.Game.Scenes.MenuWarmup.Start();
        // The host looks through the game's types for its installers: loaded on a worker meanwhile.
        GameHost.FindInstallersAhead();
        // Whether a window can be opened is asked of the display on a worker while the settings are read.
        if (!options.Headless && options.ExportSounds == null && !options.PrintSave) Platform.DisplayCheck.StartAhead();
        try
        {
            return Run(options);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"dashblade: stopped by an unexpected error: {e.GetType().Name}: {e.Message}");
            if (Environment.GetEnvironmentVariable("DASHBLADE_VERBOSE") == "1") Console.Error.WriteLine(e);
            return 1;
        }
    }

    static int Run(LaunchOptions options)
    {
        if (options.ExportSounds != null)
        {
            try
            {
                int n = SoundBank.ExportWavs(options.ExportSounds);
                Console.WriteLine($"wrote {n} sounds to {options.ExportSounds}");
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"dashblade: cannot write sounds to '{options.ExportSounds}': {e.Message}");
                return 1;
            }
        }
        string dataDir = Path.GetFullPath(options.DataDir ?? DataPaths.Default());
        // Printing the save only reads: a folder that is not there has nothing saved, and stays not there.
        if (options.PrintSave && !Directory.Exists(dataDir))
        {
            Console.WriteLine("{}");
            return 0;
        }
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"dashblade: cannot use the data folder '{dataDir}': {e.Message}");
            return 1;
        }
        options.DataDir = dataDir;
        // A screenshot that could not be written would only be found after the whole run.
        if (options.Screenshot != null && Platform.Screenshot.PathProblem(options.Screenshot) is string shotProblem)
        {
            Console.Error.WriteLine("dashblade: " + shotProblem);
            return 2;
        }
        if (options.PrintSave)
        {
            Console.WriteLine(SaveDump.ToJson(dataDir));
            return 0;
        }
        if (options.Record != null && ReplayRun.RecordPathProblem(options.Record) is string recordProblem)
        {
            Console.Error.WriteLine("dashblade: " + recordProblem);
            return 2;
        }
        Dashblade.Game.Replays.ReplayFile? replay = null;
        if (options.Replay != null)
        {
            replay = ReplayRun.Load(options.Replay, out var replayProblem);
            if (replay == null)
            {
                Console.Error.WriteLine("dashblade: " + replayProblem);
                return 2;
            }
        }
        Platform.LogFile.Open(dataDir, options.Verbose || Environment.GetEnvironmentVariable("DASHBLADE_VERBOSE") == "1");
        // The sound bank is read (or made) while the window opens; the first frame shows nothing of it.
        SoundBank.Preload(dataDir);
        Dashblade.Game.Platform.SaveStoreFile.DeriveKeyAhead(dataDir, Dashblade.Game.Platform.SaveStoreSettings.Password);
        Dashblade.Game.Platform.PlayerSettings.Load(dataDir);
        StartupClock.Mark("settings");
        try
        {
            if (replay != null && options.Headless) return ReplayRun.PlayHeadless(replay, options);
            return options.Headless ? HeadlessRun.Run(options, dataDir) : WindowRun.Run(options, dataDir, replay);
        }
        finally
        {
            // A first start's sound cache may still be on its way to the disk.
            SoundBank.FinishCacheWrite();
            Platform.LogFile.Close();
        }
    }

    /// <summary>Loads the first scene: the asked level, else the menu when the game has one, else level 1.</summary>
    internal static void LoadStartScene(GameHost host, LaunchOptions options)
    {
        if (options.Level is int level) host.LoadScene("GameLevel", level: level);
        else if (SceneManager.IsRegistered("Menu")) host.LoadScene("Menu");
        else host.LoadScene("GameLevel", level: 1);
        if (options.Autoplay) Autoplay.Attach(host);
        // A save that could not be read was kept aside: the player hears where (the overlay says it too).
        if (Dashblade.Game.Platform.SaveStore.RecoveryMessage is string kept) Platform.LogFile.Notice("dashblade: " + kept);
    }

    internal static void PrintSummary(LaunchOptions options, long frames, double wallSeconds)
    {
        if (options.Summary) Console.WriteLine(RunSummary.Build(frames, wallSeconds));
    }
}
