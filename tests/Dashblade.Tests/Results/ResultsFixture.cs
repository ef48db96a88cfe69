using Dashblade.Engine.Hosting;
using Dashblade.Engine.UI;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;
using Dashblade.Game.Round;

namespace Dashblade.Tests.Results;

/// <summary>A running round with its panels, and the ways a test reaches its results: killing the ninja,
/// clicking panel buttons, the advert stand-in and the saved values.</summary>
sealed class ResultsRound
{
    public readonly GameHost host;
    public readonly GameManager gm;

    public ResultsRound(GameHost host, int level)
    {
        this.host = host;
        gm = Round.RoundFixture.Load(host, level, safeNinja: false);
        // Nothing hurts the ninja unless the test says so, and no enemy walks in.
        gm.ninja!.invulnerableAfterHit = true;
        gm.spawnInterval = int.MaxValue;
    }

    public DataManager Data => DataManager.instance!;
    public LocalAdvertService Ads => (LocalAdvertService)Adverts.Instance!;

    public int Souls { get => Data.loadDataInt("Souls"); set => Data.saveDataInt(value, "Souls"); }

    /// <summary>Kills the ninja with a plain blow, as an enemy would.</summary>
    public void Kill()
    {
        var n = gm.ninja!;
        n.StopAllSequences();
        n.invulnerableAfterHit = false;
        n.health = 1;
        n.TakeDamage(1);
    }

    /// <summary>Kills the ninja and waits for the continue panel to have slid in.</summary>
    public void KillAndWaitForPanel()
    {
        Kill();
        host.RunSeconds(2.5f + 1.1f);
    }

    public static Button ButtonOf(Dashblade.Engine.Core.GameObject? go) => go!.GetComponent<Button>()!;
    public static bool Clickable(Dashblade.Engine.Core.GameObject? go) => go!.activeInHierarchy && ButtonOf(go).interactable;

    /// <summary>Sets the clock as if the round had run this long.</summary>
    public void SetClock(int minutes, int seconds, int hundredths)
    {
        gm.minutes = minutes; gm.seconds = seconds; gm.milliseconds = hundredths;
        gm.minutesS = minutes.ToString();
        gm.secondsS = seconds < 10 ? "0" + seconds : seconds.ToString();
        gm.millisecondsS = hundredths < 10 ? "0" + hundredths : hundredths.ToString();
    }

    /// <summary>Frames until the condition holds (or -1 past the limit).</summary>
    public int FramesUntil(Func<bool> condition, int max = 5000)
    {
        for (int i = 0; i < max; i++)
        {
            if (condition()) return i;
            host.RunFrames(1);
        }
        return -1;
    }
}
