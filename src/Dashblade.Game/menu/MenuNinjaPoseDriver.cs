using System.Numerics;
using Dashblade.Engine.Animation;
using Dashblade.Engine.Core;
using Dashblade.Game.Art;

namespace Dashblade.Game.Menu;

/// <summary>Places the menu ninja's parts every frame from its animator's state, blending briefly when the
/// state changes.</summary>
public sealed class MenuNinjaPoseDriver : Behaviour
{
    public NinjaRig? rig;
    public Animator? animator;
    public float blendTime = 0.12f;

    string lastState = "";
    NinjaPose applied, blendFrom;
    float blendElapsed = 1f, clock;

    protected override void Start() => Apply(0f);
    protected override void LateUpdate() => Apply(Time.deltaTime);

    void Apply(float dt)
    {
        if (rig == null) return;
        clock += dt;
        string state = animator?.currentStateName ?? "";
        var target = MenuNinjaPoses.Evaluate(state, animator?.normalizedTime ?? 0f, clock);
        if (state != lastState)
        {
            blendFrom = applied;
            blendElapsed = lastState.Length == 0 ? blendTime : 0f;
            lastState = state;
        }
        if (blendElapsed < blendTime)
        {
            blendElapsed += dt;
            applied = NinjaPose.Lerp(blendFrom, target, blendElapsed / blendTime);
        }
        else applied = target;
        Place(applied);
    }

    void Place(in NinjaPose p)
    {
        var r = rig!;
        var q = Mathx.Euler(p.rootEuler);
        var pivot = new Vector3(0, p.pivotY, 0);
        r.model.localPosition = p.rootOffset + pivot - Vector3.Transform(pivot, q);
        r.model.localRotation = q;
        r.hips.localRotation = Mathx.Euler(p.hips);
        r.torso.localRotation = Mathx.Euler(p.torso);
        r.head.localRotation = Mathx.Euler(p.head);
        r.armL.localRotation = Mathx.Euler(p.armL);
        r.foreL.localRotation = Mathx.Euler(p.foreL);
        r.handL.localRotation = Mathx.Euler(p.handL);
        r.armR.localRotation = Mathx.Euler(p.armR);
        r.foreR.localRotation = Mathx.Euler(p.foreR);
        r.handR.localRotation = Mathx.Euler(p.handR);
        r.legL.localRotation = Mathx.Euler(p.legL);
        r.shinL.localRotation = Mathx.Euler(p.shinL);
        r.legR.localRotation = Mathx.Euler(p.legR);
        r.shinR.localRotation = Mathx.Euler(p.shinR);
        // The headband tails hang and sway a little in the night air.
        float sway = MathF.Sin(clock * 1.7f) * 6f;
        r.tailL.localRotation = Mathx.Euler(-62f + sway, -14f, 0);
        r.tailR.localRotation = Mathx.Euler(-62f - sway * 0.8f, 14f, 0);
    }
}
