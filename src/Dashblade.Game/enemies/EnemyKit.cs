using System.Numerics;
using System.Runtime.CompilerServices;
using Dashblade.Engine.Animation;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Persistence;
using Dashblade.Game.Player;

namespace Dashblade.Game.Enemies;

/// <summary>The enemy state flags, in the order they are always written.</summary>
public enum EnemyState { Idle = -1, Moving = 0, AboutToAttack = 1, Attacking = 2, Hit = 3, Blocking = 4, Dead = 5 }

/// <summary>Helpers every enemy kind shares: the six state flags, halting, the camera shake rule, blood,
/// sparks, souls and the dissolve set-up. Each enemy class keeps its own rules; these only do the
/// repeated mechanics the same way everywhere.</summary>
public static class EnemyKit
{
    public const string IsMoving = "isMoving", IsAboutToAttack = "isAboutToAttack", IsAttacking = "isAttacking",
        IsHit = "isHit", IsBlocking = "isBlocking", IsDead = "isDead", AttackAnimID = "attackAnimID";

    /// <summary>The six flags in their writing order.</summary>
    public static readonly string[] Flags = { IsMoving, IsAboutToAttack, IsAttacking, IsHit, IsBlocking, IsDead };

    /// <summary>Enters a state: all six flags written in order, only the named one true (idle: all false).</summary>
    public static void Enter(Animator? animator, EnemyState state)
    {
        if (animator == null) return;
        for (int i = 0; i < Flags.Length; i++) animator.SetBool(Flags[i], i == (int)state);
    }

    /// <summary>Zero velocity and angular velocity.</summary>
    public static void Halt(Rigidbody? body)
    {
        if (body == null) return;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    /// <summary>Camera shakes from enemy hits happen only at a time scale of exactly 1 (never in slow motion).</summary>
    public static void Shake(float duration, float amount)
    {
        if (Time.timeScale == 1f) CameraShake.Shake(duration, amount);
    }

    /// <summary>Normalise (from − to), then drop y without normalising again.</summary>
    public static Vector3 FlatDirection(Vector3 from, Vector3 to)
    {
        var d = Mathx.Normalize(from - to);
        d.Y = 0;
        return d;
    }

    /// <summary>The look rotation along v (world up); a zero vector keeps the current rotation.</summary>
    public static void Face(Transform t, Vector3 v)
    {
        if (v.LengthSquared() < 1e-10f) return;
        t.rotation = Mathx.LookRotation(v, Vector3.UnitY);
    }

    /// <summary>The Ninja behind a contact: the collider's object must carry it and be tagged "Player".</summary>
    public static Ninja? NinjaOf(Collider other)
    {
        var go = other.gameObject;
        if (!go.CompareTag("Player")) return null;
        return go.GetComponent<Ninja>();
    }

    public static bool BloodOff => DataManager.instance != null && DataManager.instance.loadDataBool("BloodOff");

    /// <summary>Blood spray at (x, height, z) with a random rotation, unless blood is switched off.</summary>
    public static void Blood(Prefab? prefab, Vector3 at, float height, Color color)
    {
        if (prefab == null || BloodOff) return;
        var go = ObjectPool.Spawn(prefab, new Vector3(at.X, height, at.Z), Rand.rotation);
        var ps = go.GetComponent<ParticleEmitter>() ?? go.GetComponentInChildren<ParticleEmitter>();
        if (ps != null) { ps.startColor = color; ps.time = 0; ps.Play(); }
    }

    /// <summary>Sparks half-way between the enemy and the ninja, at height 1.5, randomly turned.</summary>
    public static GameObject? Sparks(Prefab? prefab, Vector3 enemy, Vector3 ninja)
    {
        if (prefab == null) return null;
        var m = (enemy + ninja) * 0.5f;
        var go = ObjectPool.Spawn(prefab, new Vector3(m.X, 1.5f, m.Z), Rand.rotation);
        go.transform.localScale = Vector3.One; // a pooled burst may come back from a larger use
        var ps = go.GetComponent<ParticleEmitter>() ?? go.GetComponentInChildren<ParticleEmitter>();
        if (ps != null) { ps.time = 0; ps.Play(); }
        return go;
    }

    /// <summary>A soul at (x, 1.5, z) with the template's rotation, carrying a value.</summary>
    public static Effects.Souls? Soul(Prefab? prefab, Vector3 at, int value)
    {
        if (prefab == null) return null;
        var go = ObjectPool.Spawn(prefab, new Vector3(at.X, 1.5f, at.Z), Quaternion.Identity);
        var soul = go.GetComponent<Effects.Souls>();
        if (soul != null) soul.value = value;
        return soul;
    }

    // Each body part gets a dissolve copy of its own material once, kept beside its renderer, so a pooled
    // body dies again without new materials. Bodies built ahead get theirs at once (see PrepareDissolve).
    static readonly ConditionalWeakTable<MeshRenderer, Material> partCopies = new();

    /// <summary>The plain parts' dissolve copies made ahead (a body built with the scene), with the dissolve
    /// properties in place, so a first death in play makes nothing new.</summary>
    public static void PrepareDissolve(GameObject body)
    {
        var renderers = new List<MeshRenderer>();
        body.GetComponentsInChildren(renderers, true);
        for (int i = 0; i < renderers.Count; i++)
        {
            var own = renderers[i].sharedMaterial;
            if (own != null && !partCopies.TryGetValue(renderers[i], out _)) partCopies.Add(renderers[i], NewCopy(own));
        }
    }

    static Material NewCopy(Material own)
    {
        var m = new Material(own);
        m.SetColor("_DissolveEmissionColor", Color.black);
        m.SetFloat("_DissolveEmissionThickness", -0.05f);
        m.SetTexture("_DissolveTex", null);
        m.SetTextureOffset("_DissolveTex", Vector2.Zero);
        m.SetFloat("_DissolvePower", 0.65f);
        return m;
    }

    /// <summary>The parts a plain body's dissolve leaves alone.</summary>
    public static readonly string[] GlowOnly = { "FireMeshGlow" };
    static readonly int DissolvePowerId = Material.PropertyToID("_DissolvePower");

    static bool Kept(string name, string[] keep)
    {
        for (int i = 0; i < keep.Length; i++) if (keep[i] == name) return true;
        return false;
    }

    /// <summary>Swaps the dissolve shader onto every body part's own material, leaving alone every part whose
    /// object is named in <paramref name="keep"/> (fire, shields), so eyes, runes and weapon glow keep their
    /// colours while the body dissolves: the edge glow colour and thickness, the noise and a random offset of it
    /// on each. Every part reads its dissolve power from the body's <paramref name="power"/> (see <see cref="ApplyDissolve"/>).</summary>
    public static void BeginDissolve(List<MeshRenderer> renderers, ShaderKind shader, Texture2D? pattern, Color emission, string[] keep, SharedFloat power)
    {
        power.value = 0.65f;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (Kept(r.gameObject.name, keep)) continue;
            var own = r.sharedMaterial;
            if (own == null) continue;
            if (!partCopies.TryGetValue(r, out var m)) partCopies.Add(r, m = NewCopy(own));
            if (m != own)
            {
                // The part's look now (its colour may differ from the first death: a glow, a skin).
                m.color = own.color; m.emission = own.emission; m.mainTexture = own.mainTexture;
                m.mainTextureOffset = own.mainTextureOffset; m.mainTextureScale = own.mainTextureScale; m.transparent = own.transparent;
            }
            m.shader = shader;
            m.SetColor("_DissolveEmissionColor", emission);
            m.SetFloat("_DissolveEmissionThickness", -0.05f);
            m.SetTexture("_DissolveTex", pattern);
            m.SetTextureOffset("_DissolveTex", new Vector2(Rand.Range(1f, 10f), Rand.Range(1f, 10f)));
            m.ShareFloat(DissolvePowerId, power);
            r.material = m;
        }
    }

