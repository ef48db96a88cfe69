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

    string lastState = "";
    NinjaPose applied, blendFrom;
    float blendElapsed = 1f, currentBlend;
    float clock;
    Vector3 lastRootPosition;
    float windSpeed;

    /// <summary>The pose applied in the last frame (for tests and tools).</summary>
    public NinjaPose Current => applied;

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
        if (state != lastState)
        {
            blendFrom = applied;
            // Rising from a fall takes longer than a change of stance.
            currentBlend = lastState.StartsWith("Death", StringComparison.Ordinal) ? blendTime * 4f : blendTime;
            blendElapsed = lastState.Length == 0 ? currentBlend : 0f;
            lastState = state;
        }
        if (blendElapsed < currentBlend)
        {
            blendElapsed += dt;
            applied = NinjaPose.Lerp(blendFrom, target, currentBlend <= 0 ? 1f : blendElapsed / currentBlend);
        }
        else applied = target;
        Place(applied);
        Tails(dt);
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
