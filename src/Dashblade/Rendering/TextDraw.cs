/*
 * Turns a string into glyph draws inside a rectangle. Draw picks a face for the size, has Layout
 * split the text into lines, places the block and each line by the alignment, and hands each line
 * to DrawLine. Layout and Draw share one line list that is refilled per call, so an instance can
 * handle only one text at a time. An outline comes from a single shader pass when the shader and
 * an outlined atlas are available, otherwise from eight shifted copies under the letters.
 */
using System.Numerics;
using Dashblade.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Dashblade.Desktop.Rendering;

/// <summary>Lays out and draws text in a rectangle (Raylib's top-left pixels): line breaks, word wrap,
/// nine alignments, letter spacing and an outline. Works glyph by glyph, so it never allocates. Outlined text
/// draws each glyph once from the face's outlined atlas through a shader that lays the letter over its outline.</summary>
sealed unsafe class TextDraw : IDisposable
{
    readonly FontSet fonts;
    /// <summary>
    /// Ranges into the text with an exclusive end; the width still includes the spacing after the
    /// last glyph.
    /// </summary>
    readonly List<(int start, int end, float width)> lines = new(16);
    public const float LineHeight = 1.18f;
    readonly Raylib_cs.Shader outlineShader;
    readonly int outlineColorLoc;

    public TextDraw(FontSet fonts)
    {
        this.fonts = fonts;
        outlineShader = Raylib.LoadShaderFromMemory(null, ShaderSources.OutlinedTextFragment);
        outlineColorLoc = Raylib.GetShaderLocation(outlineShader, "outlineColor");
    }

    /// <summary>
    /// Raylib can hand back its default shader when compiling fails, and a location of -1 when the
    /// uniform is missing; either sends Draw to the eight-copy outline.
    /// </summary>
    bool OutlineShaderValid => outlineShader.Id != 0 && outlineShader.Id != Rlgl.GetShaderIdDefault() && outlineColorLoc >= 0;

    /// <summary>
    /// The default shader belongs to Raylib, so it must not be unloaded here.
    /// </summary>
    public void Dispose() { if (outlineShader.Id != 0 && outlineShader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(outlineShader); }

    /// <summary>
    /// An unpaired surrogate comes back as itself with length 1, so the loops that step by length
    /// always move on.
    /// </summary>
    static int CodepointAt(string s, int i, out int length)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { length = 2; return char.ConvertToUtf32(c, s[i + 1]); }
        length = 1;
        return c;
    }

    void Layout(Font f, string text, float size, float spacing, float maxWidth)
    {
        lines.Clear();
        int lineStart = 0, lastSpace = -1;
        float width = 0, widthAtSpace = 0;
        for (int i = 0; i < text.Length;)
        {
            int cp = CodepointAt(text, i, out int len);
            if (cp == '\n')
            {
                lines.Add((lineStart, i, width));
                i += len; lineStart = i; width = 0; lastSpace = -1;
                continue;
            }
            float adv = FontSet.Advance(f, cp, size) + spacing;
            if (cp == ' ') { lastSpace = i; widthAtSpace = width; }
            // wrap at the last space; a word longer than the line runs over rather than breaking apart
            if (maxWidth > 0 && width + adv > maxWidth + 0.5f && lastSpace > lineStart && cp != ' ')
            {
                lines.Add((lineStart, lastSpace, widthAtSpace));
                // Goes back to the first letter after the space and measures that word again on
                // the new line. With advances of 10 and a limit of 40, "aa bb" overflows at the
                // last b (50) and becomes (0, 2, 20) and (3, 5, 20).
                lineStart = lastSpace + 1; i = lineStart; width = 0; lastSpace = -1;
                continue;
            }
            width += adv;
            i += len;
        }
        // Added even when empty, so a text ending in a newline gets a blank last line that counts
        // towards the height.
        lines.Add((lineStart, text.Length, width));
    }

    /// <summary>Draws text aligned in a rectangle given in top-left pixels.</summary>
    public void Draw(string text, float x, float y, float w, float h, float size, TextAnchor align, bool bold,
        float spacing, Dashblade.Engine.Rendering.Color color, Dashblade.Engine.Rendering.Color outline, bool wrap)
    {
        if (string.IsNullOrEmpty(text) || size < 1f || color.a <= 0.001f) return;
        var f = fonts.Pick(size, bold);
        Layout(f, text, size, spacing, wrap ? w : 0);
        float lh = size * LineHeight;
        float total = lh * lines.Count;
        // The anchor is read as a 3 by 3 grid, row by row: 5 gives column 2, row 1, which is
        // right-aligned and vertically centred.
        int col = (int)align % 3, row = (int)align / 3;
        float top = row == 0 ? y : row == 1 ? y + (h - total) * 0.5f : y + h - total;
        var main = ToRl(color);
        bool outlined = outline.a > 0.01f;
        var oc = ToRl(new Dashblade.Engine.Rendering.Color(outline.r, outline.g, outline.b, outline.a * color.a));
        float o = MathF.Max(1f, size / 22f);
        Raylib_cs.Texture2D outlinedAtlas = default;
        bool onePass = outlined && OutlineShaderValid && fonts.TryOutlined(f, out outlinedAtlas);
        if (onePass)
        {
            // Font is a struct, so only this local copy changes texture; its glyph rectangles must
            // fit the outlined atlas too.
            f.Texture = outlinedAtlas;
            Raylib.BeginShaderMode(outlineShader);
            // glyphs of an earlier text still waiting in the batch keep their own outline colour
            Rlgl.DrawRenderBatchActive();
            var ov = new Vector4(outline.r, outline.g, outline.b, Math.Clamp(outline.a * color.a, 0f, 1f));
            Raylib.SetShaderValue(outlineShader, outlineColorLoc, &ov, ShaderUniformDataType.Vec4);
            // The shader now supplies the outline, so the eight copies below are skipped.
            outlined = false;
        }
        for (int li = 0; li < lines.Count; li++)
        {
            var (start, end, lw) = lines[li];
            // trailing spacing after the last letter is not part of the line's look
            float visible = lw - (end > start ? spacing : 0);
            float left = col == 0 ? x : col == 1 ? x + (w - visible) * 0.5f : x + w - visible;
            float ly = top + li * lh + (lh - size) * 0.5f;
            if (outlined)
            {
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    DrawLine(f, text, start, end, left + MathF.Cos(a) * o, ly + MathF.Sin(a) * o, size, spacing, oc);
                }
            }
            DrawLine(f, text, start, end, left, ly, size, spacing, main);
        }
        if (onePass) Raylib.EndShaderMode();
    }

    static void DrawLine(Font f, string text, int start, int end, float x, float y, float size, float spacing, RColor c)
    {
        float pen = x;
        for (int i = start; i < end;)
        {
            int cp = CodepointAt(text, i, out int len);
            i += len;
            // Only the drawn position is rounded; the pen keeps its fraction, so rounding errors
            // don't add up along the line.
            if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(f, cp, new Vector2(MathF.Round(pen), MathF.Round(y)), size, c);
            // Must stay the same sum as in Layout, or the drawn line no longer fits its measured
            // width.
            pen += FontSet.Advance(f, cp, size) + spacing;
        }
    }

    public static RColor ToRl(Dashblade.Engine.Rendering.Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));
}
