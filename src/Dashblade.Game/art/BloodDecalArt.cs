using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Effects;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Art;

/// <summary>The blood stains the floor keeps: white masks (the spray's colour tints them) in several shapes,
/// splats with satellite drops and drips thrown out in one direction, all cells of one texture so every stain
/// on the floor goes out in a single batch; and the pooled decal template.</summary>
public static class BloodDecalArt
{
    const int Size = 128, Columns = 3, Rows = 2;
    static Sprite[]? shapes;

    /// <summary>Splats and drips, made once per run, each a cell of <see cref="Atlas"/>.</summary>
    public static Sprite[] Shapes => shapes ??= Build();

    /// <summary>The one texture holding every shape.</summary>
    public static Texture2D Atlas => Shapes[0].texture;

    /// <summary>World size of a decal at scale 1 (the 200-particle spray's stain is 1.5 times this).</summary>
    public const float DecalSize = 2.1f;

    /// <summary>Where every stain sorts among the sprites: one slot, so they never split into batches.</summary>
    public const int SortingOrder = -100;

    /// <summary>The decal: a flat sprite on the floor with its fade, tagged "Blood".</summary>
    public static readonly Prefab Decal = new("BloodDecal", () =>
    {
        var go = new GameObject("BloodDecal") { tag = Tags.Blood, layer = GameLayers.Effects };
        var sr = go.AddComponent<SpriteRenderer>();
        // Follows the object's rotation: laid with Euler (90, r, 0), the quad lies on the floor turned by r.
        sr.facing = SpriteFacing.Transform;
        sr.size = new Vector2(DecalSize, DecalSize);
        sr.sprite = Shapes[0];
        sr.sortingOrder = SortingOrder;
        sr.color = new Color(0.5f, 0.03f, 0.05f, 0.7f);
        go.AddComponent<BloodFade>();
        return go;
    });

    static Sprite[] Build()
    {
        var rng = new Random(31);
        var fields = new (string name, float[] field)[]
        {
            ("BloodSplatRound", Splat(rng, lobes: 7, lobeReach: 0.18f, drops: 9, core: 0.42f)),
            ("BloodSplatStar", Splat(rng, lobes: 11, lobeReach: 0.34f, drops: 14, core: 0.30f)),
            ("BloodSplatSmall", Splat(rng, lobes: 5, lobeReach: 0.12f, drops: 5, core: 0.26f)),
            ("BloodDripLong", Drip(rng, length: 0.85f, streaks: 3)),
            ("BloodDripFan", Drip(rng, length: 0.6f, streaks: 6)),
            ("BloodSpatter", Spatter(rng)),
        };
        // No mipmaps (the atlas is not a power of two): a smaller level would bleed one cell into the next.
        var atlas = new Texture2D(Size * Columns, Size * Rows, "BloodDecals") { repeat = false, smooth = true };
        var sprites = new Sprite[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            int col = i % Columns, row = i / Columns;
            Paint(atlas, col * Size, row * Size, fields[i].field);
            // Trimmed: the clear margin round a stain is not drawn (the floor under many stains is filled once less).
            sprites[i] = Sprite.Trimmed(fields[i].name, atlas, col * Size, row * Size, Size);
        }
        atlas.MarkChanged();
        return sprites;
    }

