namespace Dashblade.Game.Scenes;

/// <summary>The round controller and its scene values: spawn points, floor orbs, teleport beam, light
/// pillar, the clock. (Placeholder; the round work fills it in.)</summary>
public static class RoundSet
{
    public static void Build(LevelSceneRefs refs) { }
}
