using System.Numerics;

namespace Dashblade.Engine.Core;

/// <summary>The one seedable random source for everything random, so a seed replays a round.</summary>
public static class Rand
{
    static Random rng = new(1);
    public static int Seed { get; private set; } = 1;

    public static void Init(int seed) { Seed = seed; rng = new Random(seed); }

    /// <summary>A random integer from min to max, both included.</summary>
    public static int Range(int minInclusive, int maxInclusive)
    {
        if (maxInclusive < minInclusive) (minInclusive, maxInclusive) = (maxInclusive, minInclusive);
        return rng.Next(minInclusive, maxInclusive + 1);
    }

    /// <summary>A random integer from min up to but not including max (max &lt;= min gives min).</summary>
    public static int RangeExclusive(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);

    /// <summary>A random float from min to max.</summary>
    public static float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);
    public static float value => (float)rng.NextDouble();

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Quaternion rotation
    {
        get
        {
            // Uniform random rotation (Shoemake).
            float u1 = value, u2 = value * 2 * MathF.PI, u3 = value * 2 * MathF.PI;
            float a = MathF.Sqrt(1 - u1), b = MathF.Sqrt(u1);
            return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
        }
    }
}
