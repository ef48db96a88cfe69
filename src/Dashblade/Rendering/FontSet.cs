using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Dashblade.Desktop.Rendering;

/// <summary>The game's text faces: DejaVu Sans (regular and bold) found on the system, rasterised once at a
/// few sizes. Without it, Raylib's built-in font, with one log line saying so. Each face also has an outlined
/// atlas (worked out on a worker thread after the first frame, sent to the GPU when first drawn) so outlined
/// text takes one pass.</summary>
sealed unsafe class FontSet : IDisposable
{
    /// <summary>A face's outlined atlas: red is the glyph's own coverage, green the mean and alpha the union of
    /// its coverage shifted eight ways by the outline's width (what eight offset copies drew before).</summary>
    sealed class Outlined
    {
        public Task<byte[]>? pixels;
        public byte[]? alpha;
        public float radius;
        public int width, height;
        public Raylib_cs.Texture2D texture;
    }
    readonly Dictionary<uint, Outlined> outlined = new();

    static readonly int[] Sizes = { 18, 32, 56, 100 };
    readonly Font[] regular = new Font[Sizes.Length];
    readonly Font[] bold = new Font[Sizes.Length];
    readonly bool loaded;
    readonly Font fallback;

    /// <summary>What the faces need before the GPU: the files found and read, every size rasterised.</summary>
    sealed class Prepared
    {
        public string? reg, bld;
        public int[] cps = Array.Empty<int>();
        public Raster[]? regular, bold;
    }

    static Task<Prepared>? ahead;

    /// <summary>Starts finding and rasterising the faces on workers (no GL needed), so the first renderer only
    /// sends them to the GPU; called while the window opens.</summary>
    public static void PrepareAhead() => ahead ??= Task.Run(Prepare);

    static Prepared Prepare()
    {
        var p = new Prepared();
        string? reg = Find("DejaVu Sans", "DejaVuSans.ttf");
        string? bld = Find("DejaVu Sans:bold", "DejaVuSans-Bold.ttf") ?? reg;
        reg ??= bld;
        (p.reg, p.bld) = (reg, bld);
        if (reg == null || bld == null) return p;
        p.cps = Codepoints();
        byte[]? regData = ReadFile(reg), bldData = ReadFile(bld);
        if (regData == null || bldData == null) return p;
        // Rasterised here rather than by Raylib's loader so the atlas is still at hand for its outlined copy.
        var regular = new Raster[Sizes.Length];
        var bold = new Raster[Sizes.Length];
        var cps = p.cps;
        Parallel.For(0, Sizes.Length * 2, k =>
        {
            if (k < Sizes.Length) regular[k] = Rasterize(regData, Sizes[k], cps);
            else bold[k - Sizes.Length] = Rasterize(bldData, Sizes[k - Sizes.Length], cps);
        });
        (p.regular, p.bold) = (regular, bold);
        return p;
    }

