using System.Runtime.InteropServices;
using Dashblade.Engine.Core;
using Dashblade.Game.Platform;

namespace Dashblade.Desktop.Platform;

/// <summary>The game's log goes to <c>dashblade.log</c> in the data folder (the previous run's is kept as
/// <c>dashblade-prev.log</c>); the terminal gets only the notices a player needs, unless <c>--verbose</c>.</summary>
public static class LogFile
{
    public const string FileName = "dashblade.log", PreviousName = "dashblade-prev.log";
    static StreamWriter? writer;
    // Lines come from several threads (the sound device opens on a worker while the window opens).
    static readonly object writerGate = new();
    static bool verbose;

    public static string? FilePath { get; private set; }

    public static void Open(string dataDir, bool echo)
    {
        verbose = echo;
        string path = Path.Combine(dataDir, FileName);
        try
        {
            string prev = Path.Combine(dataDir, PreviousName);
            // Whatever stands at the name, a link included, is renamed aside whole and the log is created afresh:
            // nothing is ever written through a link to somewhere outside the data folder.
            if (SaveStoreDisk.EntryAt(path) is DiskEntry.File or DiskEntry.Link) File.Move(path, prev, overwrite: true);
            writer = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            written = 0;
            writer.WriteLine("Dashblade " + typeof(LogFile).Assembly.GetName().Version + " started " + DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writer = null;
            Console.Error.WriteLine($"dashblade: cannot write the log '{path}' ({e.Message}); the log goes nowhere");
        }
        Log.Sink = Write;
    }

    /// <summary>A run's log stops growing here (a week of play writes a few MB).</summary>
    internal const long MaxChars = 32L * 1024 * 1024;
    static long written;

    static void Write(string line)
    {
        lock (writerGate)
        {
            if (writer != null && written <= MaxChars)
            {
                written += line.Length + 1;
                writer.WriteLine(written <= MaxChars ? line : "(the log is full; the rest of this run is left out)");
            }
        }
        if (verbose) Console.Error.WriteLine(line);
    }

    /// <summary>A line the player needs on the terminal (and in the log).</summary>
    public static void Notice(string line)
    {
        if (!ToTerminalWhileQuiet(line)) Console.Error.WriteLine(line);
        lock (writerGate) writer?.WriteLine(line);
    }

    /// <summary>A warning for the terminal that is already in the log (with --verbose it was printed already).</summary>
    public static void Echo(string line)
    {
        if (verbose) return;
        // Inside Quietly the library's own start-up talk stays in the log; another thread's warning still shows.
        if (!quieted) Console.Error.WriteLine(line);
        else if (Environment.CurrentManagedThreadId != quietThread) ToTerminalWhileQuiet(line);
    }

    static volatile bool quieted;
    static int quietThread, terminal = -1;
    static readonly object quietGate = new();

    /// <summary>While another thread is inside <see cref="Quietly"/> (the sound device opening as the window
    /// opens), the standard error is a side file: a line for the player goes to the terminal beside it.</summary>
    static unsafe bool ToTerminalWhileQuiet(string line)
    {
        if (!quieted) return false;
        lock (quietGate)
        {
            if (!quieted || terminal < 0 || Environment.CurrentManagedThreadId == quietThread) return false;
            var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
            fixed (byte* b = bytes) write(terminal, b, bytes.Length);
            return true;
        }
    }

    public static void Close()
    {
        if (Log.Sink == Write) Log.Sink = null;
        lock (writerGate)
        {
            writer?.Dispose();
            writer = null;
        }
    }

    /// <summary>Runs <paramref name="action"/> with the process's standard output and error going to a side file
    /// (a native library's own start-up lines), then copies those lines into the log. With --verbose, or where
    /// the descriptors cannot be moved, the action just runs.</summary>
    public static void Quietly(string dataDir, string label, Action action)
    {
        if (verbose || !OperatingSystem.IsLinux()) { action(); return; }
        // A fresh file of unpredictable name, created exclusively (never opened through a planted link).
        string side = SaveStoreDisk.TempPathFor(Path.Combine(dataDir, "native"));
        int fd = -1, savedOut = -1, savedErr = -1;
        try
        {
            Console.Out.Flush(); Console.Error.Flush();
            fd = open(side, 0x41 | 0x80, 0x180); // O_WRONLY | O_CREAT | O_EXCL, 0600
            if (fd < 0) { action(); return; }
            lock (quietGate)
            {
                savedOut = dup(1); savedErr = dup(2);
                dup2(fd, 1); dup2(fd, 2);
                (terminal, quietThread, quieted) = (savedErr, Environment.CurrentManagedThreadId, true);
            }
            try { action(); }
            finally
            {
                lock (quietGate)
                {
                    (terminal, quieted) = (-1, false);
                    fflush(IntPtr.Zero);
                    if (savedOut >= 0) dup2(savedOut, 1);
                    if (savedErr >= 0) dup2(savedErr, 2);
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            action();
            return;
        }
        finally
        {
            if (fd >= 0) close(fd);
            if (savedOut >= 0) close(savedOut);
            if (savedErr >= 0) close(savedErr);
        }
        try
        {
            foreach (var line in File.ReadLines(side))
                if (line.Length > 0) lock (writerGate) writer?.WriteLine(label + ": " + line);
            File.Delete(side);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
    [DllImport("libc")] static extern int dup(int fd);
    [DllImport("libc")] static extern int dup2(int fd, int to);
    [DllImport("libc")] static extern int close(int fd);
    [DllImport("libc")] static extern unsafe nint write(int fd, byte* buffer, nint count);
    [DllImport("libc")] static extern int fflush(IntPtr stream);
}
