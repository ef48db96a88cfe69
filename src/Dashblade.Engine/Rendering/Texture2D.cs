/*
 * Keeps pixels as rows of four-byte RGBA values, converting to and from float colours; writes
 * leave Version alone, so call MarkChanged after a batch of edits.
 */
namespace Dashblade.Engine.Rendering;

/// <summary>An RGBA8 image made by code. The renderer uploads it once (again when <see cref="Version"/> changes).</summary>
public sealed class Texture2D
{
    public readonly int width, height;
    public readonly byte[] pixels;
    public string name;
    public bool repeat = true;
    public bool smooth = true;
    public int Version { get; private set; }
    public object? gpuHandle;

    public Texture2D(int width, int height, string name = "texture")
    {
        this.width = width; this.height = height; this.name = name;
        pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        // At width 4, pixel (1, 2) starts at byte 36; x is not checked against width, so x = 4
        // lands in the next row.
        int i = (y * width + x) * 4;
        pixels[i] = To8(c.r); pixels[i + 1] = To8(c.g); pixels[i + 2] = To8(c.b); pixels[i + 3] = To8(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    /// <summary>
    /// Clamps to 0..255, then adds 0.5 so truncation rounds to nearest: 0.5 becomes 128.
    /// </summary>
    static byte To8(float v) => (byte)(v <= 0 ? 0 : v >= 1 ? 255 : (int)(v * 255f + 0.5f));
    public void MarkChanged() => Version++;
}
