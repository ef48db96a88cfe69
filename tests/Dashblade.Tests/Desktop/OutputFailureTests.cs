/*
 * Runs the desktop program in-process with console writers that throw on use, and checks its exit
 * codes. The remaining tests call the parts behind that behaviour directly: QuietConsole,
 * Screenshot.PathProblem and the parser's lower limit for --seconds. Exit code 0 means the request
 * was carried out, and 2 means the arguments or the screenshot path were refused.
 */
using Dashblade.Desktop;
using Dashblade.Desktop.Platform;
using Dashblade.Game.Launch;
using Dashblade.Tests.Platform;

namespace Dashblade.Tests.Desktop;

/// <summary>The desktop program and its outputs: a terminal that went away never stops it, and a screenshot
/// that cannot be written is found before the run.</summary>
public class OutputFailureTests
{
    /// <summary>A terminal that is closed or full: every write fails.</summary>
    sealed class GoneTerminal : TextWriter
    {
        /// <summary>
        /// TextWriter declares this abstract, so it needs a body; it is the one member here that
        /// does not throw.
        /// </summary>
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => throw new IOException("Broken pipe");
        public override void Write(string? value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("Bad file descriptor");
        public override void Flush() => throw new IOException("Bad file descriptor");
    }

    /// <summary>
    /// Calls Program.Main and returns its exit code. The console writers and LaunchOptions.Current
    /// are static, so they are saved first and restored even if Main throws; otherwise later tests
    /// would run with a broken terminal or these options.
    /// </summary>
    static int RunMain(params string[] args)
    {
        var (oldOut, oldErr, oldOptions) = (Console.Out, Console.Error, LaunchOptions.Current);
        Console.SetOut(new GoneTerminal());
        Console.SetError(new GoneTerminal());
        try { return Program.Main(args); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            LaunchOptions.Current = oldOptions;
        }
    }

    [Theory]
    [InlineData(0, "--help")]
    [InlineData(2, "--bogus")]
    [InlineData(0, "--print-save", "--data-dir", "DATA")]
    public void AClosedOrFullTerminalNeverStopsTheProgram(int exit, params string[] args)
    {
        using var dir = new TempFolder();
        // Attribute arguments must be constants, so DATA marks where the temporary folder's path
        // goes in.
        Assert.Equal(exit, RunMain(args.Select(a => a == "DATA" ? dir.Path : a).ToArray()));
    }

    [Fact]
    public void QuietWriterDropsTextOnceTheTerminalIsGone()
    {
        // There is nothing to assert: the test passes when none of the three calls lets the
        // IOException out.
        var w = QuietConsole.Wrap(new GoneTerminal());
        w.WriteLine("Game service: signed in");
        w.Write('x');
        w.Flush();
    }

    [Fact]
    public void ScreenshotToAFolderStopsBeforeTheRunWithExitTwo()
    {
        using var data = new TempFolder();
        using var shot = new TempFolder();
        // The screenshot path names an existing folder, so no file can be written there. The
        // folder must also still be empty afterwards.
        Assert.Equal(2, RunMain("--level", "1", "--frames", "1", "--data-dir", data.Path, "--screenshot", shot.Path));
        Assert.Empty(Directory.GetFileSystemEntries(shot.Path));
    }

    [Theory]
    [InlineData("FOLDER", "it is a folder")]
    [InlineData("/proc/dashblade-shot.png", "cannot write the screenshot")]
    [InlineData("FILE/under-a-file.png", "cannot write the screenshot")]
    public void UnwritableScreenshotPathsAreFoundFirst(string path, string says)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("file"), "x");
        // FILE becomes a regular file, so the third row asks for a path beneath something that
        // cannot have children.
        path = path.Replace("FOLDER", dir.Path).Replace("FILE", dir.File("file"));
        Assert.Contains(says, Screenshot.PathProblem(path));
        // The check itself must leave no trace: the file made above is still the sole entry.
        Assert.Equal(new[] { dir.File("file") }, Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void WritableScreenshotPathPassesAndLeavesNothingBehind()
    {
        using var dir = new TempFolder();
        Assert.Null(Screenshot.PathProblem(dir.File("shots/level1.png")));
        // Listing throws if the folder is missing, so PathProblem must have created shots and
        // removed anything it wrote there to try the path.
        Assert.Empty(Directory.GetFileSystemEntries(dir.File("shots")));
    }

    /// <summary>
    /// At 60 frames a second, 0.016 s is 0.96 of a frame and is refused, while 0.0167 s is 1.002
    /// frames and passes.
    /// </summary>
    [Theory]
    [InlineData("0.001", false)]
    [InlineData("0.016", false)]
    [InlineData("0.0167", true)]
    [InlineData("0.02", true)]
    public void SecondsMustCoverAtLeastOneFrame(string seconds, bool ok)
    {
        var r = CommandLine.Parse(new[] { "--headless", "--seconds", seconds });
        Assert.Equal(ok, r.Ok);
        if (!ok) Assert.Equal($"--seconds needs at least one frame (1/60 s), not '{seconds}'", r.Error);
    }
}
