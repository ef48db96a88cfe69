using System.Numerics;
using System.Runtime.CompilerServices;
using Dashblade.Engine.Core;

namespace Dashblade.Game.Art;

/// <summary>
/// The poses' rotations from Euler degrees: the same quaternion as <see cref="Mathx.Euler(float, float, float)"/>,
/// to the bit, with less work for the angles every pose asks for each frame.
/// <para>The runtime's rotation (Quaternion.CreateFromYawPitchRoll) takes the sines and cosines of the three
/// half angles together, as one vector, and picks its way by the largest of them: below a quarter turn a short
/// double-precision series, all below 2^-7 a shorter single-precision one, and a half angle below 2^-13 is its own
/// sine with a cosine of one. The common pose angles (half angles under 45 degrees) are worked out here in the
/// same steps, lane by lane, which skips the call, the vector round trip and the zero angles' work; anything
/// larger, or not finite, goes to the runtime itself.</para>
/// <para>That is only the same on a runtime that takes those steps, so a check at first use compares the two over
/// angles of every kind (every way and every edge between the ways); on any difference the runtime's rotation is
/// used throughout.</para>
/// </summary>
internal static class PoseTurns
{
    // The bit patterns (absolute values) where the runtime's vector sine and cosine change ways.
    const int QuarterPi = 0x3F490FDC;  // at or above: range reduction (left to the runtime)
    const int SmallSeries = 0x3BFFFFFF; // all at or below: the single-precision series
    const int OwnSine = 0x38FFFFFF;     // at or below: sine x, cosine 1

    /// <summary>Whether this runtime's rotation is the one worked out here (checked once, at first use).</summary>
    internal static readonly bool Matches = SelfCheck();

    /// <summary>The same as <see cref="Mathx.Euler(float, float, float)"/>, bit for bit.</summary>
    public static Quaternion Euler(float x, float y, float z) => Matches ? WorkedOut(x, y, z) : Mathx.Euler(x, y, z);

    /// <summary>The rotation worked out here where the half angles allow (the runtime's otherwise).</summary>
    internal static Quaternion WorkedOut(float x, float y, float z)
    {
        // Mathx.Euler's radians, then the runtime's halving (one multiply each, as there).
        float hr = z * Mathx.Deg2Rad * 0.5f, hp = x * Mathx.Deg2Rad * 0.5f, hy = y * Mathx.Deg2Rad * 0.5f;
        int ar = BitConverter.SingleToInt32Bits(hr) & int.MaxValue;
        int ap = BitConverter.SingleToInt32Bits(hp) & int.MaxValue;
        int ay = BitConverter.SingleToInt32Bits(hy) & int.MaxValue;
        int most = Math.Max(ar, Math.Max(ap, ay));
        if (most >= QuarterPi) return Mathx.Euler(x, y, z);
        float sr, cr, sp, cp, sy, cy;
        if (most > SmallSeries)
        {
            Wide(hr, ar, out sr, out cr);
            Wide(hp, ap, out sp, out cp);
            Wide(hy, ay, out sy, out cy);
        }
        else
        {
            Narrow(hr, ar, out sr, out cr);
            Narrow(hp, ap, out sp, out cp);
            Narrow(hy, ay, out sy, out cy);
        }
        return Combine(sr, cr, sp, cp, sy, cy);
    }

    /// <summary>The runtime's combination of the half angles' sines and cosines, product by product.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Quaternion Combine(float sr, float cr, float sp, float cp, float sy, float cy)
    {
        float cysp = cy * sp, sycp = sy * cp, cycp = cy * cp, sysp = sy * sp;
        return new Quaternion(
            cysp * cr + sycp * sr,
            sycp * cr - cysp * sr,
            cycp * sr - sysp * cr,
            cycp * cr + sysp * sr);
    }

