using System.Numerics;
using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Audio;
using Dashblade.Game.Persistence;

namespace Dashblade.Game.Menu;

/// <summary>A trial orb on the altar: its "_Fill" shows the trial's saved progress, a dark shell covers it
/// until it is full, and a tap starts the trial.</summary>
public sealed class LevelOrb : Behaviour, IMenuTappable
{
    public GameObject? blackOrb;
    public MeshRenderer? orbShaderMeshRenderer;
    public string LevelName = "";
    public GameObject? orbFrame;
    public Material? orbMaterial;
    public float orbFillRate;
    public SpriteRenderer? sr;
    public bool rotateFrame;
    public ParticleEmitter? arcaneOrb;
    public AudioSource? audioSource;

    /// <summary>Degrees the frame turns about its own z axis per fixed step once the orb is chosen.</summary>
    public const float FrameTurnPerStep = 15f;

    protected override void Start()
    {
        orbMaterial = orbShaderMeshRenderer?.sharedMaterial;
        sr = gameObject.GetComponentInChildren<SpriteRenderer>(true);
        audioSource = gameObject.GetComponent<AudioSource>();
        refreshOrb();
    }

    /// <summary>Re-reads the trial's progress into the fill (a name outside "GameLevel1" .. "GameLevel9" leaves it).</summary>
    public void refreshOrb()
    {
        int n = GameManagerMenu.LevelNumber(LevelName);
        if (n < 1 || n > 9 || orbMaterial == null || DataManager.instance == null) return;
        orbMaterial.SetFloat("_Fill", DataManager.instance.loadDataFloat(GameManagerMenu.ProgressKeys[n]) / 100f);
    }

    protected override void Update()
    {
        if (orbMaterial == null) return;
        orbFillRate = orbMaterial.GetFloat("_Fill");
        if (blackOrb == null) return;
        if (orbFillRate == 1f && blackOrb.activeSelf) blackOrb.SetActive(false);
        else if (orbFillRate < 1f && !blackOrb.activeSelf) blackOrb.SetActive(true);
    }

    protected override void FixedUpdate()
    {
        if (rotateFrame && orbFrame != null) orbFrame.transform.Rotate(new Vector3(0f, 0f, FrameTurnPerStep));
    }

    public void OnMouseDown()
    {
        var menu = GameManagerMenu.instance;
        if (menu == null || menu.showingSomething) return;
        PlayChosen(menu, audioSource);
        if (sr != null) sr.color = new Color(1f, 0f, 0f, 1f);
        orbMaterial?.SetFloat("_Fill", 0f);
        arcaneOrb?.Play();
        rotateFrame = true;
        menu.loadLevelByName(LevelName);
    }

    /// <summary>What every orb does when chosen: the log line, the menu button, the music and ambience fading
    /// out, and the orb's own sound at the player's sound level.</summary>
    internal static void PlayChosen(GameManagerMenu menu, AudioSource? orbSound)
    {
        Log.Write("Box Clicked!");
        var sound = SoundManager.Instance;
        menu.PlayMenuButton();
        sound?.FadeMusicThenStop(2f);
        sound?.FadeAmbientSound(2f);
        if (orbSound != null)
        {
            orbSound.volume = DataManager.instance?.loadDataFloat("SoundLevel") ?? 1f;
            orbSound.Play();
        }
    }
}
