using System.Numerics;
using Dashblade.Engine.Rendering;

namespace Dashblade.Game.Art;

/// <summary>The soul's picture: a wisp of cold light, a bright core in a soft halo with a flickering tail
/// upward. Greyscale, so the sprite's colour (blue-white, or green for a bonus soul) tints it.</summary>
public static class SoulArt
{
    public static readonly Color SoulColor = Color.Hex("#BFE8FF");
    static Texture2D? wisp;

    public static Texture2D Wisp
    {
        get
        {
            if (wisp != null) return wisp;
            const int n = 64;
            var t = new Texture2D(n, n, "soulWisp") { repeat = false, smooth = true };
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    // Centre a little below the middle; the tail rises and narrows.
                    float u = (x + 0.5f) / n * 2 - 1, v = (y + 0.5f) / n * 2 - 1;
                    float cy = -0.2f;
                    float dx = u, dy = v - cy;
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    float core = MathF.Exp(-r * r * 28f);
                    float halo = MathF.Exp(-r * r * 5f) * 0.55f;
                    float tail = 0;
                    if (dy > 0)
                    {
                        float width = 0.34f * (1 - dy / 1.2f) + 0.02f;
                        float sway = 0.08f * MathF.Sin(dy * 7f);
                        float d = MathF.Abs(u - sway) / MathF.Max(0.02f, width);
                        tail = MathF.Max(0, 1 - d * d) * MathF.Max(0, 1 - dy / 1.2f) * 0.7f;
                    }
                    float a = MathF.Min(1f, core + halo + tail);
                    float w = MathF.Min(1f, 0.7f + core * 0.6f);
                    t.SetPixel(x, y, new Color(w, w, w, a));
                }
            t.MarkChanged();
            return wisp = t;
        }
    }
}
