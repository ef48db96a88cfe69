using Dashblade.Engine.Hosting;
using Dashblade.Game.Audio;
using Dashblade.Game.Persistence;
using Dashblade.Game.Round;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Round;

/// <summary>Loads the level scene and plays its intro through (the glitch, the ninja standing and drawing,
/// the camera swing), so the round controller is set up and the round is running. The save is a returning
/// player's unless a test asks for a first play, so the intro ends in the round rather than the tutorial.</summary>
static class RoundFixture
{
    /// <summary>Frames the intro may take at the most (it takes about 230 at 60 frames a second).</summary>
    public const int IntroFrameLimit = 600;

    /// <param name="safeNinja">Keeps the ninja out of harm (nobody plays in these tests), so the clock and the
    /// spawner run for as long as a test needs.</param>
    /// <param name="saved">Saved values written before the scene loads (after the returning player's "TotalPlays").</param>
    public static GameManager Load(GameHost host, int level, bool safeNinja = true, Action<DataManager>? saved = null)
    {
        var gm = LoadAtIntro(host, level, returning: true, saved);
        PlayIntro(host);
        if (safeNinja && gm.ninja != null) gm.ninja.invulnerableAfterHit = true;
        return gm;
    }

    /// <summary>Loads the level scene and runs its first frame only: the intro has just begun.</summary>
    public static GameManager LoadAtIntro(GameHost host, int level, bool returning, Action<DataManager>? saved = null)
    {
        var data = Save(returning);
        saved?.Invoke(data);
        host.LoadScene("GameLevel", level: level);
        host.RunFrames(1);
        return GameManager.instance ?? throw new InvalidOperationException("no round controller");
    }

    /// <summary>The store, created before the scene: a returning player has finished a round (at least one in
    /// "TotalPlays"; a save with more keeps its count), a first play has none.</summary>
    public static DataManager Save(bool returning)
    {
        PersistentObjects.Ensure();
        var data = DataManager.instance!;
        if (!returning) data.saveDataInt(0, "TotalPlays");
        else if (data.loadDataInt("TotalPlays") <= 0) data.saveDataInt(1, "TotalPlays");
        return data;
    }

    /// <summary>Runs frames until the intro's camera swing has ended and the round runs; returns the frames it took.</summary>
    public static int PlayIntro(GameHost host)
    {
        var gm = GameManager.instance ?? throw new InvalidOperationException("no round controller");
        for (int i = 0; i < IntroFrameLimit; i++)
        {
            if (gm.gameStarted) return i;
            host.RunFrames(1);
        }
        throw new InvalidOperationException("the intro did not start the round");
    }

    /// <summary>The sound manager, created here when the scene did not bring one.</summary>
    public static SoundManager EnsureSound() => SoundManager.Instance ?? SoundManager.Create();
}
