namespace Dashblade.Game.Launch;

/// <summary>What the command line asked for. The desktop program parses it; the game reads it.</summary>
public sealed class LaunchOptions
{
    /// <summary>Skip the menu and start the level scene at this level (1 to 9 trials, 10 endless).</summary>
    public int? Level;
    public int Seed = Environment.TickCount & 0x7fffffff;
    public bool SeedGiven;
    public string? DataDir;
    public string? CloudDir;
    public bool Headless;
    public bool Autoplay;
    public long? Frames;
    public float? Seconds;
    public string? Screenshot;
    public bool Summary;
    public bool PrintSave;
    public string? ExportSounds;
    public bool Fullscreen;
    public bool Windowed;
    /// <summary>Echo the whole log on the terminal (it always goes to dashblade.log).</summary>
    public bool Verbose;
    /// <summary>Which services stand behind adverts, purchases and the rating prompt. The command line's default
    /// is <see cref="ServiceProfile.Offline"/> (a desktop has none); hosts made in code (tests, benches) keep the
    /// stand-ins, whose paths they exercise.</summary>
    public ServiceProfile Services = ServiceProfile.StandIn;
    /// <summary>Write a replay of the run to this file.</summary>
    public string? Record;
    /// <summary>Play this replay instead of the player's input.</summary>
    public string? Replay;
    /// <summary>How fast a watched replay starts (1, 2 or 4).</summary>
    public int ReplaySpeed = 1;

    /// <summary>The options of this run (set once at start).</summary>
    public static LaunchOptions Current = new();
}

/// <summary>Offline: no advert network, no store, no rating prompt (the default on a desktop). StandIn: the
/// honest local stand-ins that show what a phone build would (for demos and tests).</summary>
public enum ServiceProfile { Offline, StandIn }
