using System.Numerics;
using Dashblade.Engine.Core;

namespace Dashblade.Game.Menu;

/// <summary>Turns its object about the vertical axis, so the moonlight drifts slowly over the room.</summary>
public sealed class LightRotate : Behaviour
{
    public float degreesPerSecond = 10f;

    protected override void Update() => transform.Rotate(new Vector3(0f, degreesPerSecond * Time.deltaTime, 0f), true);
}
