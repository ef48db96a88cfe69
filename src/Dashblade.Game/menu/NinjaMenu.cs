using System.Collections;
using System.Numerics;
using Dashblade.Engine.Animation;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.Sequences;
using Dashblade.Engine.Tweening;
using Dashblade.Game.Art;
using Dashblade.Game.Persistence;

namespace Dashblade.Game.Menu;

/// <summary>The ninja of the menu room: it stands at its place, leaps away to its seat up in the rafters and
/// drops back down. It wears the golden skin once trial 9 is passed.</summary>
public sealed class NinjaMenu : Behaviour
{
    public Vector3 startPosition;
    public Animator? bodyAnimator;
    public bool isJumping;
    public Material? ninjaMaterial;
    public Texture2D? normalNinjaTexture, goldNinjaTexture;

    /// <summary>Where a drop back ends, in the parent's space.</summary>
    public const float LandZ = -23.36f, LandY = 0.9201434f;

    protected override void Start()
    {
        startPosition = transform.position;
        turnNormal();
        if (ninjaMaterial != null)
        {
            bool golden = DataManager.instance != null && DataManager.instance.loadDataFloat("LevelProgress9") >= 100f;
            // The skin is the texture; the body colour follows the skin it stands for.
            NinjaArt.ApplySkin(ninjaMaterial, golden ? goldNinjaTexture : normalNinjaTexture);
        }
    }

    protected override void Update()
    {
        if (!isJumping) transform.position = startPosition;
    }

    /// <summary>Leaps up and away towards the seat.</summary>
    public void jumpAway()
    {
        isJumping = true;
        bodyAnimator?.Play("Jump");
        StartSequence(nameof(moveDelayed), moveDelayed());
    }

    public IEnumerator moveDelayed()
    {
        yield return Wait.Seconds(0.09f);
        transform.DOLocalMoveZ(-40f, 1.5f);
        transform.DOLocalMoveY(15f, 1.5f).OnComplete(onSeatReached);
    }

    void onSeatReached()
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, 30f, p.Z);
        bodyAnimator?.Play("Sitting");
    }

    /// <summary>Drops from the seat back onto the ninja's place.</summary>
    public void jumpBack() => StartSequence(nameof(jumpBackDelayed), jumpBackDelayed());

    public IEnumerator jumpBackDelayed()
    {
        yield return Wait.Seconds(1f);
        isJumping = true;
        bodyAnimator?.Play("Fall");
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, p.Y, LandZ);
        transform.DOLocalMoveY(5f, 1.5f).SetEase(Ease.InSine).OnComplete(onLanded);
    }

    void onLanded()
    {
        bodyAnimator?.Play("Land");
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, LandY, p.Z);
    }

    /// <summary>A see-through body, coloured by its vertices.</summary>
    public void turnTransparent()
    {
        if (ninjaMaterial == null) return;
        ninjaMaterial.shader = ShaderKind.Unlit;
        ninjaMaterial.transparent = true;
    }

    /// <summary>The plain opaque lit body.</summary>
    public void turnNormal()
    {
        if (ninjaMaterial == null) return;
        ninjaMaterial.shader = ShaderKind.Lit;
        ninjaMaterial.transparent = false;
    }

    public void setIsJumping() { }
}
