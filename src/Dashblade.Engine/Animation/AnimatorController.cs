namespace Dashblade.Engine.Animation;

/// <summary>A state machine defined in code: parameters (bool, int), states with a length, looping and
/// clip events, transitions on parameter conditions, and transitions from any state.</summary>
public sealed class AnimatorController
{
    public readonly string name;
    public readonly List<AnimState> states = new();
    public readonly Dictionary<string, bool> boolDefaults = new();
    public readonly Dictionary<string, int> intDefaults = new();
    public readonly List<AnimTransition> anyStateTransitions = new();
    public AnimState? defaultState;

    public AnimatorController(string name) { this.name = name; }

    public AnimatorController AddBool(string parameter, bool initial = false) { boolDefaults[parameter] = initial; return this; }
    public AnimatorController AddInt(string parameter, int initial = 0) { intDefaults[parameter] = initial; return this; }

    /// <summary>Adds a state; the first one added is the default.</summary>
    public AnimState AddState(string stateName, float length, bool loop)
    {
        var s = new AnimState(stateName, length, loop);
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    public AnimState? Find(string stateName)
    {
        foreach (var s in states) if (s.name == stateName) return s;
        return null;
    }

    /// <summary>A transition taken from whatever state plays (not into itself) when its conditions hold.</summary>
    public AnimTransition FromAnyState(AnimState to)
    {
        var t = new AnimTransition(to);
        anyStateTransitions.Add(t);
        return t;
    }
}

public sealed class AnimState
{
    public readonly string name;
    /// <summary>Seconds for normalised time to go from 0 to 1 at speed 1.</summary>
    public float length;
    public bool loop;
    /// <summary>State-local speed factor.</summary>
    public float speed = 1f;
    public readonly List<AnimEvent> events = new();
    public readonly List<AnimTransition> transitions = new();

    public AnimState(string name, float length, bool loop) { this.name = name; this.length = MathF.Max(1e-4f, length); this.loop = loop; }

    /// <summary>Calls a method by name on the object's behaviours when normalised time passes a point (each loop).</summary>
    public AnimState AddEvent(float normalizedTime, string methodName)
    {
        events.Add(new AnimEvent(normalizedTime, methodName));
        return this;
    }

    public AnimTransition To(AnimState to)
    {
        var t = new AnimTransition(to);
        transitions.Add(t);
        return t;
    }

    public override string ToString() => name;
}

public readonly record struct AnimEvent(float normalizedTime, string methodName);

/// <summary>A transition: all conditions must hold; an exit time (normalised) can be required too.</summary>
public sealed class AnimTransition
{
    public readonly AnimState to;
    public readonly List<(string parameter, bool value)> boolConditions = new();
    public readonly List<(string parameter, int value)> intConditions = new();
    /// <summary>Take the transition only once normalised time reaches this (negative: any time).</summary>
    public float exitTime = -1f;
    /// <summary>For transitions from any state: may it restart the state that already plays.</summary>
    public bool canTransitionToSelf;

    public AnimTransition(AnimState to) { this.to = to; }
    public AnimTransition When(string parameter, bool value) { boolConditions.Add((parameter, value)); return this; }
    public AnimTransition When(string parameter, int value) { intConditions.Add((parameter, value)); return this; }
    public AnimTransition AfterExitTime(float normalized) { exitTime = normalized; return this; }
}
