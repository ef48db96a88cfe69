/*
 * Runs LogFile against temporary folders and compares what reaches the log with what reaches the
 * terminal. Most tests go through CaptureTerminal, which swaps Console.Error for a string and
 * closes the log afterwards. Native output bypasses Console.Error, so two tests write to file
 * descriptor 2 through libc, and the last one points that descriptor at a file to see what a real
 * terminal would get. Descriptor 2, Console.Error and the open log belong to the whole process, so
 * each test must put them back.
 */
using System.Runtime.InteropServices;
using Dashblade.Desktop.Platform;
using Dashblade.Engine.Core;
using Dashblade.Tests.Platform;

namespace Dashblade.Tests.Desktop;

/// <summary>The log goes to a file in the data folder, the terminal keeps only the player's notices, and a
/// native library's own start-up lines land in the file too.</summary>
public class LogFileTests
{
    /// <summary>
    /// Returns what was written to Console.Error while run was going. The finally block restores
    /// the writer and closes the log even when an assertion inside run throws; otherwise the next
    /// test would inherit both.
    /// </summary>
    static string CaptureTerminal(Action run)
    {
        var old = Console.Error;
        var text = new StringWriter();
        Console.SetError(text);
        try { run(); }
        finally { Console.SetError(old); LogFile.Close(); }
        return text.ToString();
    }

    [Fact]
    public void LinesGoToTheFileNotTheTerminal_AndThePreviousRunIsKept()
    {
        using var dir = new TempFolder();
        // This run exists to be displaced: the second Open in the same folder must move its log to
        // PreviousName.
        CaptureTerminal(() => { LogFile.Open(dir.Path, echo: false); Log.Write("first run"); });
        string terminal = CaptureTerminal(() =>
        {
            LogFile.Open(dir.Path, echo: false);
            Log.Write("Update Data Manager!");
            LogFile.Notice("dashblade: no sound device found; playing on without sound");
        });
        Assert.Equal("dashblade: no sound device found; playing on without sound", terminal.Trim());
        var now = File.ReadAllLines(dir.File(LogFile.FileName));
        // The first line of the file is skipped and left unchecked; the two lines after it must be
        // the whole rest, in the order written.
        Assert.Equal(new[] { "Update Data Manager!", "dashblade: no sound device found; playing on without sound" }, now[1..]);
        Assert.Contains("first run", File.ReadAllLines(dir.File(LogFile.PreviousName)));
    }

    [Fact]
    public void VerboseEchoesEveryLine()
    {
        using var dir = new TempFolder();
        string terminal = CaptureTerminal(() => { LogFile.Open(dir.Path, echo: true); Log.Write("Activate SLOWMO!"); });
        Assert.Contains("Activate SLOWMO!", terminal);
        Assert.Contains("Activate SLOWMO!", File.ReadAllText(dir.File(LogFile.FileName)));
    }

