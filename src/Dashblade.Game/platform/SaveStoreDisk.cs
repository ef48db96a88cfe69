using System.Security.Cryptography;

namespace Dashblade.Game.Platform;

/// <summary>What stands at a path, looked at without following a link.</summary>
public enum DiskEntry { None, File, Directory, Link }

/// <summary>The careful file operations every file of the data folder goes through. Reads take only plain
/// files up to a size fitting that file (never a link, a folder, a pipe or a device, which could hang the
/// game or fill its memory); writes go to a freshly created temp file of unpredictable name and are renamed
/// into place, so nothing is ever written through a link planted in the folder.</summary>
public static class SaveStoreDisk
{
    /// <summary>The temp files of a path end like this: "&lt;name&gt;.&lt;random&gt;.tmp".</summary>
    public const string TempSuffix = ".tmp";

    // Paths whose leftover temp files (from a run that was killed mid-write) were cleared this run.
    static readonly HashSet<string> swept = new(StringComparer.Ordinal);

    /// <summary>Stands in for a crash between writing the temporary file and the rename (tests).</summary>
    internal static Action<string>? FaultBeforeReplace;

    public static DiskEntry EntryAt(string path)
    {
        try
        {
            lock (infos)
            {
                var fi = FreshInfo(path);
                if (fi.LinkTarget != null) return DiskEntry.Link;
                if (fi.Exists) return DiskEntry.File;
            }
            return Directory.Exists(path) ? DiskEntry.Directory : DiskEntry.None;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return DiskEntry.None;
        }
    }

    // The same few files are looked at again and again (each save, cloud copy and analytics line): one
    // FileInfo per rooted path, refreshed at every look (a refresh forgets the size, existence and link target
    // it knew, so each look sees the disk as it is now). Used under the lock: a FileInfo is not thread-safe.
    static readonly Dictionary<string, FileInfo> infos = new(StringComparer.Ordinal);

    static FileInfo FreshInfo(string path)
    {
        if (!Path.IsPathFullyQualified(path)) return new FileInfo(path);
        if (infos.TryGetValue(path, out var fi))
        {
            fi.Refresh();
            return fi;
        }
        fi = new FileInfo(path);
        if (infos.Count >= 256) infos.Clear();
        infos[path] = fi;
        return fi;
    }

