using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Sequences;

namespace Dashblade.Game.Effects;

/// <summary>The glowing marker where the player touches the floor. A tap's marker shrinks away by itself;
/// the one following a held finger stays until the ninja asks it to go. A marker the pool made goes back to
/// the pool when it has shrunk (taps then allocate nothing); any other copy is destroyed.</summary>
public sealed class GlowTouch : Behaviour, IPoolable
{
    /// <summary>Set by the ninja on the marker that follows a held finger.</summary>
    public bool doNotAutoDestroy;

    Vector3 templateScale;
    bool pendingStart = true;

    protected override void Awake() => templateScale = transform.localScale;

    public void OnSpawned()
    {
        if (pendingStart) return; // fresh from the template: Start begins it
        transform.localScale = templateScale;
        doNotAutoDestroy = false;
        pendingStart = true;
    }

    // A copy handed out again begins in its next frame, as a fresh copy would in its Start.
    protected override void Start() => BeginIfPending();
    protected override void Update() => BeginIfPending();

    void BeginIfPending()
    {
        if (!pendingStart) return;
        pendingStart = false;
        var pause = Pause.Take();
        pause.touch = this; pause.time = 0.3f;
        StartSequence(PauseName, pause);
    }

    public void DestroyTouch() => StartSequence(ShrinkName, Shrink.Of(this, 0.1f, 0f));

    // Sequence names (others stop or ask after them by name).
    const string PauseName = "WaitSomeTime", ShrinkName = "ScaleOverTime";

    // The marker's steps are pooled routines, not iterator methods: a tap then allocates nothing.

    /// <summary>Waits, then shrinks the marker away unless it follows a held finger.</summary>
    sealed class Pause : Routine<Pause>
    {
        public GlowTouch touch = null!;
        public float time;

        protected override object? Step()
        {
            if (at == 0) { at = 1; return Wait.Seconds(time); }
            if (!touch.doNotAutoDestroy) touch.StartSequence(ShrinkName, Shrink.Of(touch, 0.1f, 0f));
            return End;
        }

        protected override void Clear() => touch = null!;
    }

    /// <summary>Scales from where the marker is to a size over a time (a frame at a time), then hands it back.</summary>
    sealed class Shrink : Routine<Shrink>
    {
        GlowTouch touch = null!;
        float time, to, elapsed;
        Vector3 from;

        public static Shrink Of(GlowTouch touch, float time, float to)
        {
            var s = Take();
            s.touch = touch; s.time = time; s.to = to;
            return s;
        }

        protected override object? Step()
        {
            var tr = touch.transform;
            if (at == 0) { at = 1; from = tr.localScale; elapsed = 0f; }
            if (ScaleStep(tr, from, new Vector3(to, to, to), time, ref elapsed)) return null;
            ObjectPool.Return(touch.gameObject);
            return End;
        }

        protected override void Clear() => touch = null!;
    }
}
