/*
 * Pins down the engine core: callback order, fixed steps, sequences, active states, component
 * lookup, transforms and allocation. Scene tests open a headless GameHost, add small Behaviour
 * probes that count or log their callbacks, then advance with RunFrames and compare the log. The
 * randomised tests use fixed seeds and compare the engine's values with a slow, plain calculation
 * made on the spot. Some probes write to static state (Logger.log, Grower.enables), which a test
 * must reset before the part it measures.
 */
using System.Collections;
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Sequences;

namespace Dashblade.Tests.Engine;

public class CoreTests
{
    /// <summary>
    /// A general probe. Its counters run on without limit, while the order log takes frame and
    /// fixed step entries only until it holds six, enough to show what came first.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int fixedSteps, frames, starts, awakes;
        public readonly List<string> order = new();
        protected override void Awake() { awakes++; order.Add("Awake"); }
        protected override void Start() { starts++; order.Add("Start"); }
        protected override void FixedUpdate() { fixedSteps++; if (order.Count < 6) order.Add("Fixed"); }
        protected override void Update() { frames++; if (order.Count < 6) order.Add("Update"); }
        /// <summary>
        /// Logs the frame number before and after the wait, so the difference of the two entries is
        /// the wait's length in frames.
        /// </summary>
        public IEnumerator Waits(float seconds, List<int> log)
        {
            log.Add(Time.frameCount);
            yield return Wait.Seconds(seconds);
            log.Add(Time.frameCount);
        }
        /// <summary>
        /// Logs only after the wait, so a caller needs the starting frame from elsewhere.
        /// </summary>
        public IEnumerator WaitsReal(float seconds, List<int> log)
        {
            yield return Wait.Realtime(seconds);
            log.Add(Time.frameCount);
        }
        /// <summary>
        /// Ends only when its owner stops it or goes away.
        /// </summary>
        public IEnumerator Forever() { while (true) yield return null; }
    }

    /// <summary>Logs its frame callbacks as "name" into a shared log; may run a change first.</summary>
    sealed class Walker : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame runs, since Update writes to it unchecked.
        /// </summary>
        public List<string> log = null!;
        public Action? act;
        /// <summary>
        /// The name is logged before the change runs, so a walker is listed even if its own change
        /// would affect it. Clearing act first makes the change run once.
        /// </summary>
        protected override void Update() { log.Add(name); var a = act; act = null; a?.Invoke(); }
    }

    /// <summary>
    /// Grows the tree from inside Awake: one component on its own object and one on a new child.
    /// That alters the very lists being gone through while the tree is switched on.
    /// </summary>
    sealed class Grower : Behaviour
    {
        /// <summary>
        /// Static, so it carries over between uses; the test sets it to zero just before the
        /// switch.
        /// </summary>
        public static int enables;
        protected override void Awake()
        {
            gameObject.AddComponent<Counter>();
            var late = new GameObject("late");
            late.transform.SetParent(transform);
            late.AddComponent<Counter>();
        }
        protected override void OnEnable() => enables++;
    }

    /// <summary>
    /// Eight walkers run in the order they were added, and the second one changes its neighbours in
    /// the middle of a frame. Whether a change counts in that frame depends on whether the walk has
    /// already passed the entry.
    /// </summary>
    [Fact]
    public void AChangeDuringTheFrameWalkIsSeenWhenItsEntryIsReached()
    {
        using var host = GameHost.Headless();
        var log = new List<string>();
        var w = new List<Walker>();
        for (int i = 0; i < 8; i++)
        {
            var x = new GameObject("w" + i).AddComponent<Walker>();
            x.log = log;
            w.Add(x);
        }
        host.RunFrames(1); // all started
        w[3].enabled = false;
        w[5].gameObject.SetActive(false);
        host.RunFrames(1);
        // Skips the eight entries of the first frame, in which all the walkers ran.
        Assert.Equal(new[] { "w0", "w1", "w2", "w4", "w6", "w7" }, log.Skip(8));
        log.Clear();
        Walker? added = null;
        w[1].act = () =>
        {
            w[3].enabled = true;                    // later: runs this frame
            w[5].gameObject.SetActive(true);        // later: runs this frame
            w[6].enabled = false;                   // later: does not
            GameObject.Destroy(w[7].gameObject);    // later: does not
            added = new GameObject("new").AddComponent<Walker>();
            added.log = log;                        // added during the walk: waits for the next
            w[0].enabled = false;                   // earlier: already ran
        };
        host.RunFrames(1);
        // w0 is listed because it ran before w1 switched it off; w3 and w5 were switched on in
        // time, w6 and w7 were taken out in time.
        Assert.Equal(new[] { "w0", "w1", "w2", "w3", "w4", "w5" }, log);
        log.Clear();
        host.RunFrames(1);
        // The next frame shows the lasting result: w0 is gone and the new walker comes last.
        Assert.Equal(new[] { "w1", "w2", "w3", "w4", "w5", "new" }, log);
    }

    [Fact]
    public void SwitchingATreeOnSurvivesAnAwakeThatAddsComponentsAndChildren()
    {
        using var host = GameHost.Headless();
        var root = new GameObject("root");
        // Switched off before the Grower is added below it, so that its OnEnable is counted from
        // the later switch.
        root.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        child.AddComponent<Grower>();
        Grower.enables = 0;
        root.SetActive(true);
        host.RunFrames(1);
        var added = child.GetComponent<Counter>();
        Assert.NotNull(added);
        Assert.Equal(1, added!.awakes);
        Assert.Equal(1, Grower.enables);
        // A second run of Grower's Awake would have left two children here and a second Counter.
        Assert.Equal(1, child.transform.childCount);
        Assert.Equal(1, child.transform.GetChild(0).gameObject.GetComponent<Counter>()!.awakes);
    }

    /// <summary>
    /// Sixty frames make one second of game time at full scale, which holds 50 fixed steps. At 0.35
    /// that is 17.5 steps, hence 17 with one either way for rounding.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.35f, 17)]
    [InlineData(0f, 0)]
    public void FixedStepsFollowTheTimeScale(float scale, int expectedSteps)
    {
        using var host = GameHost.Headless();
        var c = new GameObject("c").AddComponent<Counter>();
        Time.timeScale = scale;
        host.RunFrames(60);
        Assert.InRange(c.fixedSteps, expectedSteps - 1, expectedSteps + 1);
        // The time scale slows the fixed steps but not the frames: even at scale 0 there are 60
        // updates.
        Assert.Equal(60, c.frames);
    }

    /// <summary>
    /// Looks only at the first two log entries, so it does not matter whether a fixed step or an
    /// update comes next.
    /// </summary>
    [Fact]
    public void StartRunsOnceBeforeTheFirstFixedStepOrFrame()
    {
        using var host = GameHost.Headless();
        var c = new GameObject("c").AddComponent<Counter>();
        host.RunFrames(3);
        Assert.Equal(1, c.awakes);
        Assert.Equal(1, c.starts);
        Assert.Equal("Awake", c.order[0]);
        Assert.Equal("Start", c.order[1]);
    }

    [Fact]
    public void ComponentsInChildrenComeInTreeOrderAndOnlyTheAnswerIsMade()
    {
        using var host = GameHost.Headless();
        var root = new GameObject("root");
        var a = root.AddComponent<Counter>();
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var b = child.AddComponent<Counter>();
        var off = new GameObject("off");
        off.transform.SetParent(child.transform);
        var c = off.AddComponent<Counter>();
        off.SetActive(false);
        root.GetComponentsInChildren<Grower>(true); // the per-type list, made once
        // This counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var none = root.GetComponentsInChildren<Grower>(true);
        // An empty answer must cost no memory at all, not even an empty array made for the call.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(none);
        Assert.Equal(new[] { a, b, c }, root.GetComponentsInChildren<Counter>(true));
        // Without the flag the switched-off object is left out, so c is missing although it
        // exists.
        Assert.Equal(new[] { a, b }, root.GetComponentsInChildren<Counter>());
    }

    [Fact]
    public void ScaledWaitLastsLongerInSlowMotionAndRealWaitDoesNot()
    {
        using var host = GameHost.Headless();
        var c = new GameObject("c").AddComponent<Counter>();
        var scaled = new List<int>(); var real = new List<int>();
        // At half speed one scaled second takes two real ones, so 120 frames against 60 for the
        // real wait. Running 130 frames leaves room for both to end.
        Time.timeScale = 0.5f;
        c.StartSequence("a", c.Waits(1f, scaled));
        c.StartSequence("b", c.WaitsReal(1f, real));
        Assert.Single(scaled); // ran at once up to its first wait
        host.RunFrames(130);
        Assert.Equal(120, scaled[1] - scaled[0]);
        // WaitsReal logs no start, but both sequences began in the same frame, so the first scaled
        // entry serves for both.
        Assert.Equal(60, real[0] - scaled[0]);
    }

    [Fact]
    public void StopByNameAndStopAllTouchOnlyTheirOwner()
    {
        using var host = GameHost.Headless();
        var a = new GameObject("a").AddComponent<Counter>();
        var b = new GameObject("b").AddComponent<Counter>();
        // Both owners use the same sequence name on purpose: stopping it on a must leave b's
        // running, and a's other sequence too.
        a.StartSequence(nameof(Counter.Forever), a.Forever());
        var h = a.StartSequence("other", a.Forever());
        b.StartSequence(nameof(Counter.Forever), b.Forever());
        a.StopSequence(nameof(Counter.Forever));
        Assert.False(a.IsSequenceRunning(nameof(Counter.Forever)));
        Assert.True(h.IsRunning);
        a.StopAllSequences();
        Assert.False(h.IsRunning);
        Assert.True(b.IsSequenceRunning(nameof(Counter.Forever)));
        // Destroying the owner ends its sequences; the frame that follows lets the destruction
        // take effect before the question is asked.
        GameObject.Destroy(b.gameObject);
        host.RunFrames(1);
        Assert.False(b.IsSequenceRunning(nameof(Counter.Forever)));
    }

    [Fact]
    public void EulerAnglesRoundTripInTheGamesConvention()
    {
        var cam = new GameObject("cam");
        cam.transform.eulerAngles = new Vector3(45, 0, 0);
        var f = cam.transform.forward;
        // At 45 degrees both parts are about 0.707 in size, so the limit of 0.7 leaves little
        // slack.
        Assert.True(f.Y < -0.7f && f.Z > 0.7f, "a positive x angle pitches the view down");
        cam.transform.eulerAngles = new Vector3(0, 90, 0);
        Assert.True(cam.transform.forward.X > 0.99f, "a positive y angle turns clockwise seen from above");
        var rng = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            // The x angle stays within -89 to 88. At 90 degrees either way, y and z turn about the
            // same axis and can no longer be told apart.
            var e = new Vector3(rng.Next(-89, 89), rng.Next(0, 360), rng.Next(0, 360));
            var q = Mathx.Euler(e);
            // Compares the rotations and not the angles, because different sets of angles can
            // describe the same rotation.
            var back = Mathx.Euler(Mathx.ToEuler(q));
            Assert.True(Mathx.Angle(q, back) < 0.05f, $"{e} -> {Mathx.ToEuler(q)}");
        }
    }

    /// <summary>The world matrix worked out afresh from the local values up the chain.</summary>
    static Matrix4x4 FreshWorld(Transform t)
    {
        // Vectors are rows in System.Numerics, so the leftmost matrix applies first: scale, then
        // rotation, then translation, and after that the parent's matrix on the right.
        var m = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        return t.parent == null ? m : m * FreshWorld(t.parent);
    }

    /// <summary>
    /// Makes 3000 random changes to a tree of ten nodes, and after each one checks a random node
    /// against values worked out from local data only. A cached value that missed a change above it
    /// shows up as a difference.
    /// </summary>
    [Fact]
    public void CachedWorldValuesFollowEveryChangeUpTheChain()
    {
        using var host = GameHost.Headless();
        var rng = new Random(11);
        // Gives a number between -a and a.
        float R(float a) => (float)(rng.NextDouble() * 2 - 1) * a;
        var nodes = new List<Transform>();
        for (int i = 0; i < 10; i++)
        {
            var t = new GameObject("n" + i).transform;
            // The parent is picked among earlier nodes, so the first tree cannot contain a cycle.
            if (i > 0) t.SetParent(nodes[rng.Next(i)], false);
            nodes.Add(t);
        }
        for (int step = 0; step < 3000; step++)
        {
            var t = nodes[rng.Next(nodes.Count)];
            switch (rng.Next(7))
            {
                case 0: t.localPosition = new Vector3(R(5), R(5), R(5)); break;
                case 1: t.localRotation = Quaternion.CreateFromYawPitchRoll(R(3), R(3), R(3)); break;
                // Each factor stays between 0.2 and 0.8, never zero, so a world position can still
                // be turned back into a local one.
                case 2: t.localScale = new Vector3(0.5f + R(0.3f), 0.5f + R(0.3f), 0.5f + R(0.3f)); break;
                case 3: t.position = new Vector3(R(8), R(8), R(8)); break;
                case 4: t.rotation = Quaternion.CreateFromYawPitchRoll(R(3), R(3), R(3)); break;
                case 5:
                    // a new parent, never one below it (the transform refuses cycles anyway)
                    var p = nodes[rng.Next(nodes.Count)];
                    // Picking itself means going to the top level. The second argument is drawn
                    // too, so both ways of changing parents get used.
                    t.SetParent(p == t ? null : p, rng.Next(2) == 0);
                    break;
                default: break; // only reads, so cached values get reused
            }
            var probe = nodes[rng.Next(nodes.Count)];
            // Taken before the first world value is read, so that any change of version caused by
            // reading is caught below.
            int before = probe.version;
            var fresh = FreshWorld(probe);
            var pos = Vector3.Transform(Vector3.Zero, fresh);
            Assert.True(Vector3.Distance(pos, probe.position) < 1e-3f, $"step {step}: position {probe.position} against {pos}");
            var rot = Quaternion.Identity;
            var scale = Vector3.One;
            // Walks from the node up to the root. Quaternions combine in the opposite order to the
            // matrices, so each parent goes on the left; scales are simply multiplied part by
            // part.
            for (var a = probe; a != null; a = a.parent) { rot = a.localRotation * rot; scale *= a.localScale; }
            Assert.True(Mathx.Angle(rot, probe.rotation) < 0.2f, $"step {step}: rotation");
            Assert.True(Vector3.Distance(scale, probe.lossyScale) < 1e-4f, $"step {step}: scale");
            var m = probe.localToWorldMatrix;
            // k runs over the matrix row by row: k = 6 is row 1, column 2.
            for (int k = 0; k < 16; k++) Assert.True(MathF.Abs(m[k / 4, k % 4] - fresh[k / 4, k % 4]) < 1e-3f, $"step {step}: matrix");
            Assert.Equal(before, probe.version); // reading changes nothing
        }
    }

    [Fact]
    public void TheLocalMatrixIsTheFullProductToTheBit()
    {
        // Zeros of either sign, negative and zero scales, quarter turns (exact zeros in the rotation) and
        // non-finite values are where a shortcut would part from scale * rotation * translation.
        float[] picks = { 0f, -0f, 1f, -1f, 0.5f, -2.5f, 1e-30f, 3e7f, float.PositiveInfinity, float.NaN };
        var rng = new Random(5);
        // One number in three comes from the awkward values above, the rest lie between -4 and 4.
        float Pick() => rng.Next(3) == 0 ? picks[rng.Next(picks.Length)] : (float)(rng.NextDouble() * 8 - 4);
        // Four kinds of rotation with equal chances: none, quarter turns from -4 to 4, four raw
        // numbers that need not have length one, and the same brought to length one.
        Quaternion Turn() => rng.Next(4) switch
        {
            0 => Quaternion.Identity,
            1 => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2 * rng.Next(-4, 5)),
            2 => new Quaternion(Pick(), Pick(), Pick(), Pick()),
            _ => Quaternion.Normalize(new Quaternion(Pick(), Pick(), Pick(), Pick())),
        };
        for (int i = 0; i < 20000; i++)
        {
            var s = new Vector3(Pick(), Pick(), Pick());
            var q = Turn();
            var p = new Vector3(Pick(), Pick(), Pick());
            var full = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
            var direct = Transform.LocalMatrix(s, q, p);
            // Compares bits because == would not do: it takes 0 and -0 as equal, and NaN as
            // different from itself.
            for (int k = 0; k < 16; k++)
                Assert.True(BitConverter.SingleToUInt32Bits(full[k / 4, k % 4]) == BitConverter.SingleToUInt32Bits(direct[k / 4, k % 4]),
                    $"{s} {q} {p}: entry {k} {full[k / 4, k % 4]} against {direct[k / 4, k % 4]}");
        }
    }

    sealed class Looper : Behaviour
    {
        public int laps;
        /// <summary>
        /// Goes through three kinds of wait in each lap (time, next frame, fixed step), so the
        /// allocation test covers them all.
        /// </summary>
        public IEnumerator Loop() { while (true) { yield return Wait.Seconds(0.1f); laps++; yield return null; yield return Wait.FixedStep; } }
        protected override void Start() => StartSequence(nameof(Loop), Loop());
        protected override void Update() { }
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var host = GameHost.Headless();
        for (int i = 0; i < 20; i++) new GameObject("l" + i).AddComponent<Looper>();
        // The first frames may allocate, for instance while sequences start and lists grow, so
        // they are run before measuring.
        host.RunFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(600);
        // Whole-number division: fewer than 600 bytes over the 600 frames still count as zero,
        // while one byte or more per frame fails.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;
        Assert.Equal(0, perFrame);
    }

    // Behaviours of several kinds, each logging its callbacks into one shared log.
    class Logger : Behaviour
    {
        /// <summary>
        /// Shared by all loggers, so the entries show the order across behaviours. Tests clear it
        /// right before the frame they look at.
        /// </summary>
        public static readonly List<string> log = new();
        protected override void FixedUpdate() => log.Add("F" + name);
        protected override void Update() => log.Add("U" + name);
    }
    sealed class LateLogger : Logger
    {
        /// <summary>
        /// The small u tells this override from the base class's U, so the log shows which one ran.
        /// </summary>
        protected override void Update() => log.Add("u" + name);
        protected override void LateUpdate() => log.Add("L" + name);
    }
    sealed class Quiet : Behaviour { }
    sealed class Hiding : Behaviour
    {
        // Not an override: the world never calls it.
        public new void Update() => Logger.log.Add("hidden");
    }

    /// <summary>
    /// Behaviours of different classes are mixed here, so grouping the calls by class would break
    /// the expected order. The phases stay apart: all fixed steps, then all updates, then all late
    /// updates.
    /// </summary>
    [Fact]
    public void FrameCallbacksRunInTheOrderTheBehavioursWereAdded()
    {
        using var host = GameHost.Headless();
        new GameObject("a").AddComponent<LateLogger>();
        new GameObject("q").AddComponent<Quiet>();
        new GameObject("b").AddComponent<Logger>();
        new GameObject("h").AddComponent<Hiding>();
        var c = new GameObject("c");
        c.AddComponent<LateLogger>();
        var d = new GameObject("d").AddComponent<Logger>();
        host.RunFrames(1);
        GameObject.Destroy(d.gameObject);
        host.RunFrames(1);
        // Drops what the first two frames logged, including the entries of the destroyed d.
        Logger.log.Clear();
        c.SetActive(false);
        host.RunFrames(1);
        // The list expects exactly one fixed step in this frame. With about 50 steps to 60 frames
        // some frames have none, so adding a frame earlier may break the test.
        Assert.Equal(new[] { "Fa", "Fb", "ua", "Ub", "La" }, Logger.log);
        Logger.log.Clear();
        c.SetActive(true);
        new GameObject("e").AddComponent<Logger>();
        host.RunFrames(1);
        // c is back in its old place before e: switching off and on does not send a behaviour to
        // the end.
        Assert.Equal(new[] { "Fa", "Fb", "Fc", "Fe", "ua", "Ub", "uc", "Ue", "La", "Lc" }, Logger.log);
    }

    [Fact]
    public void ActiveInHierarchyFollowsSwitchesAndNewParents()
    {
        using var host = GameHost.Headless();
        var rng = new Random(5);
        var nodes = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject("n" + i);
            if (i > 0) go.transform.SetParent(nodes[rng.Next(i)].transform, false);
            nodes.Add(go);
        }
        // The slow answer to compare with: an object is active only if it and everything above it
        // are switched on.
        static bool Walked(GameObject go)
        {
            for (var t = go.transform; t != null; t = t.parent) if (!t.gameObject.activeSelf) return false;
            return true;
        }
        for (int step = 0; step < 2000; step++)
        {
            var go = nodes[rng.Next(nodes.Count)];
            if (rng.Next(3) == 0)
            {
                var p = nodes[rng.Next(nodes.Count)];
                // The pick may lie below go itself. That does no harm to the comparison, since
                // Walked follows whatever parent is really set.
                go.transform.SetParent(p == go || rng.Next(5) == 0 ? null : p.transform);
            }
            else go.SetActive(rng.Next(2) == 0);
            // Looks at all the nodes each time, because one switch or move can change a whole
            // branch.
            foreach (var n in nodes) Assert.True(Walked(n) == n.activeInHierarchy, $"step {step}: {n.name}");
        }
        GameObject.Destroy(nodes[0]);
        // Holds at once, with no frame run after Destroy.
        Assert.False(nodes[0].activeInHierarchy);
    }

    /// <summary>
    /// Switches itself off in Start, so it is out before its first update.
    /// </summary>
    sealed class ShyLogger : Logger
    {
        protected override void Start() { enabled = false; }
    }

    /// <summary>
    /// Three behaviours stop in three ways: one disables itself in Start, one is disabled from
    /// outside, and one is moved under an inactive parent. Each must fall silent and come back when
    /// its own cause is undone.
    /// </summary>
    [Fact]
    public void BehavioursThatWereParkedRunAgainOnceEnabledActiveOrMovedUnderAnActiveParent()
    {
        using var host = GameHost.Headless();
        var shy = new GameObject("s").AddComponent<ShyLogger>();
        var parkedRoot = new GameObject("park");
        parkedRoot.SetActive(false);
        var moved = new GameObject("m");
        moved.AddComponent<Logger>();
        var off = new GameObject("o").AddComponent<Logger>();
        host.RunFrames(2);
        off.enabled = false;
        moved.transform.SetParent(parkedRoot.transform); // no switch: an inactive parent
        Logger.log.Clear();
        host.RunFrames(1);
        Assert.Empty(Logger.log);

        shy.enabled = true;
        off.enabled = true;
        moved.transform.SetParent(null);
        host.RunFrames(1);
        // The order is that of adding (s, m, o), although o was switched back on before m was
        // moved.
        Assert.Equal(new[] { "Fs", "Fm", "Fo", "Us", "Um", "Uo" }, Logger.log);
    }
}
