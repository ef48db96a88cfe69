/*
 * Parses the arguments in two passes. A loop reads them left to right, checks each value on its
 * own and stores it in one LaunchOptions; after the loop, combinations that contradict each other
 * are refused. The first problem found ends the parse through Fail, so a Result carries at most
 * one error. Nothing is opened, created or run here: paths are stored as text, and modes such as
 * replay or headless are only recorded for the code that starts the game.
 */
using System.Globalization;
using Dashblade.Game.Launch;

namespace Dashblade.Desktop;

/// <summary>Turns the command line into <see cref="LaunchOptions"/>. A bad argument gives one line that says
/// what is wrong; the caller prints it with the usage and exits 2.</summary>
public static class CommandLine
{
    /// <summary>
    /// Plain text that Parse never reads: a new or changed option has to be edited both here and in
    /// the switch, and the limits quoted here (levels 1 to 10, speeds 1, 2 and 4) are enforced only
    /// there.
    /// </summary>
    public const string Usage =
        "usage: dashblade [--level N] [--seed N] [--data-dir DIR] [--cloud-dir DIR] [--headless]\n" +
        "                 [--autoplay] [--frames N | --seconds S] [--screenshot PATH] [--summary]\n" +
        "                 [--print-save] [--export-sounds DIR] [--windowed | --fullscreen]\n" +
        "                 [--record FILE | --replay FILE [--replay-speed N]]\n" +
        "                 [--services offline|stand-in] [--verbose] [--help]\n" +
        "\n" +
        "  --level N           start the level scene at level N (1 to 9 trials, 10 endless)\n" +
        "  --seed N            seed of the game's random source (a seed replays a round)\n" +
        "  --data-dir DIR      where the save, cloud copy and logs live\n" +
        "  --cloud-dir DIR     where cloud saved games are kept (a synced folder follows you)\n" +
        "  --headless          no window, no sound: frames of 1/60 s as fast as the machine runs\n" +
        "                      (without --frames or --seconds it stops after 600 s of game time)\n" +
        "  --autoplay          a built-in player plays through the real input path\n" +
        "  --frames N          stop after N frames\n" +
        "  --seconds S         stop after S seconds of unscaled game time\n" +
        "  --screenshot PATH   write the last frame as a PNG (window runs only)\n" +
        "  --summary           print one JSON line about the run when it ends\n" +
        "  --print-save        print the saved values as JSON and exit\n" +
        "  --export-sounds DIR write every synthesized clip as a WAV and exit\n" +
        "  --windowed          start in a window (the default)\n" +
        "  --fullscreen        start full screen (F11 toggles)\n" +
        "  --record FILE       write a replay of the run to FILE\n" +
        "  --replay FILE       play a replay (in a window, or --headless to check it)\n" +
        "  --replay-speed N    watch the replay at 1, 2 or 4 times its speed\n" +
        "  --services P        offline (default): no adverts, no store, no rating prompt;\n" +
        "                      stand-in: the honest local stand-ins (advert notice, purchase overlay)\n" +
        "  --verbose           echo the whole log on the terminal (it always goes to dashblade.log)\n" +
        "  --help              show this text";

    /// <summary>The shortest run --seconds takes: one frame (a hair under 1/60 s, so "0.0167" counts).</summary>
    public const float MinSeconds = 1f / 60f - 1e-6f;

    /// <summary>The outcome of parsing: options, a request for help, or an error line.</summary>
    public sealed class Result
    {
        /// <summary>
        /// Set only when the whole parse succeeds, and null whenever Error is set, so check Ok
        /// before using it.
        /// </summary>
        public LaunchOptions? Options;
        /// <summary>
        /// Does not stop the parse: a bad argument after --help still sets Error, and both are then
        /// set. With no error, Options is filled in as well, so the caller has to look at Help
        /// before starting a run.
        /// </summary>
        public bool Help;
        public string? Error;
        /// <summary>
        /// Also true for a plain request for help.
        /// </summary>
        public bool Ok => Error == null;
    }

