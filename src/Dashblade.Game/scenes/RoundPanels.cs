namespace Dashblade.Game.Scenes;

/// <summary>The round's overlay panels: continue, results, scrolls. (Placeholder; the results work fills it in.)</summary>
public static class RoundPanels
{
    public static void Build(LevelSceneRefs refs) { }
}