    public FontSet()
    {
        fallback = Raylib.GetFontDefault();
        // The faces made ahead serve the first renderer; a later one (after a replay) makes its own.
        var madeAhead = Interlocked.Exchange(ref ahead, null);
        Prepared p;
        try { p = madeAhead?.Result ?? Prepare(); }
        catch (AggregateException) { p = Prepare(); }
        if (p.reg == null || p.bld == null)
        {
            Console.Error.WriteLine("dashblade: no TrueType font found (install fonts-dejavu-core); using the built-in font");
            return;
        }
        if (p.regular != null && p.bold != null)
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                regular[i] = Upload(p.regular[i], Sizes[i], p.cps.Length);
                bold[i] = Upload(p.bold[i], Sizes[i], p.cps.Length);
            }
        }
        loaded = regular[0].Texture.Id != 0 && bold[0].Texture.Id != 0;
        if (!loaded) Console.Error.WriteLine($"dashblade: could not load the font '{p.reg}'; using the built-in font");
    }

    static byte[]? ReadFile(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>A rasterised face: its glyphs, their places in the atlas, the atlas.</summary>
    readonly struct Raster
    {
        public readonly IntPtr glyphs, recs;
        public readonly Image atlas;
        /// <summary>The atlas's coverage, for the outlined copy (null when it could not be read).</summary>
        public readonly byte[]? alpha;
        public Raster(IntPtr glyphs, IntPtr recs, Image atlas, byte[]? alpha) { this.glyphs = glyphs; this.recs = recs; this.atlas = atlas; this.alpha = alpha; }
    }

    const int Padding = 4; // as Raylib pads the glyphs of a face it loads itself

    static Raster Rasterize(byte[] data, int size, int[] cps)
    {
        fixed (byte* d = data)
        fixed (int* c = cps)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
            if (glyphs == null) return default;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, Padding, 0);
            return new Raster((IntPtr)glyphs, (IntPtr)recs, atlas, Coverage(atlas));
        }
    }

    /// <summary>The face from its rasterised atlas (an empty face when it could not be made).</summary>
    Font Upload(Raster r, int size, int count)
    {
        if (r.glyphs == IntPtr.Zero) return default;
        if (r.atlas.Data == null || r.recs == IntPtr.Zero)
        {
            Raylib.UnloadFontData((GlyphInfo*)r.glyphs, count);
            if (r.atlas.Data != null) Raylib.UnloadImage(r.atlas);
            return default;
        }
        var f = new Font
        {
            BaseSize = size, GlyphCount = count, GlyphPadding = Padding,
            Glyphs = (GlyphInfo*)r.glyphs, Recs = (Rectangle*)r.recs,
            Texture = Raylib.LoadTextureFromImage(r.atlas),
        };
        if (f.Texture.Id != 0)
        {
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            PrepareOutline(f, r.atlas, r.alpha);
        }
        Raylib.UnloadImage(r.atlas);
        return f;
    }

    /// <summary>The coverage of a face's atlas, one byte a pixel (null when the atlas is empty).</summary>
    static byte[]? Coverage(Image atlas)
    {
        if (atlas.Data == null) return null;
        int w = atlas.Width, h = atlas.Height;
        var alpha = new byte[w * h];
        byte* src = (byte*)atlas.Data;
        // Raylib's font atlas is grey and alpha (the grey all white); anything else is converted first
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
            for (int i = 0; i < alpha.Length; i++) alpha[i] = src[i * 2 + 1];
        else
        {
            var img = Raylib.ImageCopy(atlas);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            byte* p = (byte*)img.Data;
            if (p == null) return null;
            for (int i = 0; i < alpha.Length; i++) alpha[i] = p[i * 4 + 3];
            Raylib.UnloadImage(img);
        }
        return alpha;
    }

    /// <summary>Keeps the face's coverage for its outlined copy (worked out once <see cref="StartOutlines"/> is
    /// called). The outline is size / 22 pixels wide on screen (at least one): in atlas pixels that is
    /// base size / 22, at least one, within the glyphs' padding.</summary>
    void PrepareOutline(Font f, Image atlas, byte[]? alpha)
    {
        if (alpha == null) return;
        float radius = Math.Clamp(f.BaseSize / 22f, 1f, Math.Max(1f, f.GlyphPadding));
        outlined[f.Texture.Id] = new Outlined { width = atlas.Width, height = atlas.Height, alpha = alpha, radius = radius };
    }

    bool outlinesStarted;

    /// <summary>Works out every face's outlined copy on one worker thread (called once the first frame is on
    /// screen, so the start does not wait for it); until a face's copy is ready its outlined text is drawn
    /// the slower way.</summary>
    public void StartOutlines()
    {
        if (outlinesStarted) return;
        outlinesStarted = true;
        var all = new List<Outlined>(outlined.Values);
        foreach (var o in all)
        {
            var alpha = o.alpha!;
            int w = o.width, h = o.height;
            float r = o.radius;
            o.alpha = null;
            o.pixels = new Task<byte[]>(() => OutlinePixels(alpha, w, h, r));
        }
        Task.Run(() => { foreach (var o in all) o.pixels!.RunSynchronously(); });
    }

    static byte[] OutlinePixels(byte[] a, int w, int h, float r)
    {
        var px = new byte[w * h * 4];
        var ox = new float[8]; var oy = new float[8];
        for (int k = 0; k < 8; k++) { float ang = k * MathF.PI / 4f; ox[k] = MathF.Cos(ang) * r; oy[k] = MathF.Sin(ang) * r; }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float sum = 0, none = 1;
                for (int k = 0; k < 8; k++)
                {
                    // the copy drawn at +offset covers this pixel with the glyph's coverage at -offset
                    float c = Sample(a, w, h, x - ox[k], y - oy[k]);
                    sum += c; none *= 1f - c;
                }
                int i = (y * w + x) * 4;
                px[i] = a[y * w + x];
                px[i + 1] = (byte)(sum / 8f * 255f + 0.5f);
                px[i + 2] = 255;
                px[i + 3] = (byte)((1f - none) * 255f + 0.5f);
            }
        }
        return px;
    }

    /// <summary>Bilinear coverage 0..1 at a point of the atlas (nothing outside it).</summary>
    static float Sample(byte[] a, int w, int h, float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float At(int xx, int yy) => (uint)xx < (uint)w && (uint)yy < (uint)h ? a[yy * w + xx] : 0f;
        float top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * fx;
        float bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx;
        return (top + (bottom - top) * fy) / 255f;
    }

    /// <summary>The face's outlined atlas (sent to the GPU the first time it is asked for), or false when the face
    /// has none (the built-in font).</summary>
    public bool TryOutlined(Font f, out Raylib_cs.Texture2D texture)
    {
        texture = default;
        if (!outlined.TryGetValue(f.Texture.Id, out var o)) return false;
        if (o.texture.Id == 0)
        {
            if (o.pixels == null || !o.pixels.IsCompleted) return false;
            if (!o.pixels.IsCompletedSuccessfully) { outlined.Remove(f.Texture.Id); return false; }
            var px = o.pixels.Result;
            o.pixels = null;
            fixed (byte* p = px)
            {
                var img = new Image { Data = p, Width = o.width, Height = o.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                o.texture = Raylib.LoadTextureFromImage(img);
            }
            if (o.texture.Id == 0) { outlined.Remove(f.Texture.Id); return false; }
            Raylib.SetTextureFilter(o.texture, TextureFilter.Bilinear);
        }
        texture = o.texture;
        return true;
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
        // The usual places first: asking fontconfig starts a process, which costs the start-up more.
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
        catch (Exception) { /* no fontconfig */ }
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
        foreach (var o in outlined.Values) if (o.texture.Id != 0) Raylib.UnloadTexture(o.texture);
        outlined.Clear();
        if (!loaded) return;
        for (int i = 0; i < Sizes.Length; i++) { Raylib.UnloadFont(regular[i]); Raylib.UnloadFont(bold[i]); }
    }
}
