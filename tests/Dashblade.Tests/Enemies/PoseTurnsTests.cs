using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Game.Art;

namespace Dashblade.Tests.Enemies;

/// <summary>The poses' rotations are the engine's Euler rotations to the bit (the worked-out series too, on a
/// runtime that passed the check made at first use).</summary>
public class PoseTurnsTests
{
    static void Same(float x, float y, float z)
    {
        var want = Mathx.Euler(x, y, z);
        var got = PoseTurns.Euler(x, y, z);
        Assert.True(PoseTurns.Same(want, got), $"({x:R}, {y:R}, {z:R}): {got} against {want}");
        if (PoseTurns.Matches)
            Assert.True(PoseTurns.Same(want, PoseTurns.WorkedOut(x, y, z)), $"worked out ({x:R}, {y:R}, {z:R})");
    }

    [Fact]
    public void TheSeriesCoefficientsAreTheRuntimesOwnBits()
    {
        // Where the runtime takes its vector path with fused steps (this machine), the check at first use passes:
        // else the poses would quietly have lost their short way.
        if (System.Runtime.Intrinsics.X86.Fma.IsSupported && System.Runtime.Intrinsics.X86.Avx2.IsSupported)
            Assert.True(PoseTurns.Matches, "the runtime's Euler rotation is no longer the one worked out here");
        Assert.Equal(unchecked((long)0xBFC5555555555555), BitConverter.DoubleToInt64Bits(PoseTurns.S1));
        Assert.Equal(0x3F81111111110BB3, BitConverter.DoubleToInt64Bits(PoseTurns.S2));
        Assert.Equal(unchecked((long)0xBF2A01A019E83E5C), BitConverter.DoubleToInt64Bits(PoseTurns.S3));
        Assert.Equal(0x3EC71DE3796CDE01, BitConverter.DoubleToInt64Bits(PoseTurns.S4));
        Assert.Equal(0x3FA5555555555555, BitConverter.DoubleToInt64Bits(PoseTurns.C1));
        Assert.Equal(unchecked((long)0xBF56C16C16C16967), BitConverter.DoubleToInt64Bits(PoseTurns.C2));
        Assert.Equal(0x3EFA01A019F4EC91, BitConverter.DoubleToInt64Bits(PoseTurns.C3));
        Assert.Equal(unchecked((long)0xBE927E4FA17F667B), BitConverter.DoubleToInt64Bits(PoseTurns.C4));
        Assert.Equal(unchecked((int)0xBE2AAAAB), BitConverter.SingleToInt32Bits(PoseTurns.NarrowS));
    }

    [Theory]
    // One axis alone (the short series), and beside a 10 or 0.3 degree turn of another axis (the long one).
    [InlineData(0, 0f)]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(0, 10f)]
    [InlineData(1, -10f)]
    [InlineData(2, 0.3f)]
    public void EveryFloatPatternOfAnAxisInASparseSweepTurnsTheSame(int axis, float other)
    {
        // Every 8191st bit pattern of all 2^32 (zeros, tiny, huge, infinite, NaN and both signs among them).
        for (long b = 0; b <= uint.MaxValue; b += 8191)
        {
            float v = BitConverter.Int32BitsToSingle((int)(uint)b);
            switch (axis)
            {
                case 0: Same(v, 0, other); break;
                case 1: Same(other, v, 0); break;
                default: Same(0, other, v); break;
            }
        }
    }

    [Fact]
    public void AnglesAtTheEdgesBetweenTheRuntimesWaysTurnTheSame()
    {
        // Half angles (radians) where the runtime's sine changes ways; the degrees around each, float by float.
        float[] edges = { BitConverter.Int32BitsToSingle(0x3F490FDC), BitConverter.Int32BitsToSingle(0x3BFFFFFF),
            BitConverter.Int32BitsToSingle(0x38FFFFFF) };
        foreach (var h in edges)
        {
            int centre = BitConverter.SingleToInt32Bits(h * 2f / Mathx.Deg2Rad);
            for (int k = -3000; k <= 3000; k++)
            {
                float d = BitConverter.Int32BitsToSingle(centre + k);
                Same(d, 0, 0); Same(0, -d, 0); Same(0, 0, d);
                Same(d, 0.5f, -d * 0.3f); Same(-d, d, 100f); Same(d * 0.01f, 5f, 0);
            }
        }
    }

    [Fact]
    public void PoseLikeTurnsOfOneTwoAndThreeAxesTurnTheSame()
    {
        var rng = new Random(23);
        float Pick() => rng.Next(6) switch
        {
            0 => rng.Next(2) == 0 ? 0f : -0f,
            1 => (float)(rng.NextDouble() * 2 - 1),
            2 => (float)(rng.NextDouble() * 20 - 10),
            3 => (float)(rng.NextDouble() * 180 - 90),
            4 => (float)(rng.NextDouble() * 720 - 360),
            _ => (float)(rng.NextDouble() * 2e4 - 1e4),
        };
        for (int i = 0; i < 200_000; i++) Same(Pick(), Pick(), Pick());
    }
}
