using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Effects;

namespace Dashblade.Game.Art;

/// <summary>The touch marker: a moonlit ring of light lying on the floor, drawn additively so it glows
/// over the stone without hiding it.</summary>
public static class TouchGlowArt
{
    public const string TemplateName = "TouchIndicator";
    /// <summary>Diameter on the floor, world units: a little wider than the ninja's footprint.</summary>
    public const float Size = 1.4f;
    public static readonly Color Tint = new(0.72f, 0.9f, 1f, 0.9f);

    static Texture2D? ring;

    /// <summary>A bright thin ring with a soft halo either side and a faint glow filling its middle.</summary>
    public static Texture2D RingTexture
    {
        get
        {
            if (ring != null) return ring;
            const int n = 128;
            var tex = new Texture2D(n, n, "touch.ring") { repeat = false };
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                    float r = MathF.Sqrt(u * u + v * v);
                    float band = (r - 0.78f) / 0.06f;
                    float core = MathF.Exp(-band * band);
                    float halo = MathF.Exp(-MathF.Abs(r - 0.78f) / 0.12f) * 0.45f;
                    float fill = r < 0.78f ? 0.12f * r / 0.78f : 0f;
                    float a = Math.Clamp(core + halo + fill, 0f, 1f);
                    if (r > 0.98f) a *= Math.Max(0f, (1f - r) / 0.02f);
                    tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
                }
            tex.MarkChanged();
            return ring = tex;
        }
    }

    /// <summary>Builds one marker (the template's factory).</summary>
    public static GameObject Build()
    {
        var go = new GameObject(TemplateName);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.texture = RingTexture;
        sprite.color = Tint;
        sprite.size = new System.Numerics.Vector2(Size, Size);
        sprite.facing = SpriteFacing.FlatOnFloor;
        sprite.additive = true;
        go.AddComponent<GlowTouch>();
        return go;
    }

    /// <summary>Registers the marker template under "TouchIndicator" (the ninja copies it).</summary>
    public static Prefab Register() => Prefab.Register(TemplateName, Build);

    /// <summary>The registered template, registering it first if needed.</summary>
    public static Prefab Template => Prefab.Get(TemplateName) ?? Register();
}
