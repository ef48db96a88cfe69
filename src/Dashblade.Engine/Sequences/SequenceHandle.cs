namespace Dashblade.Engine.Sequences;

/// <summary>Stops one running sequence; stays valid (and harmless) after the sequence ended. A value, so
/// starting a sequence allocates no handle.</summary>
public readonly struct SequenceHandle
{
    internal readonly Sequencer.Seq? seq;
    internal readonly int generation;
    public string Name { get; }

    internal SequenceHandle(Sequencer.Seq s, int generation, string name) { seq = s; this.generation = generation; Name = name; }

    public bool IsRunning => seq != null && seq.generation == generation && !seq.dead;
    public void Stop() => Sequencer.Stop(this);
}
