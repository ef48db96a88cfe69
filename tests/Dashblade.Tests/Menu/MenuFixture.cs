using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.UI;
using Dashblade.Game.Menu;
using Dashblade.Game.Persistence;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Menu;

/// <summary>Builds the menu with saved values set beforehand, and helpers to read and tap it.</summary>
static class MenuFixture
{
    /// <summary>Sets up the store, writes the saved values, then builds the menu and runs its first frame.</summary>
    public static GameManagerMenu Load(GameHost host, Action<DataManager>? saved = null, bool returning = false)
    {
        Log.Clear();
        PersistentObjects.Ensure();
        var data = DataManager.instance!;
        saved?.Invoke(data);
        data.startMenuAtLevelSelect = returning;
        host.LoadScene("Menu");
        host.RunFrames(1);
        return GameManagerMenu.instance ?? throw new InvalidOperationException("no menu controller");
    }

    public static void PassTrials(DataManager data, params int[] trials)
    {
        foreach (var t in trials) data.saveDataFloat(100f, "LevelProgress" + t);
    }

    /// <summary>The screen point at the middle of an overlay element.</summary>
    public static Vector2 Centre(GameObject ui)
    {
        var (x, y, w, h) = ui.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(x + w / 2, y + h / 2);
    }

    public static int Seconds(float s) => (int)MathF.Round(s * 60f);
}
