using Dashblade.Game.Persistence;
using Dashblade.Game.Scenes;

namespace Dashblade.Bench;

static class BenchSave
{
    /// <summary>The save of a player who has played before: rounds start without the first-play tutorial.</summary>
    public static void ReturningPlayer()
    {
        PersistentObjects.Ensure();
        var data = DataManager.instance!;
        if (data.loadDataInt("TotalPlays") <= 0) data.saveDataInt(1, "TotalPlays");
    }
}