    /// <summary>The double-precision series (every half angle under a quarter turn, one at or above 2^-7).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Wide(float h, int bits, out float s, out float c)
    {
        if (bits <= OwnSine) { s = h; c = 1f; return; }
        double x = h, xx = x * x, x4 = xx * xx;
        double ps = Math.FusedMultiplyAdd(x4, Math.FusedMultiplyAdd(xx, S4, S3), Math.FusedMultiplyAdd(xx, S2, S1));
        s = (float)Math.FusedMultiplyAdd(x * xx, ps, x);
        double half = xx * 0.5, w = 1.0 - half;
        double r = ((1.0 - w) - half) + w;
        double pc = Math.FusedMultiplyAdd(x4, Math.FusedMultiplyAdd(xx, C4, C3), Math.FusedMultiplyAdd(xx, C2, C1));
        c = (float)Math.FusedMultiplyAdd(x4, pc, r);
    }

    /// <summary>The single-precision series (every half angle below 2^-7).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Narrow(float h, int bits, out float s, out float c)
    {
        if (bits <= OwnSine) { s = h; c = 1f; return; }
        float hh = h * h;
        s = MathF.FusedMultiplyAdd(h * hh, NarrowS, h);
        c = MathF.FusedMultiplyAdd(hh, -0.5f, 1f);
    }

    // The runtime's series coefficients (sine: x + x^3 (S1 + S2 x^2 + x^4 (S3 + S4 x^2)); cosine alike), each
    // written so that it reads back as the runtime's own bits (the tests hold them to those bits).
    internal const double S1 = -0.16666666666666666, S2 = 0.00833333333333095, S3 = -0.00019841269836761127, S4 = 2.7557316103728802E-06;
    internal const double C1 = 0.041666666666666664, C2 = -0.0013888888888887398, C3 = 2.4801587298767044E-05, C4 = -2.755731727234489E-07;
    internal const float NarrowS = -0.16666667f;

    /// <summary>Compares this with the runtime over a sweep of angles: every way of the runtime's series, the
    /// edges between them, signed zeros, one, two and three turning axes.</summary>
    static bool SelfCheck()
    {
        Span<float> edges = stackalloc float[] { 0f, -0f, 1e-30f, 1e-6f, 0.0065f, 0.0069f, 0.0075f, 0.0078f, 0.0079f,
            0.05f, 0.3f, 0.44f, 0.447f, 0.5f, 0.7f, 0.78f, 0.785f, 0.7853f, 0.7854f, 0.786f, 1f, 1.3f, 2f };
        // Degrees whose half angles lie near each edge of the ways above (radian edges times 360 / pi).
        const float ToDegrees = 360f / MathF.PI;
        Span<float> probe = stackalloc float[3];
        for (int i = 0; i < edges.Length * 12; i++)
        {
            float e = edges[i % edges.Length] * ToDegrees;
            // Step around the edge by whole floats, on both signs.
            int step = i / edges.Length - 6;
            float v = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(e) + step * 3);
            if (!float.IsFinite(v)) continue;
            for (int k = 0; k < 27; k++)
            {
                probe[0] = (k % 3) switch { 0 => 0f, 1 => v, _ => -v * 0.37f };
                probe[1] = (k / 3 % 3) switch { 0 => 0f, 1 => -v, _ => v * 0.011f };
                probe[2] = (k / 9) switch { 0 => 0f, 1 => v * 0.5f, _ => -v };
                if (!Same(WorkedOut(probe[0], probe[1], probe[2]), Mathx.Euler(probe[0], probe[1], probe[2]))) return false;
            }
        }
        var rng = new Random(19);
        for (int i = 0; i < 4000; i++)
        {
            float a = (float)(rng.NextDouble() * 200 - 100), b = (float)(rng.NextDouble() * 200 - 100), c = (float)(rng.NextDouble() * 200 - 100);
            if (i % 4 == 1) b = 0;
            if (i % 4 == 2) { a = 0; c = 0; }
            if (i % 8 == 3) { a *= 0.02f; b *= 0.02f; c *= 0.02f; }
            if (!Same(WorkedOut(a, b, c), Mathx.Euler(a, b, c))) return false;
        }
        return true;
    }

    internal static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
