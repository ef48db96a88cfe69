using System.Collections;
using Dashblade.Engine.Core;
using Dashblade.Engine.Sequences;

namespace Dashblade.Game.Effects;

/// <summary>On a one-shot effect: destroys its object a fixed time after it starts.</summary>
public sealed class BloodAutoDestroy : Behaviour
{
    /// <summary>Seconds after which the object is destroyed.</summary>
    public float waitTime = 2f;

    protected override void Start() => StartSequence(nameof(waitForSomeTime), waitForSomeTime(waitTime));

    IEnumerator waitForSomeTime(float seconds)
    {
        yield return Wait.Seconds(seconds);
        GameObject.Destroy(gameObject);
    }
}
