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

    /// <summary>Call after the frame is drawn and before it is presented. True when the file was written.</summary>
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
        // ExportImage picks the format from the extension; write a .png beside and move it into place.
        string temp = full + ".tmp.png";
        bool ok = Raylib.ExportImage(image, temp);
        Raylib.UnloadImage(image);
        if (!ok || !File.Exists(temp))
        {
            Console.Error.WriteLine($"dashblade: could not write the screenshot to '{full}'");
            return false;
        }
        File.Move(temp, full, overwrite: true);
        return true;
    }
}
