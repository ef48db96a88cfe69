namespace Dashblade.Engine.Particles;

/// <summary>Advances every particle emitter once per frame.</summary>
public static class ParticleSystemRunner
{
    internal static void Update(float scaledDt) { }
    internal static void Clear() { }
}
