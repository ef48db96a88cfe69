using Dashblade.Engine.Core;

namespace Dashblade.Game.Enemies;

/// <summary>Shakes the level camera. (Placeholder surface.)</summary>
public sealed class CameraShake : Behaviour
{
    public static void Shake(float duration, float amount) { }
}
