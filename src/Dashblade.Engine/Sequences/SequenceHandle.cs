namespace Dashblade.Engine.Sequences;

/// <summary>Stops one running sequence; stays valid (and harmless) after the sequence ended.</summary>
public sealed class SequenceHandle
{
    internal Sequencer.Seq? seq;
    internal int generation;
    public string Name { get; internal set; } = "";
    public bool IsRunning => seq != null && seq.generation == generation && !seq.dead;
    public void Stop() => Sequencer.Stop(this);
}
