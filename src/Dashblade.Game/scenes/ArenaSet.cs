namespace Dashblade.Game.Scenes;

/// <summary>The arena's set: floor, wall, backdrop, lights and the level camera. (Placeholder; the desktop
/// work gives it its first real look.)</summary>
public static class ArenaSet
{
    public static void Build(LevelSceneRefs refs) { }

    /// <summary>A plain figure at the centre, until the ninja exists.</summary>
    public static void BuildStandIn(LevelSceneRefs refs) { }
}
