using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;

namespace Dashblade.Game.Enemies;

/// <summary>The floor mark of an exploding enemy's remains: the circle in which they hurt. While the fuse
/// burns it pulses faintly and quickens; once the remains have blown it glows steadily until they are gone.
/// Without it the remains read as a harmless corpse, and a dash through them was the commonest first death.</summary>
public sealed class BlastZone : Behaviour
{
    /// <summary>Radius of the harm round the remains, world units (the enemy's blast check).</summary>
    public const float Radius = 2.5f;
    /// <summary>Seconds from the kill to the blast (the fuse of the explode sequence).</summary>
    const float Fuse = 2f;

    public MeleeEnemy? enemy;
    public SpriteRenderer? mark;
    float sinceDeath;

    protected override void Update()
    {
        if (enemy == null || mark == null) return;
        var a = enemy.bodyAnimator;
        bool dead = a != null && a.GetBool(EnemyKit.IsDead);
        // Only a death that lights the fuse: the end-of-trial kill and the plain damage death never blow.
        bool fuse = dead && enemy.explodeAfterDeath && !enemy.autoKillActivated && !enemy.explodeCheck && enemy.health <= 0;
        if (!dead) sinceDeath = 0;
        else if (Time.timeScale > 0f) sinceDeath += Time.deltaTime;

        float alpha;
        if (enemy.explodeCheck) alpha = 0.55f + 0.15f * MathF.Sin(Time.time * 6f);
        else if (fuse)
        {
            float k = Math.Clamp(sinceDeath / Fuse, 0f, 1f);
            float rate = 6f + 18f * k;
            alpha = (0.12f + 0.33f * k) * (0.65f + 0.35f * MathF.Sin(sinceDeath * rate));
        }
        else alpha = 0f;

        mark.enabled = alpha > 0.01f;
        if (!mark.enabled) return;
        var c = mark.color;
        mark.color = new Color(c.r, c.g, c.b, alpha);
        // Flat on the floor under the body, whatever the body's pose.
        var p = enemy.transform.position;
        mark.transform.position = new Vector3(p.X, 0.04f, p.Z);
    }

    /// <summary>Adds the mark under an exploding enemy's body.</summary>
    public static void AddTo(MeleeEnemy enemy, Color tint)
    {
        var go = new GameObject("BlastZoneMark");
        go.transform.SetParent(enemy.transform, false);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.texture = Texture;
        sprite.color = new Color(tint.r, tint.g, tint.b, 0f);
        sprite.size = new Vector2(Radius * 2f / RingAt, Radius * 2f / RingAt);
        sprite.facing = SpriteFacing.FlatOnFloor;
        sprite.additive = true;
        sprite.enabled = false;
        var zone = enemy.gameObject.AddComponent<BlastZone>();
        zone.enemy = enemy;
        zone.mark = sprite;
    }

    /// <summary>Where the bright edge sits in the texture (fraction of its half width).</summary>
    const float RingAt = 0.92f;
    static Texture2D? texture;

    /// <summary>A bright edge at the harm's reach over a haze that thickens towards it.</summary>
    static Texture2D Texture
    {
        get
        {
            if (texture != null) return texture;
            const int n = 128;
            var tex = new Texture2D(n, n, "blast.zone") { repeat = false };
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                    float r = MathF.Sqrt(u * u + v * v);
                    float band = (r - RingAt) / 0.035f;
                    float edge = MathF.Exp(-band * band);
                    float haze = r < RingAt ? 0.18f + 0.32f * (r / RingAt) * (r / RingAt) : 0f;
                    float a = Math.Clamp(edge + haze, 0f, 1f);
                    if (r > 0.99f) a = 0f;
                    tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
                }
            tex.MarkChanged();
            return texture = tex;
        }
    }
}
