using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Sequences;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Enemies;

/// <summary>Shakes the view when enemies are hit, clash or die. Sits on the level camera's object (its
/// local position is free for the shake) and is reached through <see cref="Shake"/>.</summary>
public sealed class CameraShake : Behaviour
{
    Vector3 _originalPos;
    static CameraShake? _instance;

    bool shaking;
    float endTime;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Shakes the camera for <paramref name="duration"/> seconds of game time by up to
    /// <paramref name="amount"/> world units. A running shake is replaced; the rest position stays the one
    /// from before the first of overlapping shakes. Ignored while no camera carries the behaviour.</summary>
    public static void Shake(float duration, float amount)
    {
        var s = _instance;
        if (s == null || s.gameObject.isDestroyed) return;
        // Shake off in the settings: the shake still runs its course (same random draws), by nothing.
        if (!PlayerSettings.Current.cameraShake) amount = 0f;
        if (s.shaking)
        {
            s.StopSequence(ShakeName);
            s.transform.localPosition = s._originalPos;
            s.shaking = false;
        }
        s.StartSequence(ShakeName, Shaking.Of(s, duration, amount));
    }

    const string ShakeName = "cShake";

    /// <summary>A random offset every frame until the time is up, then back to rest. A pooled routine, not an
    /// iterator method: hits shake the camera many times a minute.</summary>
    sealed class Shaking : Routine<Shaking>
    {
        CameraShake s = null!;
        float duration, amount;

        public static Shaking Of(CameraShake s, float duration, float amount)
        {
            var r = Take();
            r.s = s; r.duration = duration; r.amount = amount;
            return r;
        }

        protected override object? Step()
        {
            var tr = s.transform;
            if (at == 0)
            {
                at = 1;
                s._originalPos = tr.localPosition;
                s.endTime = Time.time + duration;
                s.shaking = true;
            }
            if (Time.time < s.endTime)
            {
                tr.localPosition = s._originalPos + Rand.insideUnitSphere * amount;
                return null;
            }
            tr.localPosition = s._originalPos;
            s.shaking = false;
            return End;
        }

        protected override void Clear() => s = null!;
    }

    protected override void OnDisable()
    {
        // A camera switched off mid-shake loses its sequence; put it back at rest.
        if (!shaking) return;
        transform.localPosition = _originalPos;
        shaking = false;
    }

    /// <summary>The run ended (host disposed): no shake behaviour is left.</summary>
    internal static void Forget() => _instance = null;
}
