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

    NinjaPoseBlend blend;
    float clock;

    protected override void Start() => Apply(0f);
    protected override void LateUpdate() => Apply(Time.deltaTime);

    void Apply(float dt)
    {
        if (rig == null) return;
        clock += dt;
        string state = animator?.currentStateName ?? "";
        var target = MenuNinjaPoses.Evaluate(state, animator?.normalizedTime ?? 0f, clock);
        rig.Place(blend.Step(state, target, dt, blendTime));
        // The headband tails hang and sway a little in the night air.
        float sway = MathF.Sin(clock * 1.7f) * 6f;
        rig.tailL.localRotation = Mathx.Euler(-62f + sway, -14f, 0);
        rig.tailR.localRotation = Mathx.Euler(-62f - sway * 0.8f, 14f, 0);
    }
}
