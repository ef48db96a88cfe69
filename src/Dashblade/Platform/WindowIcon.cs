using Raylib_cs;

namespace Dashblade.Desktop.Platform;

/// <summary>The window's icon, painted by code: a red lacquer seal with a pale blade stroke across it.</summary>
static unsafe class WindowIcon
{
    public static void Apply()
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float fx = (x + 0.5f) / n * 2f - 1f, fy = (y + 0.5f) / n * 2f - 1f;
                // rounded square seal
                float qx = MathF.Max(MathF.Abs(fx) - 0.62f, 0f), qy = MathF.Max(MathF.Abs(fy) - 0.62f, 0f);
                float d = MathF.Sqrt(qx * qx + qy * qy) - 0.3f;
                float a = Math.Clamp(0.5f - d * n * 0.5f, 0f, 1f);
                // the stroke: a slanted blade from lower left to upper right, thin at its ends
                float along = (fx - fy) * 0.7071f, across = (fx + fy) * 0.7071f;
                float width = 0.13f * MathF.Max(0f, 1f - along * along * 1.4f);
                float stroke = Math.Clamp((width - MathF.Abs(across)) * n * 0.5f, 0f, 1f);
                int i = (y * n + x) * 4;
                px[i] = (byte)(200 + (239 - 200) * stroke);
                px[i + 1] = (byte)(32 + (230 - 32) * stroke);
                px[i + 2] = (byte)(42 + (210 - 42) * stroke);
                px[i + 3] = (byte)(a * 255f);
            }
        fixed (byte* p = px)
        {
            var img = new Image { Data = p, Width = n, Height = n, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(img);
        }
    }
}
