namespace Dashblade.Game.Scenes;

/// <summary>The level scene, built in code: arena, lights, camera, the round controller, the ninja and
/// every template and tuning value. (Placeholder; the round's work fills it in.)</summary>
public static class GameLevelScene
{
    public static void Build()
    {
        ArenaSet.Build();
    }
}
