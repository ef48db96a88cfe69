using Dashblade.Engine.Core;

namespace Dashblade.Engine.Animation;

/// <summary>What the animator reports of its current state on layer 0.</summary>
public readonly struct AnimatorStateInfo
{
    public readonly string name;
    /// <summary>Grows past 1 for a state that does not loop; wraps into the loop count for one that does (1.5 is halfway through the second loop).</summary>
    public readonly float normalizedTime;
    public readonly float length;
    public readonly bool loop;
    public AnimatorStateInfo(string name, float normalizedTime, float length, bool loop) { this.name = name; this.normalizedTime = normalizedTime; this.length = length; this.loop = loop; }
    public bool IsName(string stateName) => name == stateName;
}

/// <summary>Plays an <see cref="AnimatorController"/>: parameters, the current state and its normalised time,
/// clip events and transitions, advanced once per frame after the late frame callbacks. Poses are the
/// game's: a character's pose code reads <see cref="currentStateName"/> and <see cref="normalizedTime"/>.</summary>
public sealed class Animator : Component
{
    AnimatorController? _controller;
    public float speed = 1f;
    public bool enabled = true;
    /// <summary>Advance with unscaled time (menus in a paused game).</summary>
    public bool unscaledTime;
    internal readonly Dictionary<string, bool> bools = new();
    internal readonly Dictionary<string, int> ints = new();
    internal AnimState? current;
    internal float stateTime;
    /// <summary>The state played before the current one, and how long ago the switch was (for pose blending).</summary>
    public string previousStateName { get; internal set; } = "";
    public float timeInState => stateTime;

    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            _controller = value;
            bools.Clear(); ints.Clear();
            if (value == null) { current = null; return; }
            foreach (var kv in value.boolDefaults) bools[kv.Key] = kv.Value;
            foreach (var kv in value.intDefaults) ints[kv.Key] = kv.Value;
            current = value.defaultState; stateTime = 0;
        }
    }

    public void SetBool(string parameter, bool value) { bools[parameter] = value; }
    public bool GetBool(string parameter) => bools.TryGetValue(parameter, out var v) && v;
    public void SetInteger(string parameter, int value) { ints[parameter] = value; }
    public int GetInteger(string parameter) => ints.TryGetValue(parameter, out var v) ? v : 0;

    /// <summary>Jumps to a state by name, restarting it at a normalised time (0 by default).</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var s = _controller?.Find(stateName);
        if (s == null) { Log.Write($"Animator {gameObject.name}: no state {stateName}"); return; }
        previousStateName = current?.name ?? "";
        current = s;
        stateTime = normalizedTime * s.length;
    }

    public string currentStateName => current?.name ?? "";
    public float normalizedTime => current == null ? 0f : stateTime / current.length;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        current == null ? default : new AnimatorStateInfo(current.name, stateTime / current.length, current.length, current.loop);

    protected internal override void OnAttached() => AnimatorSystem.Register(this);
    protected internal override void OnDetached() => AnimatorSystem.Unregister(this);
}
