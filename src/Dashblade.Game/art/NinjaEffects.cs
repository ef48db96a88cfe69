using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Player;

namespace Dashblade.Game.Art;

/// <summary>The ninja's effects: the dash streak, the blood spray template and the flames of a burn death.</summary>
public static class NinjaEffects
{
    public const string StreakName = "ModularLightJumpPS";

    /// <summary>The dash streak: a burst of bright, fast streaks flowing back along the dash line from its far end.</summary>
    public static GameObject BuildStreak()
    {
        var go = new GameObject(StreakName);
        var ps = go.AddComponent<ParticleEmitter>();
        ps.look = ParticleLook.Streak;
        ps.shape = EmitShape.Cone;
        ps.coneAngle = 4f;
        ps.shapeRadius = 0.3f;
        ps.direction = Vector3.UnitZ;
        ps.loop = false;
        ps.duration = 0.12f;
        ps.rate = 120f;
        ps.burst = 18;
        ps.maxParticles = 48;
        ps.startLifetime = 0.22f;
        ps.startLifetimeRandom = 0.1f;
        ps.startSpeed = 26f;
        ps.startSpeedRandom = 16f;
        ps.drag = 5f;
        ps.startSize = 0.22f;
        ps.startSizeRandom = 0.1f;
        ps.endSizeFactor = 0.3f;
        ps.startColor = new Color(0.92f, 0.97f, 1f, 0.95f);
        ps.endColor = new Color(0.6f, 0.8f, 1f, 0f);
        ps.worldSpace = true;
        return go;
    }

    /// <summary>The blood spray thrown when the ninja is hit (a pooled copy; the ninja sets its colour and plays it).</summary>
    public static readonly Prefab BloodSpray = new("NinjaBloodSpray", () =>
    {
        var go = new GameObject("NinjaBloodSpray") { tag = "Particle" };
        var ps = go.AddComponent<ParticleEmitter>();
        ps.look = ParticleLook.Blood;
        ps.shape = EmitShape.Sphere;
        ps.shapeRadius = 0.2f;
        ps.loop = false;
        ps.duration = 0.1f;
        ps.rate = 0f;
        ps.burst = 36;
        ps.maxParticles = 60;
        ps.startLifetime = 0.9f;
        ps.startLifetimeRandom = 0.3f;
        ps.startSpeed = 5.5f;
        ps.startSpeedRandom = 3f;
        ps.startSize = 0.16f;
        ps.startSizeRandom = 0.08f;
        ps.gravity = new Vector3(0, -18f, 0);
        ps.startColor = NinjaArt.Blood;
        ps.endColor = NinjaArt.Blood.WithAlpha(0.6f);
        ps.collideWithFloor = true;
        ps.worldSpace = true;
        go.AddComponent<Effects.ParticleAutoDestroyPool>();
        return go;
    });

    /// <summary>Flames over the body (a burn death); hidden until shown.</summary>
    public static GameObject BuildFlames(Transform parent)
    {
        var go = new GameObject("FireParticles");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0, 0.2f, 0);
        var ps = go.AddComponent<ParticleEmitter>();
        ps.look = ParticleLook.Fire;
        ps.shape = EmitShape.Column;
        ps.shapeRadius = 0.45f;
        ps.direction = Vector3.UnitY;
        ps.playOnAwake = true;
        ps.loop = true;
        ps.rate = 60f;
        ps.maxParticles = 120;
        ps.startLifetime = 0.7f;
        ps.startLifetimeRandom = 0.3f;
        ps.startSpeed = 1.8f;
        ps.startSpeedRandom = 0.8f;
        ps.startSize = 0.45f;
        ps.startSizeRandom = 0.2f;
        ps.endSizeFactor = 0.2f;
        ps.startColor = Color.Hex("#FF9A2E");
        ps.endColor = Color.Hex("#FF3B1F").WithAlpha(0f);
        ps.worldSpace = true;
        go.SetActive(false);
        return go;
    }
}
