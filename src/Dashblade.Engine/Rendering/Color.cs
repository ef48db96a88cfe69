/*
 * Holds a colour as four floats and gives the parsing, blending and arithmetic that work on it.
 * The operators treat alpha like the other channels and clamp nothing, so sums and products can
 * leave 0..1. Each operation returns a new value and leaves its operands as they were.
 */
using System.Globalization;
using System.Numerics;

namespace Dashblade.Engine.Rendering;

/// <summary>A linear RGBA colour with components 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color green = new(0, 1, 0, 1);
    public static readonly Color blue = new(0, 0, 1, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        var h = hex.TrimStart('#');
        // Two hex digits at i become 0..1: "80" is 128, so about 0.502. Text with fewer than six
        // digits throws, and a lone seventh digit is ignored.
        float C(int i) => int.Parse(h.AsSpan(i, 2), NumberStyles.HexNumber) / 255f;
        return new Color(C(0), C(2), C(4), h.Length >= 8 ? C(6) : 1f);
    }

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);
    public static Color Lerp(Color x, Color y, float t)
    {
        // Holding t within 0..1 keeps the blend between x and y: 1.5 acts as 1.
        t = t < 0 ? 0 : t > 1 ? 1 : t;
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }
    /// <summary>
    /// Alpha scales too: white * 0.5f has alpha 0.5, so use WithAlpha to set it back.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);
    public static Color operator *(Color c, Color d) => new(c.r * d.r, c.g * d.g, c.b * d.b, c.a * d.a);
    public static Color operator +(Color c, Color d) => new(c.r + d.r, c.g + d.g, c.b + d.b, c.a + d.a);
    public Vector4 ToVector4() => new(r, g, b, a);
    /// <summary>
    /// The comparison is exact, so colours a rounding step apart differ.
    /// </summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
