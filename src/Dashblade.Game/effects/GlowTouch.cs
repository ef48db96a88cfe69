using System.Collections;
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Sequences;

namespace Dashblade.Game.Effects;

/// <summary>The glowing marker where the player touches the floor. A tap's marker shrinks away by itself;
/// the one following a held finger stays until the ninja asks it to go.</summary>
public sealed class GlowTouch : Behaviour
{
    /// <summary>Set by the ninja on the marker that follows a held finger.</summary>
    public bool doNotAutoDestroy;

    protected override void Start() => StartSequence(nameof(WaitSomeTime), WaitSomeTime(0.3f));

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
        GameObject.Destroy(gameObject);
    }
}
