using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Replays;
using Dashblade.Tests.Platform;

namespace Dashblade.Tests.Replays;

/// <summary>An endless scene played again and again (RETRY stays in the scene) is recorded from the scene's
/// start; the recording stops at a bound instead of growing with the session.</summary>
public class ReplayBoundTests
{
    [Fact]
    public void AnEndlessSceneIsRecordedForKeepingOnlyUpToItsBound()
    {
        using var data = new TempFolder();
        ReplaySession.MaxRoundFrames = 300;
        try
        {
            using var host = GameHost.Headless(seed: 5, dataDir: data.Path);
            var session = ReplaySession.Record(host, recordRun: false, frameLengths: false);
            Round.RoundFixture.Save(returning: true);
            host.LoadScene("GameLevel", level: 10);
            Log.Clear();
            host.RunFrames(200);
            Assert.NotNull(session.SnapshotRound());
            host.RunFrames(200);
            Assert.Null(session.SnapshotRound());
            Assert.Equal(1, Log.Count("its later rounds are not kept as replays"));
            session.Detach();
        }
        finally { ReplaySession.MaxRoundFrames = ReplaySession.DefaultMaxRoundFrames; }
    }
}