    /// <summary>
    /// Expects the arguments without the program's name, since an argument that is not an option is
    /// refused. Names are matched exactly, so "--Level" is an unknown option. An empty list
    /// succeeds with the starting options.
    /// </summary>
    public static Result Parse(IReadOnlyList<string> args)
    {
        // Services is set before the loop so that a run without --services is offline.
        var o = new LaunchOptions { Services = ServiceProfile.Offline };
        var r = new Result();
        // Holds the "--" arguments met so far. Values are taken by Value and never reach it, and
        // "-h" is not tracked, so repeating that one is harmless.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // A flag given twice is ambiguous (which level?): say so rather than keep the last one.
            if (a.StartsWith("--", StringComparison.Ordinal) && !seen.Add(a)) return Fail(r, $"{a} is given more than once");
            // Takes the next argument as the current option's value and moves i past it, so the
            // loop does not read it again as an option. At the end of the list, or before another
            // "--" argument, it returns null and leaves i alone. A single dash is allowed through,
            // so "--seed -5" gives -5, while a file name that begins with "--" needs a form such
            // as "./--name".
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help": case "-h": r.Help = true; break;
                case "--level":
                {
                    var v = Value();
                    if (v == null) return Fail(r, "--level needs a number from 1 to 10");
                    // The invariant culture makes a number read the same on every machine. Text
                    // such as "3.5" or a value too large for an int fails here; "0" or "-2" parses
                    // and gets the range message below.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                        return Fail(r, $"--level needs a number from 1 to 10, not '{v}'");
                    if (n < 1 || n > 10) return Fail(r, $"--level {n} is outside 1 to 10");
                    o.Level = n;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (v == null) return Fail(r, "--seed needs a whole number");
                    // The whole int range is accepted, zero and negatives included; 2147483648 is
                    // one too many and is refused.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                        return Fail(r, $"--seed needs a whole number, not '{v}'");
                    // SeedGiven records that the seed came from the user, whatever its value,
                    // which the --replay check needs.
                    o.Seed = n; o.SeedGiven = true;
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    // Covers a missing value as well as an empty or blank one passed in quotes.
                    // Whether the folder exists is not checked here.
                    if (string.IsNullOrWhiteSpace(v)) return Fail(r, "--data-dir needs a folder");
                    o.DataDir = v;
                    break;
                }
                case "--cloud-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(r, "--cloud-dir needs a folder");
                    o.CloudDir = v;
                    break;
                }
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--frames":
                {
                    var v = Value();
                    if (v == null) return Fail(r, "--frames needs a number of frames");
                    // Zero, negatives, non-numbers and values beyond a long share one message.
                    if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) || n < 1)
                        return Fail(r, $"--frames needs a whole number of at least 1, not '{v}'");
                    o.Frames = n;
                    break;
                }
                case "--seconds":
                {
                    var v = Value();
                    if (v == null) return Fail(r, "--seconds needs a number of seconds");
                    // The float style also takes "1.5" and "1e3", but not "1,5". "NaN" and
                    // "Infinity" can parse too, and NaN would slip past the s <= 0 test, hence
                    // IsFinite.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s <= 0)
                        return Fail(r, $"--seconds needs a number above 0, not '{v}'");
                    // Less than one frame would run no frame at all.
                    if (s < MinSeconds) return Fail(r, $"--seconds needs at least one frame (1/60 s), not '{v}'");
                    // A headless run turns this into frames by rounding: 0.02 s is 1.2 frames and
                    // runs 1.
                    o.Seconds = s;
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(r, "--screenshot needs a file path");
                    o.Screenshot = v;
                    break;
                }
                case "--summary": o.Summary = true; break;
                case "--print-save": o.PrintSave = true; break;
                case "--export-sounds":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(r, "--export-sounds needs a folder");
                    o.ExportSounds = v;
                    break;
                }
                case "--record":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(r, "--record needs a file path");
                    o.Record = v;
                    break;
                }
                case "--replay":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(r, "--replay needs a replay file");
                    o.Replay = v;
                    break;
                }
                case "--replay-speed":
                {
                    var v = Value();
                    // A missing value is null, matches none of the three and is refused here too,
                    // so v is not null below.
                    if (v is not ("1" or "2" or "4")) return Fail(r, $"--replay-speed needs 1, 2 or 4, not '{v}'");
                    // One digit is certain by now, so subtracting '0' gives the number: '4' - '0'
                    // is 4.
                    o.ReplaySpeed = v[0] - '0';
                    break;
                }
                // Only recorded here; the clash with --fullscreen is found after the loop,
                // whichever comes first.
                case "--windowed": o.Windowed = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--services":
                {
                    var v = Value();
                    // Exact, lower-case names only; a missing value falls through to the last
                    // branch, which words its message for it.
                    if (v == "offline") o.Services = ServiceProfile.Offline;
                    else if (v == "stand-in") o.Services = ServiceProfile.StandIn;
                    else return Fail(r, v == null ? "--services needs offline or stand-in" : $"--services needs offline or stand-in, not '{v}'");
                    break;
                }
                default:
                    // A stray value lands here as well: in "--headless 5" the flag takes no value,
                    // so "5" is an unexpected argument.
                    return Fail(r, a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'");
            }
        }
        // The combination checks wait until every argument is read, so their result does not
        // depend on the order given. When several rules are broken, the first in this list is
        // reported.
        if (o.Frames != null && o.Seconds != null) return Fail(r, "give --frames or --seconds, not both");
        if (o.Windowed && o.Fullscreen) return Fail(r, "give --windowed or --fullscreen, not both");
        if (o.Headless && o.Screenshot != null) return Fail(r, "--screenshot needs a window; it cannot be used with --headless");
        // Speed 1 counts as not asked for, so "--replay-speed 1" passes even without a replay.
        if (o.ReplaySpeed != 1 && (o.Replay == null || o.Headless)) return Fail(r, "--replay-speed is for watching a --replay in a window");
        if (o.Replay != null)
        {
            // A replay brings its own level, seed, input and length.
            if (o.Record != null) return Fail(r, "give --record or --replay, not both");
            if (o.Autoplay) return Fail(r, "--replay plays the recorded input; it cannot be used with --autoplay");
            if (o.Level != null) return Fail(r, "--replay starts where the recording started; it cannot be used with --level");
            if (o.SeedGiven) return Fail(r, "--replay uses the recorded seed; it cannot be used with --seed");
            // Only the headless replay refuses a length; one watched in a window may still be cut
            // short with --frames or --seconds.
            if (o.Headless && (o.Frames != null || o.Seconds != null)) return Fail(r, "--replay --headless plays the recorded length; it cannot be used with --frames or --seconds");
        }
        r.Options = o;
        return r;
    }

    /// <summary>
    /// Returns the same Result so that callers can fail in one statement. Help keeps whatever value
    /// it had.
    /// </summary>
    static Result Fail(Result r, string message) { r.Error = message; r.Options = null; return r; }
}
