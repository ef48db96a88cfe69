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
    /// <summary>Scoring pieces the enemy set makes for the round controller (it adopts them when its own fields are unset).</summary>
    public Prefab? soulPrefab, inGameTextPrefab;
    /// <summary>Kill streak lifetime in fixed steps.</summary>
    public int killStreakTimeout;
    /// <summary>The kill streak display on the overlay: caption, number and the two slash marks.</summary>
    public GameObject? killStreakUIText, killStreakUINumber, killStreakSlash1, killStreakSlash2;
    /// <summary>The tutorial's three practice enemies, kept hidden in the scene until the tutorial shows them.</summary>
    public GameObject? tutorialEnemy1, tutorialEnemy2, tutorialEnemy3;
    /// <summary>The round controller's object.</summary>
    public GameObject? gameManager;
    /// <summary>The round's black layer (panels built after it draw above it).</summary>
    public GameObject? blackLayer;
}
