using System.Numerics;
using Dashblade.Engine.Animation;
using Dashblade.Engine.Core;
using Dashblade.Engine.Physics;
using Dashblade.Game.Art;

namespace Dashblade.Game.Player;

/// <summary>Places the ninja's parts every frame from the animator's current state and normalised time,
/// blending briefly from the previous pose when the state changes; the headband tails trail in the wind
/// of the ninja's motion.</summary>
public sealed class NinjaPoseDriver : Behaviour
{
    public NinjaRig? rig;
    public Animator? animator;
    /// <summary>Seconds a change of state blends over.</summary>
    public float blendTime = 0.1f;

    NinjaPoseBlend blend;
    float clock;
    Vector3 lastRootPosition;
    float windSpeed;

    /// <summary>The pose applied in the last frame (for tests and tools).</summary>
    public NinjaPose Current => blend.Applied;

    protected override void Start()
    {
        animator ??= gameObject.GetComponent<Animator>();
        lastRootPosition = transform.position;
        Apply(0f);
    }

    protected override void LateUpdate() => Apply(Time.deltaTime);

    void Apply(float dt)
    {
        if (rig == null) return;
        clock += dt;
        string state = animator?.currentStateName ?? "";
        float nt = animator?.normalizedTime ?? 0f;
        var target = NinjaPoses.Evaluate(state, nt, clock);
        rig.Place(blend.Step(state, target, dt, blendTime));
        Tails(dt);
    }

    /// <summary>The tails hang down at rest and stream out behind, fluttering, as the ninja speeds up.</summary>
    void Tails(float dt)
    {
        var r = rig!;
        var pos = transform.position;
        float speed = dt > 0 ? Vector3.Distance(pos, lastRootPosition) / dt : 0f;
        lastRootPosition = pos;
        windSpeed = Mathx.Lerp(windSpeed, speed, dt * 10f);
        float lift = Mathx.Clamp01(windSpeed / 12f);
        float flutter = MathF.Sin(clock * (8f + 20f * lift)) * (4f + 10f * lift);
        float droop = -65f + 62f * lift;
        r.tailL.localRotation = Mathx.Euler(droop + flutter, -14f - 6f * lift, 0);
        r.tailR.localRotation = Mathx.Euler(droop - flutter * 0.8f, 14f + 6f * lift, 0);
    }
}
