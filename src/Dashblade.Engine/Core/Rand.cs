using System.Numerics;

namespace Dashblade.Engine.Core;

/// <summary>The one seedable random source for everything random, so a seed replays a round.</summary>
public static class Rand
{
    static Subtractive rng = new(1);
    public static int Seed { get; private set; } = 1;

    public static void Init(int seed) { Seed = seed; rng = new Subtractive(seed); }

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

    /// <summary>The numbers of <see cref="Random"/> made with a seed (the runtime keeps Knuth's subtractive
    /// generator for seeded ones), written out so that a draw is a few inlined steps rather than two virtual
    /// calls; the same numbers in the same order, to the bit (the tests hold it against <see cref="Random"/>).</summary>
    internal sealed class Subtractive
    {
        readonly int[] seeds = new int[56];
        int inext, inextp = 21;

        public Subtractive(int seed)
        {
            int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
            int mj = 161803398 - subtraction;
            seeds[55] = mj;
            int mk = 1, ii = 0;
            for (int i = 1; i < 55; i++)
            {
                if ((ii += 21) >= 55) ii -= 55;
                seeds[ii] = mk;
                mk = mj - mk;
                if (mk < 0) mk += int.MaxValue;
                mj = seeds[ii];
            }
            for (int k = 1; k < 5; k++)
            {
                for (int i = 1; i < 56; i++)
                {
                    int n = i + 30;
                    if (n >= 55) n -= 55;
                    seeds[i] -= seeds[1 + n];
                    if (seeds[i] < 0) seeds[i] += int.MaxValue;
                }
            }
        }

        int Sample()
        {
            int a = inext, b = inextp;
            if (++a >= 56) a = 1;
            if (++b >= 56) b = 1;
            var s = seeds;
            int v = s[a] - s[b];
            if (v == int.MaxValue) v--;
            if (v < 0) v += int.MaxValue;
            s[a] = v;
            inext = a;
            inextp = b;
            return v;
        }

        public double NextDouble() => Sample() * (1.0 / int.MaxValue);

        public int Next(int minValue, int maxValue)
        {
            if (minValue > maxValue) throw new ArgumentOutOfRangeException(nameof(minValue), "minValue is greater than maxValue");
            long range = (long)maxValue - minValue;
            return range <= int.MaxValue ? (int)(NextDouble() * range) + minValue : (int)((long)(LargeRange() * range) + minValue);
        }

        double LargeRange()
        {
            int result = Sample();
            if (Sample() % 2 == 0) result = -result;
            double d = result;
            d += int.MaxValue - 1;
            d /= 2u * int.MaxValue - 1;
            return d;
        }
    }
}