    [Fact]
    public void AFolderThatCannotHoldTheLogSaysSoOnceAndTheGameGoesOn()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File(LogFile.FileName)); // a folder where the file would go
        // With something inside it, the blocking folder cannot be removed by a plain,
        // non-recursive delete.
        Directory.CreateDirectory(Path.Combine(dir.File(LogFile.FileName), "x"));
        string terminal = CaptureTerminal(() => { LogFile.Open(dir.Path, echo: false); Log.Write("still running"); });
        Assert.Contains("cannot write the log", terminal);
        // Opening and writing both meet the blocked name, yet one line is allowed. Trim drops the
        // final newline, which would otherwise count as a second, empty piece.
        Assert.Single(terminal.Trim().Split('\n'));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a link to nothing yet: opening it would create the file outside
    public void ALinkAtTheLogsNameIsNeverWrittenThrough(bool targetExists)
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        var target = outside.File("precious");
        if (targetExists) File.WriteAllText(target, "precious");
        File.CreateSymbolicLink(dir.File(LogFile.FileName), target);
        CaptureTerminal(() => { LogFile.Open(dir.Path, echo: false); Log.Write("a line"); });
        if (targetExists) Assert.Equal("precious", File.ReadAllText(target));
        else Assert.False(File.Exists(target));
        // Reading this name would follow a link, but the target was just shown to lack the line.
        // Finding it here therefore proves the link was replaced by a file of the log's own.
        Assert.Contains("a line", File.ReadAllLines(dir.File(LogFile.FileName)));
    }

    /// <summary>
    /// Writes straight to a descriptor as a C library does, so neither Console.Error nor the
    /// captured string sees the bytes.
    /// </summary>
    [DllImport("libc", EntryPoint = "write")] static extern nint NativeWrite(int fd, byte[] data, nint count);

    [Fact]
    public void ANativeLibrarysOwnLinesGoToTheLog()
    {
        using var dir = new TempFolder();
        CaptureTerminal(() =>
        {
            LogFile.Open(dir.Path, echo: false);
            // Text sent to descriptor 2 during this callback must end up in the log, each line
            // prefixed with the name given here.
            LogFile.Quietly(dir.Path, "audio", () =>
            {
                var line = "ALSA lib pcm.c: Unknown PCM default\n"u8.ToArray();
                NativeWrite(2, line, line.Length);
            });
        });
        Assert.Contains("audio: ALSA lib pcm.c: Unknown PCM default", File.ReadAllLines(dir.File(LogFile.FileName)));
        Assert.Equal(new[] { dir.File(LogFile.FileName) }, Directory.GetFiles(dir.Path)); // the side file is gone
    }

    /// <summary>
    /// These three calls let the next test swap descriptor 2 for a file and put it back.
    /// </summary>
    [DllImport("libc")] static extern int dup(int fd);
    [DllImport("libc")] static extern int dup2(int fd, int to);
    [DllImport("libc")] static extern int close(int fd);

    [Fact]
    public void ANoticeFromAnotherThreadWhileALibraryIsQuietedStillReachesTheTerminal()
    {
        using var dir = new TempFolder();
        var terminalFile = dir.File("terminal");
        // Sharing is left open because the file is read by name further down while this stream
        // still holds it.
        using var terminal = new FileStream(terminalFile, FileMode.Create, FileAccess.ReadWrite, FileShare.ReadWrite);
        // Keeps a copy of the real descriptor 2 before dup2 replaces it; without the copy the
        // finally block would have nothing to restore.
        int realErr = dup(2);
        dup2((int)terminal.SafeFileHandle.DangerousGetHandle(), 2);
        try
        {
            CaptureTerminal(() =>
            {
                LogFile.Open(dir.Path, echo: false);
                // The two events fix the order: the task signals from within Quietly, this thread
                // sends its notice, and then the task may write and leave. The notice thus falls
                // while the descriptor is diverted. The ten-second limits turn a broken hand-over
                // into a failure instead of a hang.
                using var inside = new ManualResetEventSlim();
                using var done = new ManualResetEventSlim();
                var opening = Task.Run(() => LogFile.Quietly(dir.Path, "audio", () =>
                {
                    inside.Set();
                    done.Wait(TimeSpan.FromSeconds(10));
                    var line = "ALSA lib pcm.c: Unknown PCM default\n"u8.ToArray();
                    NativeWrite(2, line, line.Length);
                }));
                Assert.True(inside.Wait(TimeSpan.FromSeconds(10)));
                LogFile.Notice("dashblade: the window library could not start on this display");
                done.Set();
                Assert.True(opening.Wait(TimeSpan.FromSeconds(10)));
            });
        }
        finally { dup2(realErr, 2); close(realErr); }
        // Console.Error was a string during the run, so finding the notice in this file shows that
        // it was written to the descriptor that was in place before Quietly diverted it.
        Assert.Contains("dashblade: the window library could not start on this display", File.ReadAllText(terminalFile));
        Assert.DoesNotContain("ALSA", File.ReadAllText(terminalFile));
        var log = File.ReadAllLines(dir.File(LogFile.FileName));
        Assert.Contains("dashblade: the window library could not start on this display", log);
        Assert.Contains("audio: ALSA lib pcm.c: Unknown PCM default", log);
    }
}
