using System.Security.Cryptography;
using Raylib_cs;

namespace Dashblade.Desktop.Platform;

/// <summary>Writes what the window shows (the back buffer, overlay included) as a PNG at a full path.</summary>
public static unsafe class Screenshot
{
    /// <summary>F12: a screenshot into the data folder's <c>screenshots/</c>, named by the time; the player is told where.</summary>
    public static void Save(string dataDir)
    {
        string path = Path.Combine(dataDir, "screenshots", "dashblade-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png");
        if (Write(path)) Console.Error.WriteLine("dashblade: screenshot saved to " + path);
    }

    /// <summary>Why a screenshot could not be written at <paramref name="path"/>, checked before the run starts
    /// (by making and removing a file there); null when it can.</summary>
    public static string? PathProblem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException)
        {
            return $"cannot write the screenshot to '{path}': {e.Message}";
        }
        if (Directory.Exists(full)) return $"cannot write the screenshot to '{full}': it is a folder";
        string probe = TempPath(full, ".probe");
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"cannot write the screenshot to '{full}': {e.Message}";
        }
    }

    static string TempPath(string full, string suffix) =>
        full + "." + Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant() + suffix;

    /// <summary>Call after the frame is drawn and before it is presented. True when the file was written; on
    /// failure nothing is left behind.</summary>
    public static bool Write(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"dashblade: cannot write the screenshot to '{full}': {e.Message}");
            return false;
        }
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine($"dashblade: the screenshot is written as PNG; '{full}' does not end in .png");
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // ExportImage picks the format from the extension; write a .png beside (a name nobody can guess, so no
        // planted link is written through) and move it into place.
        string temp = TempPath(full, ".tmp.png");
        bool ok = Raylib.ExportImage(image, temp);
        Raylib.UnloadImage(image);
        try
        {
            if (!ok || !File.Exists(temp)) throw new IOException("the image could not be encoded or written");
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"dashblade: could not write the screenshot to '{full}': {e.Message}");
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}
