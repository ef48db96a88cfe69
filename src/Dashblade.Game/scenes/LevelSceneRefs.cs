using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;

namespace Dashblade.Game.Scenes;

/// <summary>What the parts of the level scene hand each other while it is built (each part fills its own).</summary>
public sealed class LevelSceneRefs
{
    /// <summary>The level camera (orthographic, at the play angle).</summary>
    public Camera? camera;
    /// <summary>The root of the round's screen overlay (a Canvas at the 1920 x 1080 reference size).</summary>
    public GameObject overlay = null!;
    /// <summary>The ninja's root object (tag "Player").</summary>
    public GameObject? ninja;
    /// <summary>The enemy template sequences of levels 1 to 10 (index 0 is level 1).</summary>
    public Prefab[][] enemySequences = new Prefab[10][];
    /// <summary>The round controller's object.</summary>
    public GameObject? gameManager;
}
