namespace Dashblade.Game.Scenes;

/// <summary>The enemy templates and the ten level sequences. (Placeholder; the enemy work fills it in.)</summary>
public static class EnemySet
{
    public static void Build(LevelSceneRefs refs) { }
}