    /// <summary>Writes the dissolve power the dissolving parts read (one write for the whole body); true once it
    /// reads below 0.2 (gone).</summary>
    public static bool ApplyDissolve(SharedFloat power, float sliceAmount)
    {
        power.value = sliceAmount * 0.7833269f + 0.65f;
        return power.value < 0.2f;
    }

    public static void StopGlow(ParticleEmitter? glow)
    {
        if (glow != null && glow.isPlaying) glow.Stop();
    }

    /// <summary>The saved "SoundLevel" (1 when there is no store).</summary>
    public static float SoundLevel => DataManager.instance != null ? DataManager.instance.loadDataFloat("SoundLevel") : 1f;

    /// <summary>A kill by the ninja's dash: the round's combo and streak counters and the run's tally by kind.</summary>
    public static void CountDashKill(string kind)
    {
        var gm = Round.GameManager.instance;
        if (gm != null) { gm.killsDuringDash += 1; gm.killStreakCount += 1; gm.countKill(kind); }
        else Round.GameManager.totalKills++;
    }

    /// <summary>The body's parts and their own materials, noted once (the look a pooled body gets back).</summary>
    public static void CaptureLook(GameObject body, List<MeshRenderer> renderers, List<Material?> originals)
    {
        if (renderers.Count != 0) return;
        body.GetComponentsInChildren(renderers, true);
        originals.Clear();
        for (int i = 0; i < renderers.Count; i++) originals.Add(renderers[i].sharedMaterial);
    }

    /// <summary>A pooled body's parts shown again with their own materials.</summary>
    public static void RestoreLook(List<MeshRenderer> renderers, List<Material?> originals)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            renderers[i].enabled = true;
            if (i < originals.Count && renderers[i].sharedMaterial != originals[i]) renderers[i].material = originals[i];
        }
    }
}
