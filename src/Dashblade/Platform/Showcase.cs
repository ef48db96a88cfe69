/*
 * Fills the arena with sample objects when an environment variable asks for it, so that rendering
 * can be judged by eye. AddIfAsked builds the whole scene in one pass, and the new objects are not
 * handed back to the caller. From then on their components keep the picture moving: Spin turns the
 * blade so its trail has a path to draw, looping emitters keep producing particles, and HoldGlitch
 * rewrites the camera effect. A second call would put a second set on the same spots, since
 * nothing here checks for an earlier one.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Art;

namespace Dashblade.Desktop.Platform;

/// <summary>DASHBLADE_SHOWCASE=1: every kind of drawable on the arena at once (dissolve steps, orbs, a
/// spinning blade with its trail, each particle look, 3D text, sprites), so a developer can check the
/// renderer by eye. DASHBLADE_SHOWCASE_GLITCH=0..1 holds the camera glitch at that progress.</summary>
static class Showcase
{
    public static void AddIfAsked()
    {
        // Only the exact text "1" passes; unset, "0" or "true" adds nothing. The glitch variable
        // is read further down, so it has no effect without this one.
        if (Environment.GetEnvironmentVariable("DASHBLADE_SHOWCASE") != "1") return;
        var ember = new Color(1f, 0.55f, 0.15f, 1f);
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject("ShowDissolve");
            go.transform.position = new Vector3(-9f + i * 1.6f, 0.03f, 5f);
            // Each object needs its own material because the dissolve power differs: 1, 0.72, 0.44
            // and 0.16 for i = 0 to 3.
            var m = new Material(ShaderKind.Dissolve, Color.Hex("#C9BFA8"), "showDissolve");
            m.SetFloat("_DissolvePower", 1f - i * 0.28f);
            m.SetColor("_DissolveEmissionColor", ember);
            m.SetFloat("_DissolveEmissionThickness", 0.08f);
            go.AddComponent(new MeshRenderer(ArenaArt.StandIn, m));
            go.AddComponent<BlobShadow>();
        }
        // The three orbs share this mesh; only their materials differ, with fills of 0.05, 0.5 and
        // 0.95 to show nearly empty, half and nearly full.
        var orbMesh = new MeshBuilder().Sphere(0.8f, 8, 12, Color.white, Matrix4x4.Identity).ToMesh("showOrb");
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("ShowOrb");
            go.transform.position = new Vector3(4f + i * 2f, 1.2f, 5f);
            var m = new Material(ShaderKind.Orb, Color.Hex("#F2C14E"), "showOrb") { emission = 1f };
            m.SetColor("_EmptyColor", new Color(0.2f, 0.18f, 0.25f, 1f));
            m.SetFloat("_Fill", i * 0.45f + 0.05f);
            go.AddComponent(new MeshRenderer(orbMesh, m));
        }
        var ringGo = new GameObject("ShowRing");
        ringGo.transform.position = new Vector3(0, 0.02f, -6f);
        var ringMat = RoundArt.OrbMaterial(1);
        ringMat.SetFloat("_Fill", 0.4f);
        ringGo.AddComponent(new MeshRenderer(RoundArt.OrbRing, ringMat));

        var blade = new GameObject("ShowBlade");
        blade.transform.position = new Vector3(-6f, 1f, -4f);
        // The box is shifted by 0.8, half its 1.6 length, so the blade reaches out from the
        // object's origin and sweeps round it when turned. The trail's tip at 1.6 matches the far
        // end; change the two together.
        blade.AddComponent(new MeshRenderer(new MeshBuilder().Box(new Vector3(0.08f, 0.04f, 1.6f), Color.Hex("#D8DDE6"), MeshBuilder.At(new Vector3(0, 0, 0.8f))).ToMesh("showBlade"),
            new Material(ShaderKind.Lit, Color.white, "showBlade")));
        var trail = blade.AddComponent<WeaponTrail>();
        trail.localBase = new Vector3(0, 0, 0.3f); trail.localTip = new Vector3(0, 0, 1.6f);
        trail.color = new Color(0.85f, 0.9f, 1f, 0.8f);
        trail.lifetime = 0.25f;
        trail.Activate();
        blade.AddComponent<Spin>();

        // Taken from the enum, so a look added there appears here too, 3 further along x, with the
        // fallback colour below.
        var looks = (ParticleLook[])Enum.GetValues(typeof(ParticleLook));
        for (int i = 0; i < looks.Length; i++)
        {
            var go = new GameObject("ShowParticles");
            go.transform.position = new Vector3(-9f + i * 3f, 0.5f, -9f);
            var e = go.AddComponent<ParticleEmitter>();
            e.look = looks[i];
            // At 40 a second living 0.8 s, about 32 particles are alive at once, well under the
            // cap of 120.
            e.loop = true; e.rate = 40; e.maxParticles = 120; e.startLifetime = 0.8f; e.startSpeed = 2.5f;
            e.startSize = looks[i] == ParticleLook.Smoke ? 0.9f : 0.35f;
            e.startColor = looks[i] switch
            {
                ParticleLook.Blood => new Color(0.6f, 0.05f, 0.05f, 1f),
                ParticleLook.Smoke => new Color(0.3f, 0.3f, 0.35f, 0.6f),
                ParticleLook.Fire => new Color(1f, 0.5f, 0.15f, 1f),
                ParticleLook.Beam => RoundArt.BeamRed,
                _ => new Color(0.75f, 0.9f, 1f, 1f),
            };
            e.gravity = looks[i] == ParticleLook.Blood ? new Vector3(0, -9f, 0) : Vector3.Zero;
            e.Play();
        }
        var text = new GameObject("ShowText");
        text.transform.position = new Vector3(6f, 2.5f, -3f);
        var tm = text.AddComponent<TextMesh>();
        tm.text = "+1"; tm.characterSize = 1.2f; tm.color = Color.Hex("#BFE8FF");
        var spr = new GameObject("ShowSprite");
        spr.transform.position = new Vector3(9f, 1.5f, -3f);
        var sr = spr.AddComponent<SpriteRenderer>();
        sr.additive = true; sr.size = new Vector2(2.5f, 2.5f); sr.color = new Color(0.55f, 1f, 0.47f, 0.9f);

        // The invariant culture makes "0.5" parse alike on every system. Unset or unreadable text
        // creates no holder, leaving the camera alone, while a number outside the range is
        // clamped, so "3" holds 1.
        if (float.TryParse(Environment.GetEnvironmentVariable("DASHBLADE_SHOWCASE_GLITCH"), System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out float g))
            new GameObject("ShowGlitch").AddComponent<HoldGlitch>().progress = Mathx.Clamp01(g);
    }

    /// <summary>Holds the camera glitch at a progress every frame (the round's own transition resets it).</summary>
    sealed class HoldGlitch : Behaviour
    {
        public float progress;
        protected override void LateUpdate()
        {
            // Looked up every frame, so a camera that appears late or is replaced still gets the
            // effect; the component is added only when the camera has none.
            var cam = Camera.main;
            if (cam == null) return;
            var glitch = cam.gameObject.GetComponent<CameraGlitch>() ?? cam.gameObject.AddComponent<CameraGlitch>();
            glitch.progress = progress;
            glitch.strength = 1f;
        }
    }

    sealed class Spin : Behaviour
    {
        /// <summary>
        /// Scaling by the frame time keeps the speed independent of frame rate: a step of 9 at 60
        /// frames a second, 18 at 30.
        /// </summary>
        protected override void Update() => transform.Rotate(new Vector3(0, 540f * Time.deltaTime, 0));
    }
}
