using System.Numerics;
using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;

namespace Dashblade.Game.Menu;

/// <summary>The endless-mode orb above the altar: a tap starts the endless level. It has no guard against
/// taps during other menu moves (only the trial orbs and symbols have one).</summary>
public sealed class EndlessButton : Behaviour, IMenuTappable
{
    public string LevelName = "GameLevel10";
    public bool rotateFrame;
    public AudioSource? audioSource;

    protected override void Start() => audioSource = gameObject.GetComponent<AudioSource>();

    protected override void FixedUpdate()
    {
        if (rotateFrame) transform.Rotate(new Vector3(0f, 0f, LevelOrb.FrameTurnPerStep));
    }

    public void OnMouseDown()
    {
        var menu = GameManagerMenu.instance;
        if (menu == null) return;
        LevelOrb.PlayChosen(menu, audioSource);
        rotateFrame = true;
        menu.loadLevelByName(LevelName);
    }
}
