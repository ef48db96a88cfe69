using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Dashblade.Desktop.Rendering;

/// <summary>The game's text faces: DejaVu Sans (regular and bold) found on the system, rasterised once at a
/// few sizes. Without it, Raylib's built-in font, with one log line saying so.</summary>
sealed unsafe class FontSet : IDisposable
{
    static readonly int[] Sizes = { 18, 32, 56, 100 };
    readonly Font[] regular = new Font[Sizes.Length];
    readonly Font[] bold = new Font[Sizes.Length];
    readonly bool loaded;
    readonly Font fallback;

    public FontSet()
    {
        fallback = Raylib.GetFontDefault();
        string? reg = Find("DejaVu Sans", "DejaVuSans.ttf");
        string? bld = Find("DejaVu Sans:bold", "DejaVuSans-Bold.ttf") ?? reg;
        reg ??= bld;
        if (reg == null || bld == null)
        {
            Console.Error.WriteLine("dashblade: no TrueType font found (install fonts-dejavu-core); using the built-in font");
            return;
        }
        var cps = Codepoints();
        for (int i = 0; i < Sizes.Length; i++)
        {
            regular[i] = Load(reg, Sizes[i], cps);
            bold[i] = Load(bld, Sizes[i], cps);
        }
        loaded = regular[0].Texture.Id != 0 && bold[0].Texture.Id != 0;
        if (!loaded) Console.Error.WriteLine($"dashblade: could not load the font '{reg}'; using the built-in font");
    }

    static Font Load(string path, int size, int[] cps)
    {
        var f = Raylib.LoadFontEx(path, size, cps, cps.Length);
        if (f.Texture.Id != 0) Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the game's texts use.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x266A });
        return list.ToArray();
    }

    static string? Find(string pattern, string fileName)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f"); psi.ArgumentList.Add("%{file}"); psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p != null)
            {
                string file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
                if (file.Length > 0 && File.Exists(file) && Path.GetFileName(file).StartsWith("DejaVuSans", StringComparison.Ordinal)) return file;
            }
        }
        catch (Exception) { /* no fontconfig: try the usual places */ }
        string[] dirs =
        {
            "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF", "/usr/local/share/fonts",
            "/usr/share/fonts/dejavu-sans-fonts", "/Library/Fonts", "C:\\Windows\\Fonts",
        };
        foreach (var d in dirs)
        {
            var f = Path.Combine(d, fileName);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>The face to draw at a pixel size: the smallest rasterised size at least that big.</summary>
    public Font Pick(float pixelSize, bool isBold)
    {
        if (!loaded) return fallback;
        var set = isBold ? bold : regular;
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i] >= pixelSize * 0.95f) return set[i];
        return set[Sizes.Length - 1];
    }

    /// <summary>Width of one glyph's advance at a pixel size (as Raylib advances when drawing).</summary>
    public static float Advance(Font f, int codepoint, float pixelSize)
    {
        int i = Raylib.GetGlyphIndex(f, codepoint);
        float scale = pixelSize / f.BaseSize;
        var g = f.Glyphs[i];
        return (g.AdvanceX == 0 ? f.Recs[i].Width : g.AdvanceX) * scale;
    }

    public void Dispose()
    {
        if (!loaded) return;
        for (int i = 0; i < Sizes.Length; i++) { Raylib.UnloadFont(regular[i]); Raylib.UnloadFont(bold[i]); }
    }
}
