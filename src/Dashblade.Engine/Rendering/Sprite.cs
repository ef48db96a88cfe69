using System.Numerics;

namespace Dashblade.Engine.Rendering;

/// <summary>A picture cut from a texture: the whole texture or a part of an atlas. Sprites sharing a texture
/// draw together in one batch. A sprite trimmed to its visible pixels still stands for its whole cell: it
/// draws only the part of the renderer's quad that its pixels cover, so clear margins cost nothing to fill.</summary>
public sealed class Sprite
{
    public readonly string name;
    public readonly Texture2D texture;
    /// <summary>The cut in texture coordinates (0..1, v down from the top row).</summary>
    public readonly Vector2 uvMin, uvMax;
    /// <summary>The part of the renderer's quad the cut covers, in quad units (−0.5..0.5, x right, y up).</summary>
    public readonly Vector2 quadMin, quadMax;

    public Sprite(string name, Texture2D texture, Vector2 uvMin, Vector2 uvMax)
        : this(name, texture, uvMin, uvMax, new Vector2(-0.5f), new Vector2(0.5f)) { }

    public Sprite(string name, Texture2D texture, Vector2 uvMin, Vector2 uvMax, Vector2 quadMin, Vector2 quadMax)
    {
        this.name = name; this.texture = texture; this.uvMin = uvMin; this.uvMax = uvMax;
        this.quadMin = quadMin; this.quadMax = quadMax;
    }

    /// <summary>The cell of <paramref name="size"/> pixels at pixel (x0, y0) of a texture (y0 counted from the
    /// top row), trimmed to the pixels that show (alpha above zero) with a pixel to spare for smooth edges.</summary>
    public static Sprite Trimmed(string name, Texture2D texture, int x0, int y0, int size)
    {
        int bx0 = size, bx1 = -1, by0 = size, by1 = -1;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                if (texture.pixels[((y0 + y) * texture.width + x0 + x) * 4 + 3] == 0) continue;
                if (x < bx0) bx0 = x;
                if (x > bx1) bx1 = x;
                if (y < by0) by0 = y;
                if (y > by1) by1 = y;
            }
        if (bx1 < 0) { bx0 = by0 = 0; bx1 = by1 = size - 1; }
        bx0 = Math.Max(0, bx0 - 1); by0 = Math.Max(0, by0 - 1);
        bx1 = Math.Min(size - 1, bx1 + 1); by1 = Math.Min(size - 1, by1 + 1);
        var uvMin = new Vector2((x0 + bx0) / (float)texture.width, (y0 + by0) / (float)texture.height);
        var uvMax = new Vector2((x0 + bx1 + 1) / (float)texture.width, (y0 + by1 + 1) / (float)texture.height);
        var quadMin = new Vector2(bx0 / (float)size - 0.5f, 0.5f - (by1 + 1) / (float)size);
        var quadMax = new Vector2((bx1 + 1) / (float)size - 0.5f, 0.5f - by0 / (float)size);
        return new Sprite(name, texture, uvMin, uvMax, quadMin, quadMax);
    }
}
