/*
 * Tests the search for ffmpeg and the recorder's idle behaviour by pointing PATH at temporary
 * folders. No real ffmpeg is run.
 */
using Dashblade.Desktop.Platform;
using Dashblade.Tests.Platform;

namespace Dashblade.Tests.Desktop;

/// <summary>Recording is offered only where ffmpeg is on the PATH; off, it does nothing at all.</summary>
public class ScreenRecorderTests
{
    /// <summary>
    /// PATH belongs to the whole process, so it is replaced just for the call and restored even on
    /// an exception. Whatever depends on it must happen inside run.
    /// </summary>
    static T WithPath<T>(string path, Func<T> run)
    {
        var old = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", path);
        try { return run(); }
        finally { Environment.SetEnvironmentVariable("PATH", old); }
    }

    [Fact]
    public void WithoutFfmpegRecordingIsNotAvailableAndStartDoesNothing()
    {
        using var bin = new TempFolder();
        using var data = new TempFolder();
        var r = WithPath(bin.Path, () => new ScreenRecorder(data.Path));
        // The real PATH is back by now, so the recorder must have made its search in the
        // constructor.
        Assert.False(r.Available);
        r.Start();
        r.CaptureFrame();
        Assert.False(r.Recording);
        Assert.False(Directory.Exists(data.File("recordings")));
    }

    [Fact]
    public void OnlyAnExecutableOnThePathCounts()
    {
        using var bin = new TempFolder();
        // A newly written text file has no execute permission, so the right name alone must not
        // match.
        File.WriteAllText(bin.File("ffmpeg"), "#!/bin/sh\n");
        Assert.Null(WithPath(bin.Path, () => ScreenRecorder.FindOnPath("ffmpeg")));
        File.SetUnixFileMode(bin.File("ffmpeg"), UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // The search must get past a folder that does not exist and go on to the next entry.
        Assert.Equal(bin.File("ffmpeg"), WithPath("/nonexistent:" + bin.Path, () => ScreenRecorder.FindOnPath("ffmpeg")));
    }
}
