using System.Collections;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Sequences;

namespace Dashblade.Engine.Core;

/// <summary>Base of every game behaviour. The world calls the virtual callbacks in the frame order
/// of <see cref="World.Step"/>; sequences and delayed calls belong to the behaviour and stop with it.</summary>
public abstract class Behaviour : Component
{
    protected Behaviour() { asBehaviour = this; }

    bool _enabled = true;
    internal bool awoken, started, destroyed;
    internal int worldIndex = -1;
    /// <summary>Entries of the sequencer's running list owned by this behaviour (dead ones not yet taken out too).</summary>
    internal int sequencesRunning;
    // Places in the world's lists of fixed-step, frame and late callers (-1: not listed).
    internal int fixedIndex = -1, updateIndex = -1, lateIndex = -1;
    /// <summary>The callbacks its type overrides (World.Has...), so callers skip the ones it lacks.</summary>
    internal int callbackKinds;
    /// <summary>Started, enabled, active in the tree and not destroyed (nor its object): exactly when the frame
    /// may call it, kept beside it in the world's caller lists.</summary>
    internal bool MayRun => started && _enabled && gameObject.activeInTree && !gameObject.destroyed && !destroyed;

    /// <summary>A disabled behaviour gets no frame, fixed-step or late callbacks; its sequences still run.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.MayRunChanged(this);
            if (awoken && gameObject.activeInHierarchy) { if (value) OnEnable(); else OnDisable(); }
        }
    }

    /// <summary>True when the behaviour is enabled and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && gameObject.activeInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnDestroy() { }

    // The world calls the callbacks through these, so games override them as plain protected methods.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallOnCollisionStay(Collision collision) => OnCollisionStay(collision);
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallOnDestroy() => OnDestroy();

    // ---- timed sequences ----

    /// <summary>Starts an iterator as a sequence under a name; it runs at once up to its first wait.</summary>
    public SequenceHandle StartSequence(string name, IEnumerator routine) => Sequencer.Start(this, name, routine);
    /// <summary>Starts a sequence named after nothing in particular (it can still be stopped by its handle).</summary>
    public SequenceHandle StartSequence(IEnumerator routine) => Sequencer.Start(this, "", routine);
    /// <summary>Stops every running sequence of this behaviour started under this name.</summary>
    public void StopSequence(string name) => Sequencer.Stop(this, name);
    public void StopSequence(SequenceHandle? handle) { if (handle is { } h) Sequencer.Stop(h); }
    /// <summary>Stops every sequence of this behaviour (others' stay).</summary>
    public void StopAllSequences() => Sequencer.StopAll(this);
    public bool IsSequenceRunning(string name) => Sequencer.IsRunning(this, name);

    // ---- delayed calls by method name ----

    /// <summary>Calls the parameterless method of this name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Invoker.Add(this, methodName, delay, -1f);
    /// <summary>Calls the method after a delay, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Invoker.Add(this, methodName, delay, repeatRate);
    public void CancelInvoke() => Invoker.Cancel(this, null);
    public void CancelInvoke(string methodName) => Invoker.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Invoker.IsInvoking(this, methodName);

    internal override void LiveStateChanged() => World.MayRunChanged(this);
    protected internal override void OnAttached() => World.RegisterBehaviour(this);
    protected internal override void OnDetached() => World.UnregisterBehaviour(this);
}
