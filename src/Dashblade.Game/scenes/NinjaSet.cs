namespace Dashblade.Game.Scenes;

/// <summary>The ninja of the level scene with its tuning values and the follow camera. (Placeholder: a
/// stand-in figure until the ninja exists.)</summary>
public static class NinjaSet
{
    public static void Build(LevelSceneRefs refs) => ArenaSet.BuildStandIn(refs);
}
