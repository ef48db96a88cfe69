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
    public readonly List<AnimStateMachine> stateMachines = new();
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

    /// <summary>Adds a sub-state machine: a named group of states entered through its entry, whose
    /// behaviours hear every entry from outside it.</summary>
    public AnimStateMachine AddStateMachine(string machineName)
    {
        var m = new AnimStateMachine(this, machineName);
        stateMachines.Add(m);
        return m;
    }

    /// <summary>True when any state or sub-state machine carries a behaviour.</summary>
    public bool HasBehaviours
    {
        get
        {
            foreach (var s in states) if (s.behaviours.Count > 0) return true;
            foreach (var m in stateMachines) if (m.behaviours.Count > 0) return true;
            return false;
        }
    }

    /// <summary>A transition taken from whatever state plays (not from inside the machine) into a sub-state machine.</summary>
    public AnimTransition FromAnyState(AnimStateMachine to)
    {
        var t = new AnimTransition(to);
        anyStateTransitions.Add(t);
        return t;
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
    /// <summary>Makers of the behaviours on this state (each animator makes its own).</summary>
    public readonly List<Func<StateMachineBehaviour>> behaviours = new();
    /// <summary>The sub-state machine this state belongs to, if any.</summary>
    public AnimStateMachine? machine { get; internal set; }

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

    /// <summary>A transition into a sub-state machine through its entry.</summary>
    public AnimTransition To(AnimStateMachine to)
    {
        var t = new AnimTransition(to);
        transitions.Add(t);
        return t;
    }

    public AnimState AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        behaviours.Add(static () => new T());
        return this;
    }

    public override string ToString() => name;
}

/// <summary>A sub-state machine: its states, its entry (transitions on parameters checked when it is entered,
/// else its first state) and the behaviours that hear it being entered.</summary>
public sealed class AnimStateMachine
{
    readonly AnimatorController controller;
    public readonly string name;
    public readonly List<AnimState> states = new();
    public readonly List<AnimTransition> entryTransitions = new();
    public readonly List<Func<StateMachineBehaviour>> behaviours = new();
    public AnimState? defaultState;

    internal AnimStateMachine(AnimatorController controller, string name) { this.controller = controller; this.name = name; }

    /// <summary>Adds a state to the controller inside this machine; the first one is the machine's default.</summary>
    public AnimState AddState(string stateName, float length, bool loop)
    {
        var s = controller.AddState(stateName, length, loop);
        s.machine = this;
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    /// <summary>An entry choice: when its conditions hold as the machine is entered, that state plays.</summary>
    public AnimTransition Entry(AnimState to)
    {
        var t = new AnimTransition(to);
        entryTransitions.Add(t);
        return t;
    }

    public AnimStateMachine AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        behaviours.Add(static () => new T());
        return this;
    }

    /// <summary>Adds a behaviour made by <paramref name="make"/> (once per animator).</summary>
    public AnimStateMachine AddBehaviour(Func<StateMachineBehaviour> make)
    {
        behaviours.Add(make);
        return this;
    }

    public override string ToString() => name;
}

public readonly record struct AnimEvent(float normalizedTime, string methodName);

/// <summary>A transition: all conditions must hold; an exit time (normalised) can be required too.</summary>
public sealed class AnimTransition
{
    public readonly AnimState to;
    /// <summary>Set when the transition enters a sub-state machine through its entry (then <see cref="to"/> is its default state).</summary>
    public readonly AnimStateMachine? toMachine;
    public readonly List<(string parameter, bool value)> boolConditions = new();
    public readonly List<(string parameter, int value)> intConditions = new();
    /// <summary>Take the transition only once normalised time reaches this (negative: any time).</summary>
    public float exitTime = -1f;
    /// <summary>For transitions from any state: may it restart the state that already plays.</summary>
    public bool canTransitionToSelf;

    public AnimTransition(AnimState to) { this.to = to; }
    public AnimTransition(AnimStateMachine to)
    {
        toMachine = to;
        this.to = to.defaultState ?? throw new InvalidOperationException($"state machine {to.name} has no state yet");
    }
    public AnimTransition When(string parameter, bool value) { boolConditions.Add((parameter, value)); return this; }
    public AnimTransition When(string parameter, int value) { intConditions.Add((parameter, value)); return this; }
    public AnimTransition AfterExitTime(float normalized) { exitTime = normalized; return this; }
}