    /// <summary>A round pool with wavy lobes and drops scattered round it.</summary>
    static float[] Splat(Random rng, int lobes, float lobeReach, int drops, float core)
    {
        var field = new float[Size * Size];
        float phase = (float)rng.NextDouble() * MathF.Tau;
        var amp = new float[lobes];
        for (int i = 0; i < lobes; i++) amp[i] = 0.4f + (float)rng.NextDouble() * 0.6f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size * 2f - 1f, v = (y + 0.5f) / Size * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v), a = MathF.Atan2(v, u) + phase;
                // The edge swells into lobes: a sum of narrow bumps around the circle.
                float edge = core;
                for (int i = 0; i < lobes; i++)
                {
                    float c = i * MathF.Tau / lobes;
                    float d = MathF.Abs(MathF.IEEERemainder(a - c, MathF.Tau));
                    edge += lobeReach * amp[i] * MathF.Exp(-d * d * lobes * lobes * 0.35f);
                }
                edge += 0.015f * MathF.Sin(a * 23f);
                field[y * Size + x] = Soft(edge - r, 0.03f);
            }
        for (int i = 0; i < drops; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            float d = core + lobeReach + 0.05f + (float)rng.NextDouble() * (0.9f - core - lobeReach);
            Dot(field, MathF.Cos(a) * d, MathF.Sin(a) * d, 0.025f + (float)rng.NextDouble() * 0.045f);
        }
        return field;
    }

    /// <summary>A pool at one side with streaks thrown across, each ending in a drop.</summary>
    static float[] Drip(Random rng, float length, int streaks)
    {
        var field = new float[Size * Size];
        Dot(field, -0.5f, 0f, 0.3f);
        Dot(field, -0.3f, 0.12f, 0.2f);
        for (int s = 0; s < streaks; s++)
        {
            float spread = (streaks == 1 ? 0 : (s / (float)(streaks - 1) - 0.5f)) * 1.1f + ((float)rng.NextDouble() - 0.5f) * 0.2f;
            float len = length * (0.6f + 0.4f * (float)rng.NextDouble());
            float w0 = 0.09f + (float)rng.NextDouble() * 0.05f;
            const int steps = 40;
            Vector2 end = default;
            for (int k = 0; k <= steps; k++)
            {
                float t = k / (float)steps;
                // Streaks thin out as they fly, with a slight curl.
                var p = new Vector2(-0.45f + t * len * MathF.Cos(spread), t * len * MathF.Sin(spread) + 0.05f * MathF.Sin(t * 5f + s));
                Dot(field, p.X, p.Y, w0 * (1f - 0.75f * t));
                end = p;
            }
            Dot(field, end.X + 0.04f, end.Y, w0 * 0.7f);
        }
        for (int i = 0; i < 6; i++)
            Dot(field, -0.2f + (float)rng.NextDouble() * 1.0f, ((float)rng.NextDouble() - 0.5f) * 1.2f, 0.02f + (float)rng.NextDouble() * 0.03f);
        return field;
    }

    /// <summary>A scatter of many small drops with no pool: a light spatter.</summary>
    static float[] Spatter(Random rng)
    {
        var field = new float[Size * Size];
        for (int i = 0; i < 34; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            float d = MathF.Sqrt((float)rng.NextDouble()) * 0.8f;
            Dot(field, MathF.Cos(a) * d, MathF.Sin(a) * d, 0.02f + (float)rng.NextDouble() * 0.07f * (1f - d));
        }
        Dot(field, 0.05f, -0.04f, 0.16f);
        return field;
    }

    static float Soft(float signedDistance, float width) => Mathx.Clamp01(0.5f + signedDistance / width);

    /// <summary>Adds a round drop at (cx, cy) in -1..1 coordinates.</summary>
    static void Dot(float[] field, float cx, float cy, float radius)
    {
        int x0 = Math.Max(0, (int)((cx - radius - 0.05f + 1f) * 0.5f * Size)), x1 = Math.Min(Size - 1, (int)((cx + radius + 0.05f + 1f) * 0.5f * Size));
        int y0 = Math.Max(0, (int)((cy - radius - 0.05f + 1f) * 0.5f * Size)), y1 = Math.Min(Size - 1, (int)((cy + radius + 0.05f + 1f) * 0.5f * Size));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float u = (x + 0.5f) / Size * 2f - 1f - cx, v = (y + 0.5f) / Size * 2f - 1f - cy;
                float a = Soft(radius - MathF.Sqrt(u * u + v * v), 0.025f);
                ref float f = ref field[y * Size + x];
                if (a > f) f = a;
            }
    }

    /// <summary>White with the shape in alpha, into the cell at (x0, y0); the wet centre a little denser than the
    /// rim, nothing at the cell's border.</summary>
    static void Paint(Texture2D t, int x0, int y0, float[] field)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float a = field[y * Size + x];
                if (x < 2 || y < 2 || x >= Size - 2 || y >= Size - 2) a = 0;
                // A darker rim where the stain dried first reads as a stain, not a flat cut-out.
                float rim = a * (1f - a) * 4f;
                float shade = 1f - 0.25f * rim;
                t.SetPixel(x0 + x, y0 + y, new Color(shade, shade, shade, MathF.Min(1f, a * (0.85f + 0.3f * rim))));
            }
    }
}