    /// <summary>Opens a plain file of at most <paramref name="maxBytes"/> for reading. Null with a reason for
    /// anything else; <paramref name="missing"/> tells a file that is not there from one that is not readable.</summary>
    public static FileStream? OpenCapped(string path, long maxBytes, out string reason, out bool missing, int bufferSize = 1)
    {
        try
        {
            if (!PlainFileFits(path, maxBytes, out reason, out missing)) return null;
            var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize, FileOptions.None);
            if (fs.Length > maxBytes) { fs.Dispose(); reason = "it is larger than such a file ever holds"; return null; }
            return fs;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the answer is "unreadable", never a failed start.
            missing = false;
            reason = "cannot read it: " + e.Message;
            return null;
        }
    }

    /// <summary>Whether a plain file of at most <paramref name="maxBytes"/> (and not empty) stands at the path,
    /// looked at without opening it.</summary>
    static bool PlainFileFits(string path, long maxBytes, out string reason, out bool missing)
    {
        reason = "";
        missing = false;
        long length;
        lock (infos)
        {
            var fi = FreshInfo(path);
            if (fi.LinkTarget != null) { reason = "it is a link, not a file"; return false; }
            length = fi.Exists ? fi.Length : -1;
        }
        if (length < 0)
        {
            if (Directory.Exists(path)) { reason = "it is a folder, not a file"; return false; }
            missing = true;
            reason = "there is no such file";
            return false;
        }
        // Pipes and devices report no size; a plain file of ours is never empty. Not opening them keeps a
        // pipe from hanging the game and a device from filling its memory.
        if (length == 0) { reason = "it is empty, or not a plain file"; return false; }
        if (length > maxBytes) { reason = "it is " + length + " bytes, more than such a file ever holds"; return false; }
        return true;
    }

    /// <summary><see cref="ReadCapped"/> into a buffer kept by the caller (grown when too small): true with the
    /// file's <paramref name="length"/> bytes at its start; whatever lies past them is not the file's.</summary>
    public static bool ReadCappedInto(string path, int maxBytes, ref byte[] buffer, out int length, out string reason, out bool missing)
    {
        length = 0;
        try
        {
            if (!PlainFileFits(path, maxBytes, out reason, out missing)) return false;
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long size = RandomAccess.GetLength(handle);
            if (size > maxBytes) { reason = "it is larger than such a file ever holds"; return false; }
            if (buffer.Length < size + 1) buffer = new byte[Math.Min(Math.Max(size + 1, 2L * buffer.Length), maxBytes + 1L)];
            // The size is checked again while reading: the file may have grown since it was looked at.
            int cap = (int)Math.Min(buffer.Length, maxBytes + 1L);
            while (length < cap)
            {
                int n = RandomAccess.Read(handle, buffer.AsSpan(length, cap - length), length);
                if (n <= 0) break;
                length += n;
            }
            if (length > maxBytes) { length = 0; reason = "it is larger than such a file ever holds"; return false; }
            return true;
        }
        catch (Exception e)
        {
            length = 0;
            missing = false;
            reason = "cannot read it: " + e.Message;
            return false;
        }
    }

    /// <summary>Reads a whole plain file of at most <paramref name="maxBytes"/> (see <see cref="OpenCapped"/>).</summary>
    public static byte[]? ReadCapped(string path, long maxBytes, out string reason, out bool missing)
    {
        using var fs = OpenCapped(path, maxBytes, out reason, out missing);
        if (fs == null) return null;
        try
        {
            // The size is checked again while reading: the file may have grown since it was looked at.
            var buffer = new byte[Math.Min(fs.Length, maxBytes) + 1];
            int got = 0;
            while (got < buffer.Length)
            {
                int n = fs.Read(buffer, got, buffer.Length - got);
                if (n <= 0) break;
                got += n;
            }
            if (got > maxBytes) { reason = "it is larger than such a file ever holds"; return null; }
            return got == buffer.Length ? buffer : buffer.AsSpan(0, got).ToArray();
        }
        catch (Exception e)
        {
            reason = "cannot read it: " + e.Message;
            return null;
        }
    }

    /// <summary>A name for a new temp file beside <paramref name="fullPath"/> that nobody can guess in advance:
    /// "&lt;path&gt;.&lt;16 lower-case hex digits&gt;.tmp", made as one string (the random bits never leave the stack).</summary>
    public static string TempPathFor(string fullPath)
    {
        Span<byte> random = stackalloc byte[8];
        RandomNumberGenerator.Fill(random);
        ulong bits = System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(random);
        return string.Create(fullPath.Length + 1 + 16 + TempSuffix.Length, (fullPath, bits), static (span, state) =>
        {
            state.fullPath.AsSpan().CopyTo(span);
            int at = state.fullPath.Length;
            span[at++] = '.';
            state.bits.TryFormat(span.Slice(at, 16), out _, "x16", System.Globalization.CultureInfo.InvariantCulture);
            TempSuffix.AsSpan().CopyTo(span[(at + 16)..]);
        });
    }

    /// <summary>Creates a new temp file for <paramref name="fullPath"/>: exclusively (it fails rather than open
    /// anything already there, a link included) under an unpredictable name. Returns the stream and its path.</summary>
    public static FileStream CreateTemp(string fullPath, out string tempPath, int bufferSize = 4096)
    {
        SweepTemps(fullPath);
        for (int attempt = 0; ; attempt++)
        {
            tempPath = TempPathFor(fullPath);
            try { return new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize); }
            catch (IOException) when (attempt < 3 && EntryAt(tempPath) != DiskEntry.None) { }
        }
    }

    /// <summary><see cref="CreateTemp"/> as a bare handle, for a file written in one go (no stream object).</summary>
    static Microsoft.Win32.SafeHandles.SafeFileHandle CreateTempHandle(string fullPath, out string tempPath)
    {
        SweepTemps(fullPath);
        for (int attempt = 0; ; attempt++)
        {
            tempPath = TempPathFor(fullPath);
            try { return File.OpenHandle(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
            catch (IOException) when (attempt < 3 && EntryAt(tempPath) != DiskEntry.None) { }
        }
    }

    /// <summary>Renames a finished temp file over <paramref name="fullPath"/> (a link there is replaced, its
    /// target untouched); the temp file is removed if that fails.</summary>
    public static void ReplaceWith(string tempPath, string fullPath)
    {
        try
        {
            FaultBeforeReplace?.Invoke(fullPath);
            // Directory.Exists follows a link; only then is the entry itself looked at (a link there is replaced).
            if (Directory.Exists(fullPath) && EntryAt(fullPath) == DiskEntry.Directory) throw new IOException(Path.GetFileName(fullPath) + " is a folder, not a file");
            File.Move(tempPath, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/> so that a reader sees either the old
    /// file or the new one, never a mix: a fresh temp file in the same folder, flushed to disk, renamed over.</summary>
    public static void WriteAtomic(string path, byte[] bytes) => WriteAtomic(path, bytes.AsSpan());

    /// <summary><see cref="WriteAtomic(string, byte[])"/> of exactly these bytes (a reused buffer's filled part).</summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var (full, dir) = FullPathOf(path);
        if (!Directory.Exists(dir)) Directory.CreateDirectory(dir);
        string tmp;
        // One write of the whole file through the bare handle: no stream object or buffer per save.
        using (var handle = CreateTempHandle(full, out tmp))
        {
            try
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            catch
            {
                handle.Dispose();
                TryDelete(tmp);
                throw;
            }
        }
        ReplaceWith(tmp, full);
    }

    // The same few paths are written again and again: their full form and folder are worked out once.
    static readonly Dictionary<string, (string full, string dir)> fullPaths = new(StringComparer.Ordinal);

    static (string full, string dir) FullPathOf(string path)
    {
        lock (fullPaths)
        {
            if (fullPaths.TryGetValue(path, out var known)) return known;
        }
        // The working folder can change between writes; only rooted paths are remembered.
        var full = Path.GetFullPath(path);
        var entry = (full, Path.GetDirectoryName(full)!);
        if (Path.IsPathFullyQualified(path))
        {
            lock (fullPaths)
            {
                if (fullPaths.Count > 256) fullPaths.Clear();
                fullPaths[path] = entry;
            }
        }
        return entry;
    }

    /// <summary>Appends bytes to a plain file, creating it if needed; never through a link, never to a folder.
    /// Through the bare handle (no stream or buffer).</summary>
    public static void AppendBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var entry = EntryAt(path);
        if (entry == DiskEntry.Link) throw new IOException(Path.GetFileName(path) + " is a link; nothing is written through it");
        if (entry == DiskEntry.Directory) throw new IOException(Path.GetFileName(path) + " is a folder, not a file");
        var mode = entry == DiskEntry.None ? FileMode.CreateNew : FileMode.Append;
        using var handle = File.OpenHandle(path, mode, FileAccess.Write, FileShare.Read);
        RandomAccess.Write(handle, bytes, RandomAccess.GetLength(handle));
    }

    /// <summary>Moves an unreadable file (or whatever stands in its place) aside as
    /// "&lt;name&gt;.unreadable-&lt;UTC time&gt;" (a number added if that name is taken); returns the new path, or null
    /// when it could not be moved.</summary>
    public static string? MoveAside(string path, DateTime utcNow)
    {
        string stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = path + ".unreadable-" + stamp;
        try
        {
            for (int n = 1; EntryAt(target) != DiskEntry.None; n++) target = path + ".unreadable-" + stamp + "-" + n;
            if (EntryAt(path) == DiskEntry.Directory) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Removes the temp files a killed run left beside <paramref name="fullPath"/> (once per path and run).
    /// Links among them are removed as links; nothing they point at is touched.</summary>
    static void SweepTemps(string fullPath)
    {
        lock (swept)
        {
            if (!swept.Add(fullPath)) return;
        }
        try
        {
            var dir = Path.GetDirectoryName(fullPath)!;
            var name = Path.GetFileName(fullPath);
            if (!Directory.Exists(dir)) return;
            foreach (var f in Directory.EnumerateFileSystemEntries(dir, name + ".*" + TempSuffix))
            {
                var middle = Path.GetFileName(f).AsSpan(name.Length + 1);
                middle = middle[..^TempSuffix.Length];
                if (middle.Length != 16 && !middle.IsEmpty) continue; // only our own names
                if (EntryAt(f) != DiskEntry.Directory) TryDelete(f);
            }
            // The fixed name earlier builds used.
            var legacy = fullPath + TempSuffix;
            if (EntryAt(legacy) is DiskEntry.File or DiskEntry.Link) TryDelete(legacy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
