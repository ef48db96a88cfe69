/*
 * Tests contacts, body motion and spatial queries of the physics world. Helpers place bodies and
 * static colliders, Steps advances the current host by whole fixed steps of 0.02 s, and ContactLog
 * turns callbacks into strings that carry the step number, so that both order and timing can be
 * compared. The first step of a test is number 1. Contact tests place or move shapes, step, and
 * read the logs, while query tests mostly call Physics directly without stepping and so also
 * require that shapes are up to date between steps. Expected distances follow from the sizes and
 * positions set in each test.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.Sequences;

namespace Dashblade.Tests.Engine;

public class PhysicsTests
{
    /// <summary>Writes every contact callback it gets as "Enter:other@step".</summary>
    sealed class ContactLog : Behaviour
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Called after the entry is logged, so the log keeps the contact even when the hook throws
        /// or destroys something.
        /// </summary>
        public Action<Collider>? onEnter;
        /// <summary>
        /// Reads the step counter at the moment of the callback, so an entry shows when it was
        /// delivered.
        /// </summary>
        string At(string what, string other) => $"{what}:{other}@{Time.fixedStepCount}";
        protected override void OnTriggerEnter(Collider other) { log.Add(At("Enter", other.name)); onEnter?.Invoke(other); }
        protected override void OnTriggerStay(Collider other) => log.Add(At("Stay", other.name));
        protected override void OnTriggerExit(Collider other) => log.Add(At("Exit", other.name));
        protected override void OnCollisionEnter(Collision c) => log.Add(At("CollisionEnter", c.collider.name));
        /// <summary>
        /// Collision exits are not logged. Tests see the end of such a contact as a stay count that
        /// stops growing.
        /// </summary>
        protected override void OnCollisionStay(Collision c) => log.Add(At("CollisionStay", c.collider.name));
        /// <summary>
        /// The colon makes the whole word match, so a prefix never counts a longer callback name.
        /// </summary>
        public int Count(string prefix) => log.Count(l => l.StartsWith(prefix + ":"));
    }

    /// <summary>
    /// Makes an object whose collider belongs to a body on the same object. Tests that want gravity
    /// or a frozen axis set it on the returned body.
    /// </summary>
    static (GameObject go, Rigidbody body, T col) Body<T>(string name, Vector3 at, bool trigger = false) where T : Collider, new()
    {
        var go = new GameObject(name) { tag = "Untagged" };
        go.transform.position = at;
        var body = go.AddComponent<Rigidbody>();
        var col = go.AddComponent<T>();
        col.isTrigger = trigger;
        return (go, body, col);
    }

    /// <summary>
    /// A box without a body, which makes it static: it meets bodies but not other static colliders.
    /// </summary>
    static BoxCollider Box(string name, Vector3 at, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        return b;
    }

    /// <summary>
    /// The sphere counterpart of Box, static until a body is added to it or to a parent.
    /// </summary>
    static SphereCollider Sphere(string name, Vector3 at, float radius, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        return s;
    }

    /// <summary>Frames of exactly one fixed step each.</summary>
    static void Steps(int n) { for (int i = 0; i < n; i++) GameHost.Current!.Step(Time.FixedStep); }

    [Fact]
    public void TriggerEntersOnceStaysOnLaterStepsAndExits()
    {
        using var host = GameHost.Headless();
        var (mover, body, _) = Body<CapsuleCollider>("mover", new Vector3(-3, 1, 0));
        var log = mover.AddComponent<ContactLog>();
        var zone = Sphere("zone", new Vector3(0, 1, 0), 1f, trigger: true);
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        body.velocity = new Vector3(5, 0, 0); // 0.1 per step: overlaps for x in (-1.5, 1.5)
        // 60 steps of 0.1 carry the mover from x = -3 to about 3, clear of the zone on the far
        // side.
        Steps(60);

        var kinds = log.log.Select(l => l.Split(':')[0]).ToList();
        int enter = kinds.IndexOf("Enter");
        Assert.Equal(1, log.Count("Enter"));
        Assert.Equal(1, log.Count("Exit"));
        Assert.True(enter >= 0 && kinds.LastIndexOf("Exit") == kinds.Count - 1);
        // Skips everything up to Enter and leaves out the final Exit. With Enter at index 0 in a
        // list of 31, these are the 29 entries between.
        Assert.All(kinds.Skip(enter + 1).Take(kinds.Count - enter - 2), k => Assert.Equal("Stay", k));
        // An overlap 3 units long at 0.1 per step lasts about 30 steps, the first of which is the
        // Enter. The range leaves room at the edges.
        Assert.InRange(log.Count("Stay"), 26, 31);
        // Enter and the first stay never share a step.
        int enterStep = int.Parse(log.log[enter].Split('@')[1]);
        int stayStep = int.Parse(log.log[enter + 1].Split('@')[1]);
        Assert.Equal(enterStep + 1, stayStep);
        // The trigger's side hears the same story.
        Assert.Equal(log.log.Select(l => l.Replace("zone", "x")), zoneLog.log.Select(l => l.Replace("mover", "x")));
    }

    [Fact]
    public void TheGridFindsEveryTouchingPairOnceWhereverTheyLie()
    {
        // The fixed seed gives the same layout on each run, so a failure can be repeated.
        using var host = GameHost.Headless(seed: 3);
        // Small and huge spheres across cell borders, far from the origin too.
        var spheres = new List<SphereCollider>();
        var logs = new List<ContactLog>();
        for (int i = 0; i < 80; i++)
        {
            // Every tenth sphere, 8 of the 80, forms a second cluster far from the origin.
            var at = new Vector3(Rand.Range(-30f, 30f), Rand.Range(-2f, 2f), Rand.Range(-30f, 30f)) + (i % 10 == 0 ? new Vector3(-5000, 0, 7000) : Vector3.Zero);
            var (go, _, s) = Body<SphereCollider>("s" + i, at, trigger: true);
            // Indices 0, 17, 34, 51 and 68 get a radius of 25 and so reach across many smaller
            // spheres.
            s.radius = i % 17 == 0 ? 25f : Rand.Range(0.2f, 3f);
            spheres.Add(s);
            logs.Add(go.AddComponent<ContactLog>());
        }
        Steps(1);
        // Compares the logs with a brute-force check of the pairs. Both orders of a pair are
        // visited, so each side's log is checked.
        for (int i = 0; i < spheres.Count; i++)
            for (int j = 0; j < spheres.Count; j++)
            {
                if (i == j) continue;
                // Centre distance minus both radii, negative when they overlap. Distance 4 with
                // radii 2.5 and 2 gives -0.5, so exactly one Enter is expected.
                float gap = Vector3.Distance(spheres[i].transform.position, spheres[j].transform.position) - spheres[i].radius - spheres[j].radius;
                if (MathF.Abs(gap) < 1e-3f) continue; // too close to call
                // The whole string is compared, so s1 is not confused with s10, and an Enter
                // delivered twice fails as well.
                int enters = logs[i].log.Count(l => l == $"Enter:s{j}@1");
                Assert.Equal(gap < 0 ? 1 : 0, enters);
            }
    }

    [Fact]
    public void StaticPairsAndIgnoredLayersNeverTouch()
    {
        using var host = GameHost.Headless();
        // Both spheres and the body below share one centre, so only the rules on bodies and layers
        // can keep them apart.
        var a = Sphere("a", Vector3.Zero, 1f, trigger: true);
        var b = Sphere("b", Vector3.Zero, 1f);
        var la = a.gameObject.AddComponent<ContactLog>();
        var (mover, _, _) = Body<SphereCollider>("m", Vector3.Zero);
        mover.layer = 9;
        var lm = mover.AddComponent<ContactLog>();
        Layers.IgnoreLayerCollision(0, 9);
        Steps(3);
        Assert.Empty(la.log); // a and b have no body; the body's layer ignores theirs
        Assert.Empty(lm.log);
        // Allowing the pair again must be enough to start the contact, although nothing has moved.
        Layers.IgnoreLayerCollision(0, 9, false);
        Steps(1);
        // Only the trigger a gives an Enter. The solid b is heard as a CollisionEnter, which this
        // count leaves out.
        Assert.Equal(1, lm.Count("Enter"));
    }

    [Fact]
    public void BodyIsPushedOutOfAWallAndHearsCollisionEnterThenStay()
    {
        using var host = GameHost.Headless();
        // The wall spans x 4 to 6, so a capsule of radius 0.5 has to stop with its centre at 3.5.
        var wall = Box("wall", new Vector3(5, 1, 0), new Vector3(2, 4, 10));
        wall.tag = "Wall";
        var (mover, body, cap) = Body<CapsuleCollider>("ninja", new Vector3(0, 1, 0));
        cap.radius = 0.5f; cap.height = 2f;
        var log = mover.AddComponent<ContactLog>();
        var wallLog = wall.gameObject.AddComponent<ContactLog>();
        // The wall takes the velocity away, so it is set anew before each step. At 0.2 per step
        // the wall is reached after about 18 steps, which leaves some 22 for the stays counted
        // below.
        for (int i = 0; i < 40; i++) { body.velocity = new Vector3(10, 0, 0); Steps(1); }

        // Stopped at the wall's face (x = 4) minus the radius, never inside it.
        Assert.InRange(mover.transform.position.X, 3.45f, 3.51f);
        Assert.Equal(1, log.Count("CollisionEnter"));
        Assert.True(log.Count("CollisionStay") > 20);
        Assert.StartsWith("CollisionEnter:wall", log.log[0]);
        Assert.Equal(1, wallLog.Count("CollisionEnter"));
        // Two solid colliders must not raise the trigger callbacks.
        Assert.Equal(0, log.Count("Enter"));

        // Leaning on the wall without pushing keeps the one contact going.
        int stays = log.Count("CollisionStay");
        body.velocity = Vector3.Zero;
        Steps(10);
        Assert.Equal(1, log.Count("CollisionEnter"));
        Assert.Equal(stays + 10, log.Count("CollisionStay"));
        // Walking away ends it; coming back begins a new one.
        body.velocity = new Vector3(-10, 0, 0);
        Steps(5);
        // Taken after five steps of 0.2, when the body is clear of the wall, so that a last stay
        // on the way out does not matter. From here the count must stand still.
        int staysAway = log.Count("CollisionStay");
        Steps(5);
        Assert.Equal(staysAway, log.Count("CollisionStay"));
        // The body is at most about 2 units off, and 20 steps cover up to 4, so it is sure to meet
        // the wall again.
        for (int i = 0; i < 20; i++) { body.velocity = new Vector3(10, 0, 0); Steps(1); }
        Assert.Equal(2, log.Count("CollisionEnter"));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(45f, 0f)]
    [InlineData(30f, 0.4f)]
    public void BodiesComeToRestOnTheFaceOfATurnedWall(float wallYaw, float startZ)
    {
        using var host = GameHost.Headless();
        var wall = Box("wall", Vector3.Zero, new Vector3(1, 4, 12));
        wall.transform.eulerAngles = new Vector3(0, wallYaw, 0);
        var (go, body, sphere) = Body<SphereCollider>("ball", new Vector3(-4, 0, startZ));
        sphere.radius = 0.5f;
        body.freezePositionY = true;
        // At 0.12 per step this is 7.2 units of travel, more than the way to the wall, so the body
        // presses on it for the remaining steps.
        for (int i = 0; i < 60; i++) { body.velocity = new Vector3(6, 0, 0); Steps(1); }
        // Distance from the wall's mid-plane is half its thickness plus the radius: resting on the face, not in it.
        var p = go.transform.position;
        // The box is 1 thick along its own right axis, so that axis is the normal of the large
        // face. Resting means 0.5 + 0.5 = 1 from the middle.
        float offPlane = MathF.Abs(Vector3.Dot(p - wall.transform.position, wall.transform.right));
        Assert.InRange(offPlane, 0.99f, 1.02f);
        Assert.Equal(0f, p.Y);
        // What is left of the velocity slides along the face (nothing points into the wall).
        Assert.True(Vector3.Dot(body.velocity, -wall.transform.right) < 1e-3f);
    }

    [Theory]
    [InlineData(60f, 1f)]
    [InlineData(150f, 0.3f)]
    [InlineData(400f, 1f)]
    public void AFastBodyStopsAtAThinWallInsteadOfPassingThrough(float speed, float thickness)
    {
        using var host = GameHost.Headless();
        // The wall is 400 wide because the body also drifts sideways. At speed 400 that is 1.6 per
        // step, or 16 over the test, and the body must not get round the end.
        Box("wall", new Vector3(0, 1, 6), new Vector3(400, 3, thickness));
        var (go, body, cap) = Body<CapsuleCollider>("ninja", new Vector3(0, 0.03f, 0));
        // Raising the centre by 1 puts the foot of the capsule at the object's origin.
        cap.radius = 0.5f; cap.height = 2f; cap.center = new Vector3(0, 1, 0);
        body.freezePositionY = true;
        var log = go.AddComponent<ContactLog>();
        // One step covers 3 units at speed 150 and 8 at speed 400. Looking only at where the body
        // ends up would find it beyond the wall, so the path between has to be tested.
        for (int i = 0; i < 10; i++) { body.velocity = new Vector3(0.2f, 0, 1) * speed; Steps(1); }
        float face = 6 - thickness / 2;
        // The centre rests one radius, 0.5, in front of the face.
        Assert.InRange(go.transform.position.Z, face - 0.52f, face - 0.48f);
        Assert.Equal(0.03f, go.transform.position.Y);
        Assert.True(go.transform.position.X > 1f); // the sideways part of the motion slides on
        Assert.StartsWith("CollisionEnter:wall", log.log[0]);
        Assert.Equal(1, log.Count("CollisionEnter"));
    }

    [Fact]
    public void KinematicBodiesAreNeitherMovedNorPushed()
    {
        using var host = GameHost.Headless();
        Box("wall", new Vector3(0, 1, 0), new Vector3(4, 4, 4));
        // Starts inside the wall, which spans x -2 to 2. With the velocity and gravity set below,
        // the body has three reasons to move and must follow none.
        var (go, body, _) = Body<SphereCollider>("k", new Vector3(0.5f, 1, 0));
        body.isKinematic = true;
        body.velocity = new Vector3(3, 0, 0);
        body.useGravity = true;
        Steps(10);
        Assert.Equal(new Vector3(0.5f, 1, 0), go.transform.position);
    }

    [Fact]
    public void DragGravityFreezeAndAngularVelocityShapeTheMotion()
    {
        using var host = GameHost.Headless();
        var (a, ab, _) = Body<SphereCollider>("a", Vector3.Zero);
        ab.useGravity = true;
        var (b, bb, _) = Body<SphereCollider>("b", new Vector3(10, 0, 0));
        // Gravity and an upward velocity both act on the frozen axis, and Y must still be exactly
        // 0 at the end.
        bb.useGravity = true; bb.freezePositionY = true; bb.velocity = new Vector3(0, 5, 4); bb.drag = 5f;
        var (c, cb, _) = Body<SphereCollider>("c", new Vector3(20, 0, 0));
        cb.angularVelocity = new Vector3(0, MathF.PI, 0); // half a turn a second
        // Angular drag would slow the spin and leave the body short of half a turn.
        cb.angularDrag = 0;
        Steps(50);

        Assert.InRange(a.transform.position.Y, -5.2f, -4.7f);     // about g t^2 / 2 after 1 s
        Assert.Equal(0f, b.transform.position.Y);
        // With drag 5 a speed of 4 dies away over about 4 / 5 = 0.8 units, and after 1 s about 4 *
        // e^-5 = 0.03 of it is left.
        Assert.InRange(b.transform.position.Z, 0.5f, 1.0f);       // drag bleeds the speed off
        Assert.InRange(bb.velocity.Z, 0f, 0.05f);
        // After half a turn forward points along -Z, so the dot product is -1 and the sum is 0.
        Assert.InRange(MathF.Abs(Vector3.Dot(c.transform.forward, Vector3.UnitZ) + 1f), 0f, 1e-3f);
        // Has to stop the spin as well, since the direction is compared exactly after five more
        // steps.
        cb.ZeroVelocity();
        var f = c.transform.forward;
        Steps(5);
        Assert.Equal(f, c.transform.forward);
    }

    [Fact]
    public void GrowingARadiusOrMovingACapsuleCentreChangesContacts()
    {
        using var host = GameHost.Headless();
        var (go, _, cap) = Body<CapsuleCollider>("enemy", new Vector3(0, 0, 0), trigger: true);
        cap.center = new Vector3(0, 1, 0); cap.radius = 0.5f; cap.height = 2f;
        var log = go.AddComponent<ContactLog>();
        // The centres are 2 apart and the radii add up to 1, so nothing touches in the first two
        // steps.
        var target = Sphere("target", new Vector3(0, 1, 2), 0.5f);
        Steps(2);
        Assert.Empty(log.log);

        // Brings the capsule's axis within 0.8 of the target, under the summed radii of 1. The
        // object itself does not move, so the change of centre alone must be noticed.
        cap.center = new Vector3(0, 1, 1.2f); // a lunge pushes the collider forwards
        Steps(1);
        Assert.Equal("Enter:target@3", log.log.Single());
        cap.center = new Vector3(0, 1, 0);
        Steps(1);
        Assert.Equal("Exit:target@4", log.log.Last());

        // 1.6 + 0.5 = 2.1 reaches over the distance of 2.
        target.radius = 1.6f;
        Steps(1);
        Assert.Equal("Enter:target@5", log.log.Last());
        target.radius = 0.5f;
        Steps(1);
        Assert.Equal("Exit:target@6", log.log.Last());
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    public void ContactsEndWhenOneSideGoesAway(string how)
    {
        using var host = GameHost.Headless();
        var (go, _, _) = Body<SphereCollider>("ninja", Vector3.Zero);
        var log = go.AddComponent<ContactLog>();
        var enemy = Sphere("enemy", Vector3.Zero, 1f, trigger: true);
        var enemyLog = enemy.gameObject.AddComponent<ContactLog>();
        Steps(2);
        Assert.Equal(new[] { "Enter:enemy@1", "Stay:enemy@2" }, log.log);

        // Each way of going away happens between steps, and the other side must hear the exit on
        // the very next one.
        if (how == "destroy") GameObject.Destroy(enemy.gameObject);
        else if (how == "disable") enemy.enabled = false;
        else enemy.gameObject.SetActive(false);
        Steps(3);

        Assert.Equal("Exit:enemy@3", log.log.Last());
        Assert.Equal(1, log.Count("Exit"));
        // A disabled collider's own object still hears the exit; a destroyed or inactive one hears nothing more.
        Assert.Equal(how == "disable" ? 1 : 0, enemyLog.Count("Exit"));
        // Delivering an exit for something that is gone must not raise a fault.
        Assert.Equal(0, World.FaultCount);
    }

    [Fact]
    public void CallbacksMayDestroyObjectsAndChangeCollidersMidStep()
    {
        using var host = GameHost.Headless();
        var (ninja, _, _) = Body<SphereCollider>("ninja", Vector3.Zero, trigger: true);
        var log = ninja.AddComponent<ContactLog>();
        var enemies = new List<SphereCollider>();
        // The centres lie at x 0 to 0.4, so all five overlap the ninja from the start.
        for (int i = 0; i < 5; i++) enemies.Add(Sphere("e" + i, new Vector3(i * 0.1f, 0, 0), 1f));
        bool spawned = false;
        log.onEnter = other =>
        {
            // Changes the world from inside a callback: the other object is destroyed and the
            // radii of all enemies shrink while contacts of the same step are still being
            // delivered.
            GameObject.Destroy(other.gameObject);
            foreach (var e in enemies) e.radius = 0.1f;
            // Spawned on the first enter only. Being new, it is met in the next step, where this
            // same hook destroys it, which explains the Enter at 2 and Exit at 3 below.
            if (!spawned) { spawned = true; Sphere("spawned", Vector3.Zero, 1f); }
        };
        Steps(1);
        // Contacts found in a step are all delivered, even though the first callback already
        // altered the colliders.
        Assert.Equal(5, log.Count("Enter"));
        Steps(2);
        Assert.Equal(0, World.FaultCount);
        Assert.Equal(5, log.log.Count(l => l.StartsWith("Exit:e")));
        Assert.Equal(new[] { "Enter:spawned@2", "Exit:spawned@3" }, log.log.Where(l => l.Contains("spawned")));
    }

    [Fact]
    public void ABehaviourAddedByAContactCallbackHearsThatContactToo()
    {
        using var host = GameHost.Headless();
        var (ninja, _, _) = Body<SphereCollider>("ninja", Vector3.Zero);
        var first = ninja.AddComponent<ContactLog>();
        ninja.AddComponent<BoxCollider>().center = new Vector3(0, 50, 0); // a part without callbacks in between
        ContactLog? added = null;
        // The name check and the null check make sure that just one behaviour is added, during the
        // first contact with a zone.
        first.onEnter = other => { if (other.name == "zone") added ??= ninja.AddComponent<ContactLog>(); };
        // Out of reach at z = 5, so step 1 passes without a contact. The second zone, at the
        // origin, is entered in step 2.
        Sphere("zone", new Vector3(0, 0, 5), 1f, trigger: true);
        Steps(1);
        Sphere("zone", Vector3.Zero, 1f, trigger: true);
        Steps(2);
        Assert.Equal(new[] { "Enter:zone@2", "Stay:zone@3" }, first.log);
        // The behaviour did not exist when step 2 began, yet it receives the Enter that caused its
        // creation.
        Assert.Equal(new[] { "Enter:zone@2", "Stay:zone@3" }, added!.log);
        Assert.Equal(0, World.FaultCount);
    }

    [Fact]
    public void AFaultInACallbackIsReportedAndTheStepGoesOn()
    {
        using var host = GameHost.Headless();
        var (ninja, _, _) = Body<SphereCollider>("ninja", Vector3.Zero);
        var log = ninja.AddComponent<ContactLog>();
        // Thrown for both a and b, after each was logged, which makes the two faults expected
        // below.
        log.onEnter = _ => throw new InvalidOperationException("boom");
        Sphere("a", Vector3.Zero, 1f, trigger: true);
        Sphere("b", Vector3.Zero, 1f, trigger: true);
        Steps(2);
        Assert.Equal(2, World.FaultCount);
        // Both contacts still reach their stay in step 2, so a thrown Enter neither drops the
        // contact nor stops later callbacks.
        Assert.Equal(2, log.Count("Stay"));
    }

    [Fact]
    public void CallbacksReachTheBodysObjectWhenTheColliderIsOnAChild()
    {
        using var host = GameHost.Headless();
        var root = new GameObject("dragore");
        // The only body sits on the parent while the collider is on the child, so the contact
        // belongs to both objects.
        root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<ContactLog>();
        var fire = new GameObject("fire");
        fire.transform.SetParent(root.transform);
        var box = fire.AddComponent<BoxCollider>();
        // The box spans z 0.5 to 3.5, which takes in the target at 3.
        box.isTrigger = true; box.size = new Vector3(1, 1, 3); box.center = new Vector3(0, 0, 2);
        var fireLog = fire.AddComponent<ContactLog>();
        Sphere("target", new Vector3(0, 0, 3), 0.3f);
        Steps(1);
        // Each of the two objects hears the contact once: the collider's own and the body's.
        Assert.Equal(new[] { "Enter:target@1" }, fireLog.log);
        Assert.Equal(new[] { "Enter:target@1" }, rootLog.log);
    }

    [Fact]
    public void ShapesAndBodiesFollowEveryChangeBetweenQueries()
    {
        using var host = GameHost.Headless();
        var holder = new GameObject("holder");
        var box = Box("wall", new Vector3(0, 0, 5), Vector3.One);
        box.transform.SetParent(holder.transform);
        // Returns the distance to the nearest hit along +Z, or -1 on a miss, so that a lost box
        // fails the comparison.
        float Hit() => Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h) ? h.distance : -1f;
        // A unit box at z = 5 has its near face at 4.5.
        Assert.Equal(4.5f, Hit(), 3);
        Assert.Equal(4.5f, Hit(), 3); // asked again unchanged
        // Half of the new depth is 1.5, so the face moves to 5 - 1.5 = 3.5. No step runs before
        // the query, so the change has to count at once.
        box.size = new Vector3(1, 1, 3);
        Assert.Equal(3.5f, Hit(), 3);
        // The box's middle is now at 6, and its near face at 4.5.
        box.center = new Vector3(0, 0, 1);
        Assert.Equal(4.5f, Hit(), 3);
        // Moves the parent only. The child's shape must follow, to 3.5.
        holder.transform.position = new Vector3(0, 0, -1);
        Assert.Equal(3.5f, Hit(), 3);
        holder.transform.localScale = new Vector3(1, 1, 2);
        Assert.Equal(8f, Hit(), 3); // local 5 and centre 1 doubled from -1: 11, half of 3 doubled: 3
        Assert.Null(box.attachedRigidbody);

        var body = holder.AddComponent<Rigidbody>();
        // The box finds the body on its parent, although the body was added after the collider.
        // Changing the parent then switches the answer without a step.
        Assert.Same(body, box.attachedRigidbody);
        box.transform.SetParent(null);
        Assert.Null(box.attachedRigidbody);
        box.transform.SetParent(holder.transform);
        Assert.Same(body, box.attachedRigidbody);
        // Destroys the component and not the object, and a step runs before the result is read.
        GameObject.Destroy(body);
        Steps(1);
        Assert.Null(box.attachedRigidbody);
    }

    [Fact]
    public void TheKeptLiveFlagFollowsEverySwitchParentAndDestruction()
    {
        using var host = GameHost.Headless();
        // The fixed seed makes the order of random operations repeatable.
        var rng = new Random(3);
        var objects = new List<GameObject>();
        var cols = new List<Collider>();
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject("n" + i);
            // Parents come from the objects made earlier, so the starting tree has no loops.
            if (i > 0) go.transform.SetParent(objects[rng.Next(i)].transform, false);
            objects.Add(go);
            cols.Add(i % 2 == 0 ? go.AddComponent<SphereCollider>() : go.AddComponent<BoxCollider>());
        }
        for (int step = 0; step < 1500; step++)
        {
            var go = objects[rng.Next(objects.Count)];
            switch (rng.Next(5))
            {
                case 0: go.SetActive(rng.Next(2) == 0); break;
                case 1: cols[objects.IndexOf(go)].enabled = rng.Next(2) == 0; break;
                case 2:
                    var p = objects[rng.Next(objects.Count)];
                    go.transform.SetParent(p == go ? null : p.transform);
                    break;
                // Destruction is kept rare, at one in 200 steps on average, so that most objects
                // last long enough to go through many other changes. Destroyed ones stay in the
                // lists and are still picked and checked.
                case 3: if (rng.Next(40) == 0) GameObject.Destroy(go); break;
                default: host.RunFrames(1); break;
            }
            // Compares the two answers for all colliders after each operation, so a missed update
            // is caught where it happens. Frames run only in the default case above, so this also
            // covers the time between a Destroy and the next frame.
            foreach (var c in cols) Assert.True(c.isLive == PhysicsWorld.KeptLive(c), $"step {step}: {c.name}");
        }
    }

    // ---- queries ----

    [Fact]
    public void RayFromAFarOrthographicCameraHitsTheFloorTop()
    {
        using var host = GameHost.Headless();
        const int floorLayer = 8;
        // One unit thick and centred at -0.5, so the top face lies at y = 0, where the target is.
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), layer: floorLayer);
        Sphere("enemy", new Vector3(3, 0.5f, 3), 1f); // on the default layer: masked out
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 198, -198);
        cam.transform.eulerAngles = new Vector3(45, 0, 0);
        var target = new Vector3(3, 0, 3);
        // Projects the target to the screen and back, so the ray has to pass through it and any
        // mismatch between the two conversions shows in the hit point.
        var ray = cam.ScreenPointToRay(cam.WorldToScreen(target));
        Assert.True(Physics.Raycast(ray, out var hit, 1000f, Layers.Mask(floorLayer)));
        Assert.Equal("floor", hit.collider.name);
        Assert.InRange(Vector3.Distance(hit.point, target), 0f, 0.01f);
        Assert.InRange(Vector3.Distance(hit.normal, Vector3.UnitY), 0f, 1e-4f);
        // The target lies about (198 + 201) / 1.414 = 282 along the view direction. The second
        // cast stops at 100 and must miss.
        Assert.InRange(hit.distance, 275f, 285f);
        Assert.False(Physics.Raycast(ray, out _, 100f, Layers.Mask(floorLayer)));
    }

    [Theory]
    // shape, ray origin, ray direction, expected distance, expected normal
    [InlineData("capsule-side", 0f, 1f, -5f, 0f, 0f, 1f, 4.5f, 0f, 0f, -1f)]
    [InlineData("capsule-top", 0f, 9f, 0f, 0f, -1f, 0f, 6.5f, 0f, 1f, 0f)]
    [InlineData("box-turned", -5f, 1f, -5f, 1f, 0f, 1f, 6.0711f, -0.7071f, 0f, -0.7071f)]
    [InlineData("box-turned-face", -5f, 1f, 0.2f, 1f, 0f, 0f, 3.7858f, -0.7071f, 0f, 0.7071f)]
    [InlineData("sphere-scaled", 0f, 1f, -5f, 0f, 0f, 1f, 4f, 0f, 0f, -1f)]
    public void RaysMeetEachShapeAtItsSurface(string shape, float ox, float oy, float oz, float dx, float dy, float dz, float distance, float nx, float ny, float nz)
    {
        using var host = GameHost.Headless();
        var go = new GameObject(shape);
        go.transform.position = new Vector3(0, 0, 0);
        switch (shape)
        {
            case "capsule-side":
            case "capsule-top":
                var cap = go.AddComponent<CapsuleCollider>();
                cap.radius = 0.5f; cap.height = 3f; cap.center = new Vector3(0, 1, 0); // spans y -0.5 .. 2.5
                break;
            case "box-turned":
            case "box-turned-face":
                // Turned by 45 degrees, the box has corners 1.414 out along X and Z. The diagonal
                // ray meets a face squarely at 7.071 - 1 = 6.071. The ray at z = 0.2 meets a
                // slanted face at x = -1.414 + 0.2 = -1.214, a distance of 3.786.
                go.transform.eulerAngles = new Vector3(0, 45, 0);
                go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
                go.transform.position = new Vector3(0, 1, 0);
                break;
            case "sphere-scaled":
                go.transform.localScale = new Vector3(2, 2, 2);
                go.AddComponent<SphereCollider>().radius = 0.5f; // world radius 1
                go.transform.position = new Vector3(0, 1, 0);
                break;
        }
        Assert.True(Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit, 100f));
        Assert.Equal(distance, hit.distance, 3);
        Assert.InRange(Vector3.Distance(hit.normal, new Vector3(nx, ny, nz)), 0f, 1e-3f);
        // Some directions, such as (1, 0, 1), are not of unit length. The distance is in world
        // units, so the direction is normalised before the expected point is worked out.
        Assert.InRange(Vector3.Distance(hit.point, new Vector3(ox, oy, oz) + Vector3.Normalize(new Vector3(dx, dy, dz)) * distance), 0f, 1e-3f);
    }

    [Theory]
    [InlineData(Layers.All, QueryTriggers.Ignore, 10f, "near")]
    [InlineData(Layers.All, QueryTriggers.Collide, 10f, "trigger")]
    [InlineData(1 << 3, QueryTriggers.Ignore, 10f, "far")]
    [InlineData(Layers.All, QueryTriggers.Ignore, 2f, null)]
    public void RaycastTakesTheNearestHitOnTheMaskWithinTheLength(int mask, QueryTriggers triggers, float length, string? expected)
    {
        using var host = GameHost.Headless();
        // Hit distances along the ray are 2.5 for the trigger, 4.5 for near and 7.5 for far. The
        // mask 1 << 3 leaves only far, and a length of 2 reaches none of them.
        Sphere("trigger", new Vector3(0, 0, 3), 0.5f, trigger: true);
        Sphere("near", new Vector3(0, 0, 5), 0.5f);
        Sphere("far", new Vector3(0, 0, 8), 0.5f, layer: 3);
        bool got = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, length, mask, triggers);
        Assert.Equal(expected != null, got);
        if (expected != null) Assert.Equal(expected, hit.collider.name);
        if (expected == "near") { Assert.Equal(4.5f, hit.distance, 3); Assert.Equal(-Vector3.UnitZ, hit.normal); }
    }

    [Theory]
    [InlineData(Layers.All, QueryTriggers.Ignore, 20f, 4)]
    [InlineData(~(1 << 3), QueryTriggers.Ignore, 20f, 3)]
    [InlineData(Layers.All, QueryTriggers.Collide, 20f, 5)]
    [InlineData(Layers.All, QueryTriggers.Ignore, 7f, 2)]
    public void SphereSweepCountsEveryColliderOnItsPath(int mask, QueryTriggers triggers, float length, int expected)
    {
        using var host = GameHost.Headless();
        Sphere("s0", new Vector3(0.3f, 1, 0), 0.5f);            // touching at the start
        // 1.5 off the line, within 1.25 + 0.5 = 1.75. It is touched at about 5.1, so the sweep of
        // length 7 still counts it, while s2 is first touched at 8.25.
        Sphere("s1", new Vector3(1.5f, 1, 6), 0.5f);            // off the centre line, within the swept radius
        Sphere("s2", new Vector3(0, 1, 10), 0.5f, layer: 3);
        var capGo = new GameObject("c3"); capGo.transform.position = new Vector3(-1, 0, 14);
        capGo.AddComponent<CapsuleCollider>();
        Sphere("t4", new Vector3(0, 1, 4), 0.5f, trigger: true);
        // 6 units to the side, far outside the swept width. The box at z = 30 lies past the
        // longest sweep.
        Sphere("away", new Vector3(6, 1, 8), 0.5f);
        Box("beyond", new Vector3(0, 1, 30), Vector3.One);
        var buf = new RaycastHit[16];
        int n = Physics.SphereCastNonAlloc(new Vector3(0, 1, 0), 1.25f, Vector3.UnitZ, buf, length, mask, triggers);
        Assert.Equal(expected, n);
        // A collider already overlapped at the start is reported with distance 0 and therefore
        // comes first.
        Assert.Equal(0f, buf[0].distance);
        for (int i = 1; i < n; i++) Assert.True(buf[i - 1].distance <= buf[i].distance);
        Assert.Equal(n, Physics.SphereCastAll(new Vector3(0, 1, 0), 1.25f, Vector3.UnitZ, length, mask, triggers).Length);
    }

    [Fact]
    public void SphereSweepMeetsBoxEdgesAndKeepsTheNearestWhenTheBufferIsFull()
    {
        using var host = GameHost.Headless();
        // The sweep meets the box's vertical edge first, then misses a corner that the box's plain bounds would have hit.
        var box = Box("box", new Vector3(1.6f, 0, 5), Vector3.One);
        var buf = new RaycastHit[4];
        Assert.Equal(1, Physics.SphereCastNonAlloc(Vector3.Zero, 1.2f, Vector3.UnitZ, buf, 10f));
        Assert.InRange(buf[0].distance, 3.6f, 4.5f);
        Assert.InRange(buf[0].point.X, 1.09f, 1.11f);
        box.transform.position = new Vector3(1.6f, 1.6f, 5f); // the corner is 1.56 away: a miss
        Assert.Equal(0, Physics.SphereCastNonAlloc(Vector3.Zero, 1.2f, Vector3.UnitZ, buf, 10f));

        // Added from the farthest to the nearest, s0 at z = 20 and s5 at z = 5, so keeping the
        // first three found would give the wrong ones.
        for (int i = 0; i < 6; i++) Sphere("s" + i, new Vector3(0, 0, 20 - i * 3), 0.5f);
        var small = new RaycastHit[3];
        Assert.Equal(3, Physics.SphereCastNonAlloc(Vector3.Zero, 0.5f, Vector3.UnitZ, small, 30f));
        Assert.Equal(new[] { "s5", "s4", "s3" }, small.Select(h => h.collider.name));
    }

    [Fact]
    public void DeadCollidersAreNeverHitAndOverlapSphereFindsTheLiveOnes()
    {
        using var host = GameHost.Headless();
        var a = Sphere("a", new Vector3(0, 0, 2), 0.5f);
        var b = Sphere("b", new Vector3(0, 0, 4), 0.5f);
        var c = Sphere("c", new Vector3(0, 0, 6), 0.5f);
        var t = Sphere("t", new Vector3(0, 0, 1), 0.5f, trigger: true);
        // Three ways of being dead, with no step run afterwards, so the queries must notice each
        // of them at once.
        a.enabled = false;
        b.gameObject.SetActive(false);
        GameObject.Destroy(c.gameObject);
        // The trigger t is live and in the way, so this also shows that a raycast passes over
        // triggers unless asked to include them.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.Equal(0, Physics.SphereCastNonAlloc(Vector3.Zero, 1f, Vector3.UnitZ, new RaycastHit[8], 10f));
        var found = new Collider[8];
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 3), 3f, found));
        // The sphere covers z 0 to 6, which takes in the centres of all four. Only t is live, and
        // it counts now that triggers are asked for.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 3), 3f, found, Layers.All, QueryTriggers.Collide));
        Assert.Same(t, found[0]);
        a.enabled = true;
        // Switching a back on brings it into the very next query, beside t.
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 3), 3f, found, Layers.All, QueryTriggers.Collide));
    }
}
