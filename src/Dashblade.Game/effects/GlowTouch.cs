using System.Collections;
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
        StartSequence(nameof(WaitSomeTime), WaitSomeTime(0.3f));
    }

    public void DestroyTouch() => StartSequence(nameof(ScaleOverTime), ScaleOverTime(0.1f, 0f));

    public IEnumerator WaitSomeTime(float time)
    {
        yield return Wait.Seconds(time);
        if (!doNotAutoDestroy) StartSequence(nameof(ScaleOverTime), ScaleOverTime(0.1f, 0f));
    }

    public IEnumerator ScaleOverTime(float time, float scaleDownTo)
    {
        Vector3 originalScale = transform.localScale;
        var destinationScale = new Vector3(scaleDownTo, scaleDownTo, scaleDownTo);
        float currentTime = 0f;
        while (currentTime <= time)
        {
            transform.localScale = Vector3.Lerp(originalScale, destinationScale, currentTime / time);
            currentTime += Time.deltaTime;
            yield return null;
        }
        transform.localScale = destinationScale;
        ObjectPool.Return(gameObject);
    }
}
