namespace Dashblade.Engine.Tweening;

/// <summary>Tweens and intervals played one after another (Append) or together with the last appended (Join).</summary>
public sealed class TweenSequence : Tween
{
    public TweenSequence Append(Tween t) { return this; }
    public TweenSequence Join(Tween t) { return this; }
    public TweenSequence Insert(float atTime, Tween t) { return this; }
    public TweenSequence AppendInterval(float seconds) { return this; }
    public TweenSequence AppendCallback(Action a) { return this; }
    public TweenSequence PrependInterval(float seconds) { return this; }
}
