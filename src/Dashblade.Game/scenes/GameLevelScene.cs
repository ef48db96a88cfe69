using Dashblade.Engine.Core;
using Dashblade.Engine.UI;

namespace Dashblade.Game.Scenes;

/// <summary>The level scene, built in code from its parts: the arena set, the objects that live across
/// scenes, the ninja, the enemy templates, the round controller, the round's panels, and the intro's
/// and tutorial's pieces.</summary>
public static class GameLevelScene
{
    public static LevelSceneRefs? Last { get; private set; }

    public static void Build()
    {
        var refs = new LevelSceneRefs();
        refs.overlay = new GameObject("Canvas");
        refs.overlay.AddComponent<Canvas>();
        refs.overlay.AddComponent<RectTransform>().Stretch();
        PersistentObjects.Ensure();
        ArenaSet.Build(refs);
        NinjaSet.Build(refs);
        EnemySet.Build(refs);
        RoundSet.Build(refs);
        RoundPanels.Build(refs);
        RoundIntroSet.Build(refs);
        RoundPausePanel.Build(refs);
        MenuOverlay.BuildFpsReadout(); // F3 works in a round too
        Last = refs;
    }
}
