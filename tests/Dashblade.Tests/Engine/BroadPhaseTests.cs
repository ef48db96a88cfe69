/*
 * Drives small headless physics scenes one fixed step at a time while PhysicsWorld.checkPairs is
 * on. No assertion here looks at the pairs themselves. That comparison is left to the physics
 * world, and the tests read its running counters to prove that the checks ran and that contacts
 * happened. One test changes everything at random from a seed, partly from inside the step through
 * Meddler. The other counts how often the statics' grid is built. Scenes must be made after the
 * host and inside Checked, which restores the shared flag.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Physics;

namespace Dashblade.Tests.Engine;

/// <summary>The broad phase keeps the statics' grid between steps; its pairs, and their order (which orders the
/// contact callbacks), must stay those of a grid of every live collider built afresh, whatever changes.</summary>
public class BroadPhaseTests
{
    /// <summary>Changes the scene from inside the step: makes a static where it meets a trigger, now and then
    /// destroys what it met, and makes or destroys statics in its fixed step (before the physics step).</summary>
    sealed class Meddler : Behaviour
    {
        /// <summary>
        /// A fallback seed; the test replaces it with one per body, so that the Meddlers do not all
        /// draw the same numbers.
        /// </summary>
        public Random rng = new(1);
        /// <summary>
        /// Statics made by this Meddler, oldest first. They stay out of the test's own list, so the
        /// random changes there never pick them.
        /// </summary>
        public List<Collider> made = new();
        protected override void OnTriggerEnter(Collider other)
        {
            // One call in three makes a static. The second draw happens only when the first fails,
            // so a bodiless collider is destroyed in 2/3 * 1/6, or one call in nine.
            if (rng.Next(3) == 0) made.Add(StaticAt(rng, other.transform.position + new Vector3(0.5f, 0, 0)));
            else if (rng.Next(6) == 0 && other.attachedRigidbody == null) GameObject.Destroy(other.gameObject);
        }
        protected override void FixedUpdate()
        {
            // The new static sits right on the moving body, so it can matter in the very step that
            // follows. Otherwise the oldest one goes, with a chance of one in twenty.
            if (rng.Next(20) == 0) made.Add(StaticAt(rng, transform.position));
            else if (made.Count > 0 && rng.Next(20) == 0) { GameObject.Destroy(made[0].gameObject); made.RemoveAt(0); }
        }
    }

    static Collider StaticAt(Random rng, Vector3 at)
    {
        // Layers 0 to 2 are the same three that the test later switches against each other, so
        // those switches affect these colliders.
        var go = new GameObject("s") { layer = rng.Next(3) };
        go.transform.position = at;
        Collider c;
        // Boxes come out 0.5 to 6.5 wide and 0.5 to 3.5 deep, spheres 0.3 to 2.3 in radius, so the
        // sizes in the grid differ widely.
        if (rng.Next(2) == 0) { var b = go.AddComponent<BoxCollider>(); b.size = new Vector3(0.5f + rng.NextSingle() * 6f, 2f, 0.5f + rng.NextSingle() * 3f); c = b; }
        else { var s = go.AddComponent<SphereCollider>(); s.radius = 0.3f + rng.NextSingle() * 2f; c = s; }
        c.isTrigger = rng.Next(4) == 0;
        return c;
    }

    /// <summary>
    /// x and z fall in -15 to 15 and y in 0 to 2, well inside the 60 by 60 floor.
    /// </summary>
    static Vector3 Anywhere(Random rng) => new(rng.NextSingle() * 30f - 15f, rng.NextSingle() * 2f, rng.NextSingle() * 30f - 15f);

    /// <summary>Frames of exactly one fixed step each.</summary>
    static void Steps(GameHost host, int n) { for (int i = 0; i < n; i++) host.Step(Time.FixedStep); }

    /// <summary>
    /// The flag is static, so it is put back in a finally block. A failed assertion in the body
    /// would otherwise leave the checks on for later tests.
    /// </summary>
    static void Checked(Action body)
    {
        bool was = PhysicsWorld.checkPairs;
        PhysicsWorld.checkPairs = true;
        try { body(); } finally { PhysicsWorld.checkPairs = was; }
    }

    /// <summary>
    /// Each seed gives one long random run. The draws come from shared generators in a fixed order,
    /// so adding or removing a single draw changes everything after it, including the counts
    /// asserted at the end.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void PairsAndTheirOrderMatchAFullRebuildWhileEverythingChanges(int seed)
    {
        Checked(() =>
        {
            using var host = GameHost.Headless();
            var rng = new Random(seed);
            var statics = new List<Collider>();
            var bodies = new List<Rigidbody>();
            // The floor and a long wall span many cells (the large ones).
            var floor = new GameObject("floor").AddComponent<BoxCollider>();
            // One unit thick and centred at -0.5, so its top face lies at y = 0.
            floor.size = new Vector3(60, 1, 60); floor.center = new Vector3(0, -0.5f, 0);
            var wall = new GameObject("wall").AddComponent<BoxCollider>();
            wall.size = new Vector3(40, 3, 1); wall.transform.position = new Vector3(0, 1, 9);
            for (int i = 0; i < 40; i++) statics.Add(StaticAt(rng, Anywhere(rng)));
            // Statics under a plain object that moves now and then (their transforms change through the parent).
            var mount = new GameObject("mount");
            for (int i = 0; i < 4; i++) statics[i].transform.SetParent(mount.transform);
            for (int i = 0; i < 14; i++)
            {
                var go = new GameObject("b" + i) { layer = rng.Next(3) };
                go.transform.position = Anywhere(rng);
                var body = go.AddComponent<Rigidbody>();
                // Bodies 0, 5 and 10 start kinematic; the random changes may flip any of them
                // later.
                body.isKinematic = i % 5 == 0;
                body.velocity = new Vector3(rng.NextSingle() * 8f - 4f, 0, rng.NextSingle() * 8f - 4f);
                var cap = go.AddComponent<CapsuleCollider>();
                cap.radius = 0.5f; cap.height = 2f; cap.center = Vector3.UnitY;
                // A reach trigger on a child (one body's parts never pair), some of them large.
                var reach = new GameObject("reach" + i);
                reach.transform.SetParent(go.transform, false);
                var s = reach.AddComponent<SphereCollider>();
                s.isTrigger = true; s.radius = i == 3 ? 12f : 1.5f;
                // Bodies 1, 5, 9 and 13 get a Meddler. With seed 2 their generators start from
                // 201, 205, 209 and 213.
                if (i % 4 == 1) go.AddComponent<Meddler>().rng = new Random(seed * 100 + i);
                bodies.Add(body);
            }
            // The counters are static and keep running across tests, so only their growth from
            // here on means anything.
            int checks = PhysicsWorld.PairChecks, blockerChecks = PhysicsWorld.BlockerChecks, touched = 0;
            for (int step = 0; step < 1200; step++)
            {
                var s = statics[rng.Next(statics.Count)];
                var b = bodies[rng.Next(bodies.Count)];
                // Cases 0 to 14 have one chance in 18 each; 15, 16 and 17 fall to the default, so
                // one step in six sets a new velocity.
                switch (rng.Next(18))
                {
                    case 0: s.transform.position += new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f) * 3f; break;
                    case 1: if (s is BoxCollider box) box.size *= 1.2f; else ((SphereCollider)s).radius *= 0.9f; break;
                    case 2: s.isTrigger = !s.isTrigger; break;
                    case 3: s.gameObject.layer = rng.Next(3); break;
                    case 4: s.enabled = !s.enabled; break;
                    case 5: s.gameObject.SetActive(!s.gameObject.activeSelf); break;
                    case 6:
                        // A static goes in one of four such draws, and only while more than ten
                        // are left; otherwise one is added, so the list tends to grow.
                        if (rng.Next(4) == 0 && statics.Count > 10) { GameObject.Destroy(s.gameObject); statics.Remove(s); }
                        else statics.Add(StaticAt(rng, Anywhere(rng)));
                        break;
                    case 7: // a static gets a body, or a body goes: the collider changes sides
                        var own = s.gameObject.GetComponent<Rigidbody>();
                        if (own == null) s.gameObject.AddComponent<Rigidbody>().isKinematic = rng.Next(2) == 0;
                        else GameObject.Destroy(own);
                        break;
                    // A static without a parent goes under a body and so joins it; one that has a
                    // parent, the mount included, comes out to the top level.
                    case 8: s.transform.SetParent(s.transform.parent == null ? b.transform : null); break;
                    case 9: b.gameObject.SetActive(!b.gameObject.activeSelf); break;
                    case 10: b.isKinematic = !b.isKinematic; break;
                    case 11: Layers.IgnoreLayerCollision(rng.Next(3), rng.Next(3), rng.Next(2) == 0); break;
                    case 12: b.transform.position = Anywhere(rng); break;
                    case 13: mount.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle()); break;
                    case 14: s.center = new Vector3(0, rng.NextSingle(), 0); break;
                    // Now and then a dash fast enough to move in stages (pushed out of the blockers on the way).
                    default: b.velocity = new Vector3(rng.NextSingle() * 8f - 4f, 0, rng.NextSingle() * 8f - 4f) * (rng.Next(3) == 0 ? 10f : 1f); break;
                }
                Steps(host, 1);
                if (PhysicsWorld.ContactCount > 0) touched++;
            }
            // These three keep the test from passing emptily: at least one pair check per step,
            // over 100 blocker checks, and contacts in more than half of the 1200 steps.
            Assert.True(PhysicsWorld.PairChecks - checks >= 1200);
            Assert.True(PhysicsWorld.BlockerChecks - blockerChecks > 100, $"only {PhysicsWorld.BlockerChecks - blockerChecks} steps with kept blockers");
            Assert.True(touched > 600, $"only {touched} steps with contacts");
        });
    }

    /// <summary>
    /// Counts grid builds around single changes. The mover has the only Rigidbody, so whatever it
    /// does must leave the count alone.
    /// </summary>
    [Fact]
    public void TheStaticsGridIsKeptWhileOnlyBodiesMoveAndBuiltAgainWhenAStaticChanges()
    {
        Checked(() =>
        {
            using var host = GameHost.Headless();
            var rng = new Random(5);
            var statics = new List<Collider>();
            for (int i = 0; i < 20; i++) statics.Add(StaticAt(rng, Anywhere(rng)));
            var go = new GameObject("mover");
            var body = go.AddComponent<Rigidbody>();
            go.AddComponent<SphereCollider>().radius = 1f;
            body.velocity = new Vector3(3, 0, 2);
            Steps(host, 1);

            // Read after the first step, so that the build for the new scene is not counted.
            int builds = BroadPhase.StaticBuilds;
            Steps(host, 60);
            Assert.Equal(builds, BroadPhase.StaticBuilds);

            statics[4].transform.position += Vector3.One;
            Steps(host, 1);
            Assert.Equal(builds + 1, BroadPhase.StaticBuilds);
            statics[7].enabled = false;
            Steps(host, 1);
            Assert.Equal(builds + 2, BroadPhase.StaticBuilds);
            statics[9].isTrigger = !statics[9].isTrigger;
            // Thirty steps after one change still add just one build, so a change must be used up
            // by the step that sees it and not cause a build on each later step.
            Steps(host, 30);
            Assert.Equal(builds + 3, BroadPhase.StaticBuilds);
        });
    }
}
