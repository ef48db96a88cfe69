using System.Numerics;
using Dashblade.Game.Launch;

namespace Dashblade.Tests.Player;

/// <summary>The built-in player passes over bodies plainly out of reach without measuring them: that must
/// never pass over one that a measurement would have found within reach.</summary>
public class AutoplayReachTests
{
    [Fact]
    public void ABodyPassedOverAsFarFromTheNinjaIsBeyondReachOfTheLineAndItsEnd()
    {
        var rng = new Random(31);
        float Coord(float span) => (float)(rng.NextDouble() * 2 - 1) * span;
        int passedOver = 0;
        for (int i = 0; i < 300_000; i++)
        {
            // Arena-sized spots; a dash up to its full length from the ninja; reaches from none to a Dragore's breath.
            var me = new Vector3(Coord(17), Coord(1), Coord(17));
            var dir = Vector3.Normalize(new Vector3(Coord(1), 0, Coord(1)) + new Vector3(1e-3f, 0, 0));
            var end = new Vector3(me.X, 0, me.Z) + dir * (float)(rng.NextDouble() * 9);
            // Bodies cluster near the thresholds: at the line's end, around it, or anywhere.
            var body = rng.Next(3) switch
            {
                0 => end + new Vector3(Coord(8), Coord(1), Coord(8)),
                1 => me + new Vector3(Coord(12), 0, Coord(12)),
                _ => new Vector3(Coord(20), Coord(2), Coord(20)),
            };
            float reach = rng.Next(4) == 0 ? 0 : (float)rng.NextDouble() * 8f;
            float fromMe = Vector2.Distance(new Vector2(body.X, body.Z), new Vector2(me.X, me.Z));
            float len = Vector3.Distance(me with { Y = 0 }, end);
            if (!(fromMe - len > reach + AutoplayBot.FarMargin) && !(fromMe > len + reach + AutoplayBot.FarMargin)) continue;
            passedOver++;
            Assert.True(AutoplayBot.DistanceToSegment(body, me, end) > reach, $"line: {body} {me} {end} {reach}");
            Assert.True(Vector3.Distance(body with { Y = 0 }, end with { Y = 0 }) >= reach, $"end: {body} {end} {reach}");
        }
        Assert.True(passedOver > 100_000);
    }
}
