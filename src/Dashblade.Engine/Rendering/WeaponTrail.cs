using System.Numerics;
using Dashblade.Engine.Core;

namespace Dashblade.Engine.Rendering;

/// <summary>A ribbon behind a blade: records the blade's base and tip every frame while emitting; old
/// points fade out over <see cref="lifetime"/> seconds.</summary>
public sealed class WeaponTrail : Behaviour
{
    public struct Point { public Vector3 a, b; public float age; }
    public Color color = Color.white;
    public float lifetime = 0.18f;
    /// <summary>Local points on the blade (base and tip) the ribbon follows.</summary>
    public Vector3 localBase, localTip = new(0, 0, 1);
    public bool emitting;
    float fadeOut = -1f, fadeTime;
    public readonly List<Point> points = new(64);
    public float alpha = 1f;

    public void Activate() { emitting = true; fadeOut = -1f; alpha = 1f; }
    public void Deactivate() { emitting = false; points.Clear(); fadeOut = -1f; }
    /// <summary>Stops adding points and lets the ribbon fade over the given time.</summary>
    public void StopSmoothly(float seconds) { emitting = false; fadeTime = MathF.Max(0.01f, seconds); fadeOut = fadeTime; }
    public void SetColor(Color c) => color = c;

    protected override void LateUpdate()
    {
        float dt = Time.unscaledDeltaTime;
        // Points are kept oldest first, so the expired ones are a prefix: drop them in one go.
        int expired = 0;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i]; p.age += dt; points[i] = p;
            if (p.age > lifetime) expired = i + 1;
        }
        if (expired > 0) points.RemoveRange(0, expired);
        if (fadeOut > 0) { fadeOut -= dt; alpha = MathF.Max(0, fadeOut / fadeTime); if (fadeOut <= 0) points.Clear(); }
        if (emitting && points.Count < points.Capacity)
            points.Add(new Point { a = transform.TransformPoint(localBase), b = transform.TransformPoint(localTip), age = 0 });
    }

    protected internal override void OnAttached() { base.OnAttached(); RenderRegistry.trails.Add(this); }
    protected internal override void OnDetached() { base.OnDetached(); RenderRegistry.trails.Remove(this); }
}
