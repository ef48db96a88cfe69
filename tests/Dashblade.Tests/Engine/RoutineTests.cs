/*
 * Checks pooled routines against the iterator sequences they replace: same resume frames, reuse
 * after ending or stopping, stopping along with their owner, and no allocation once the pool is
 * filled. Each test opens a headless GameHost, starts sequences on small Behaviour helpers and
 * steps frames by hand. Helpers write frame-stamped lines to a log, so comparing two logs compares
 * both order and timing. The routine helpers count constructor runs in static fields, which
 * outlive a single test, so a count is either compared with an earlier reading or kept on a kind
 * that one test alone uses.
 */
using System.Collections;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Sequences;

namespace Dashblade.Tests.Engine;

public class RoutineTests
{
    sealed class Host : Behaviour
    {
        public readonly List<string> log = new();
        /// <summary>
        /// The yardstick for Steps: its log texts must stay identical to those in Step, because the
        /// tests compare the two logs as strings.
        /// </summary>
        public IEnumerator Iterated(string tag, float seconds)
        {
            log.Add($"{tag} start {Time.frameCount}");
            yield return Wait.Seconds(seconds);
            log.Add($"{tag} waited {Time.frameCount}");
            yield return null;
            log.Add($"{tag} end {Time.frameCount}");
        }
    }

    /// <summary>The routine form of <see cref="Host.Iterated"/>.</summary>
    sealed class Steps : Routine<Steps>
    {
        public Host host = null!;
        public string tag = "";
        public float seconds;
        public static int made;
        /// <summary>
        /// Counts real constructions, so an instance that comes back from the pool leaves the
        /// number unchanged.
        /// </summary>
        public Steps() => made++;

        protected override object? Step()
        {
            // Each case moves `at` on before it returns its wait, so the next call resumes one
            // case further. With 0.25 seconds the calls return Wait.Seconds(0.25), then null, then
            // End.
            switch (at)
            {
                case 0: host.log.Add($"{tag} start {Time.frameCount}"); at = 1; return Wait.Seconds(seconds);
                case 1: host.log.Add($"{tag} waited {Time.frameCount}"); at = 2; return null;
                default: host.log.Add($"{tag} end {Time.frameCount}"); return End;
            }
        }

        /// <summary>
        /// Drops the references so a pooled instance does not keep a host alive. `seconds` can
        /// stay, since Of overwrites it on each take.
        /// </summary>
        protected override void Clear() { host = null!; tag = ""; }

        public static Steps Of(Host h, string tag, float seconds)
        {
            // The instance may be new or reused, so all three fields are filled before it is
            // handed out; the first step already reads host and tag.
            var s = Take();
            s.host = h; s.tag = tag; s.seconds = seconds;
            return s;
        }
    }

    sealed class Nests : Behaviour
    {
        public IEnumerator Outer(Routine inner, List<string> log)
        {
            // Yields the routine itself rather than a handle from StartSequence, so it runs nested
            // in this iterator and the log line waits for its end.
            yield return inner;
            log.Add($"outer on {Time.frameCount}");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void ARoutineResumesOnTheSameFramesAsTheIteratorItStandsFor(float seconds)
    {
        using var host = GameHost.Headless();
        var a = new GameObject("a").AddComponent<Host>();
        var b = new GameObject("b").AddComponent<Host>();
        a.StartSequence("s", a.Iterated("x", seconds));
        b.StartSequence("s", Steps.Of(b, "x", seconds));
        // Takes one frame number from the delayed call and one from the plain iterator; equal
        // entries mean both waits ended on the same frame.
        var order = new List<int>();
        b.StartSequence("d", DelayedCall.After(seconds, () => order.Add(Time.frameCount)));
        a.StartSequence("d", Waited(seconds, order));
        host.RunFrames(80);
        Assert.Equal(3, a.log.Count);
        Assert.Equal(a.log, b.log);
        Assert.Equal(2, order.Count);
        Assert.Equal(order[0], order[1]);
    }

    /// <summary>
    /// Iterator twin of the DelayedCall chain in the next test: waits of 0.5, 0 and 0.2 seconds,
    /// with the zero wait kept in to check that it costs the same frames in both forms.
    /// </summary>
    static IEnumerator Stepped(List<string> log)
    {
        log.Add($"start {Time.frameCount}");
        yield return Wait.Seconds(0.5f);
        log.Add($"one {Time.frameCount}");
        yield return Wait.Seconds(0f);
        log.Add($"two {Time.frameCount}");
        yield return Wait.Seconds(0.2f);
        log.Add($"three {Time.frameCount}");
    }

    [Fact]
    public void ADelayedCallInStepsMatchesTheIteratorAndDrawsItsFirstWaitOnlyWhenItStarts()
    {
        using var host = GameHost.Headless();
        var a = new GameObject("a").AddComponent<Host>();
        var b = new GameObject("b").AddComponent<Host>();
        a.StartSequence("s", Stepped(a.log));
        b.StartSequence("s", DelayedCall.After(b, 0.5f, static h => h.log.Add($"one {Time.frameCount}"))
            .AtStart(static h => h.log.Add($"start {Time.frameCount}"))
            .Then(0f, static h => h.log.Add($"two {Time.frameCount}"))
            .Then(0.2f, static h => h.log.Add($"three {Time.frameCount}")));
        host.RunFrames(60);
        Assert.Equal(4, a.log.Count);
        Assert.Equal(a.log, b.log);

        int draws = 0;
        // The delay function runs only on a real start. An inactive owner leaves draws at 0, while
        // an active one raises it to 1 inside StartSequence, before any frame is run.
        var off = new GameObject("off").AddComponent<Host>();
        off.gameObject.SetActive(false);
        off.StartSequence("d", DelayedCall.After(off, h => { draws++; return 1f; }, static h => { }));
        Assert.Equal(0, draws);
        b.StartSequence("d", DelayedCall.After(b, h => { draws++; return 1f; }, static h => { }));
        Assert.Equal(1, draws);

        // With static actions on its target, a delayed call on a new object allocates nothing once pooled.
        static void Clears(Host h) => h.StartSequence("x", DelayedCall.After(h, 0f, static h => h.log.Clear()));
        // Warm-up: this call creates the pooled object and the cached delegates, and the two
        // frames let it end and go back. The second host is built before the byte count is read,
        // so its own allocations stay out of the measurement.
        Clears(new GameObject("w").AddComponent<Host>());
        host.RunFrames(2);
        var fresh = new GameObject("f").AddComponent<Host>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Clears(fresh);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    static IEnumerator Waited(float seconds, List<int> log)
    {
        yield return Wait.Seconds(seconds);
        log.Add(Time.frameCount);
    }

    [Fact]
    public void AnEndedOrStoppedRoutineIsTakenAgainAndAStaleHandleLeavesTheNewRunAlone()
    {
        using var host = GameHost.Headless();
        var h = new GameObject("h").AddComponent<Host>();
        var first = Steps.Of(h, "one", 0.1f);
        var oldHandle = h.StartSequence("s", first);
        host.RunFrames(20); // ended
        Assert.False(oldHandle.IsRunning);
        var again = Steps.Of(h, "two", 5f);
        // If the pool holds other instances too, this passes only when the one returned last is
        // taken first.
        Assert.Same(first, again);
        var newHandle = h.StartSequence("s", again);
        oldHandle.Stop(); // stale: the new run goes on
        Assert.True(newHandle.IsRunning);
        newHandle.Stop();
        host.RunFrames(1);
        // Read just before the take, so an unchanged count proves that no constructor ran.
        int made = Steps.made;
        var third = Steps.Of(h, "three", 0.1f);
        Assert.Same(first, third); // the stopped one went back too
        Assert.Equal(made, Steps.made);
        h.StartSequence("s", third);
        // Cuts the frame number off each line, as "one start 7" becomes "one start". The second
        // run was stopped during its 5 second wait and the third gets no frame, so each leaves
        // only its start line.
        Assert.Equal(new[] { "one start", "one waited", "one end", "two start", "three start" },
            h.log.Select(l => l[..l.LastIndexOf(' ')]));
    }

    [Fact]
    public void SwitchingOffOrDestroyingStopsExactlyTheSequencesOfThoseObjects()
    {
        using var host = GameHost.Headless();
        var parent = new GameObject("parent").AddComponent<Host>();
        var child = new GameObject("child").AddComponent<Host>();
        child.transform.SetParent(parent.transform);
        var plain = new GameObject("plain"); // owns no sequence
        var other = new GameObject("other").AddComponent<Host>();
        // A second Host on the same object, so the test can tell stopping by component from
        // stopping by object.
        var twice = other.gameObject.AddComponent<Host>();
        // Ten seconds is far longer than the few frames run here, so a handle that stops running
        // was stopped by the calls below and did not simply finish.
        var p = parent.StartSequence("p", parent.Iterated("p", 10f));
        var c = child.StartSequence("c", child.Iterated("c", 10f));
        var o = other.StartSequence("o", other.Iterated("o", 10f));
        var t1 = twice.StartSequence("t1", twice.Iterated("t1", 10f));
        var t2 = twice.StartSequence("t2", twice.Iterated("t2", 10f));
        host.RunFrames(2);
        plain.SetActive(false);
        GameObject.Destroy(new GameObject("gone"));
        host.RunFrames(1);
        Assert.True(p.IsRunning && c.IsRunning && o.IsRunning && t1.IsRunning && t2.IsRunning);
        parent.gameObject.SetActive(false); // the child's stops with it
        Assert.False(p.IsRunning || c.IsRunning);
        twice.StopSequence("t1");
        Assert.True(o.IsRunning && t2.IsRunning && !t1.IsRunning);
        parent.gameObject.SetActive(true);
        var again = child.StartSequence("c", child.Iterated("c2", 10f));
        // Destroys just this component: t2 must end while o, on the same object, goes on. The
        // destruction is checked after a frame has run.
        GameObject.Destroy(twice);
        host.RunFrames(1);
        Assert.True(o.IsRunning && again.IsRunning && !t2.IsRunning);
        GameObject.Destroy(other.gameObject);
        host.RunFrames(1);
        Assert.False(o.IsRunning);
        Assert.True(again.IsRunning);
        // The parent took p and c, t1 was stopped by name, t2 went with its component and o with
        // its object, which leaves only the restarted child sequence.
        Assert.Equal(1, Sequencer.Count);
    }

    [Fact]
    public void ARunningRoutineIsNotStartedASecondTimeAndAnInactiveOwnerHandsItStraightBack()
    {
        using var host = GameHost.Headless();
        var h = new GameObject("h").AddComponent<Host>();
        var r = Steps.Of(h, "r", 1f);
        var running = h.StartSequence("s", r);
        var twice = h.StartSequence("t", r);
        Assert.True(running.IsRunning);
        Assert.False(twice.IsRunning);
        // One line means the refused second start did not run a step either.
        Assert.Single(h.log);
        running.Stop();

        var off = new GameObject("off").AddComponent<Host>();
        off.gameObject.SetActive(false);
        var unused = Steps.Of(off, "never", 1f);
        Assert.False(off.StartSequence("s", unused).IsRunning);
        Assert.Empty(off.log);
        // No frame runs in between, so the refused start itself must have returned the instance to
        // the pool.
        Assert.Same(unused, Steps.Of(h, "next", 1f));
    }

    sealed class Reserved : Routine<Reserved>
    {
        public static int made;
        public Reserved() => made++;
        /// <summary>
        /// `at` goes from 0 to 1 and waits 0.1 seconds, then from 1 to 2 and ends.
        /// </summary>
        protected override object? Step() { at++; return at == 1 ? Wait.Seconds(0.1f) : End; }
        protected override void Clear() { }
    }

    [Fact]
    public void AfterASceneLoadARoutineKindHoldsTwiceTheMostItHadRunningSoPlayMakesNone()
    {
        using var host = GameHost.Headless();
        Dashblade.Engine.Scenes.SceneManager.Register("Reserve", () => new GameObject("h").AddComponent<Host>());
        host.LoadScene("Reserve");
        var h = GameObject.Find("h")!.GetComponent<Host>()!;
        // Five overlapping runs under one name set the peak at 5, so the next scene load must
        // bring the total to 2 x 5 = 10.
        for (int i = 0; i < 5; i++) h.StartSequence("r", Reserved.Take());
        host.RunFrames(20); // all ended and back in the pool
        int made = Reserved.made;
        host.LoadScene("Reserve");
        Assert.Equal(10, Reserved.made);
        // Looked up again because the load built a new "h".
        h = GameObject.Find("h")!.GetComponent<Host>()!;
        h.StartSequence("r", Reserved.Take()); // the first start in the new scene
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Nine more starts after the unmeasured first one use up all ten instances, so one missing
        // from the reserve would show as an allocation.
        for (int i = 1; i < 10; i++) h.StartSequence("r", Reserved.Take());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10, Reserved.made);
        Assert.True(made >= 5);
    }

    sealed class Rare : Routine<Rare>
    {
        public static int made;
        public Rare() => made++;
        protected override object? Step() => End;
        protected override void Clear() { }
    }

    [Fact]
    public void AKindReservedAheadMakesNoneAtItsFirstUses()
    {
        using var host = GameHost.Headless();
        Rare.Reserve();
        Rare.Reserve(); // once only
        Assert.Equal(4, Rare.made);
        // Allocated before the byte count is read, so that only the four takes are measured.
        var taken = new Rare[4];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++) taken[i] = Rare.Take();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, taken.Distinct().Count());
        Assert.Equal(4, Rare.made);
    }

    [Fact]
    public void AYieldedRoutineRunsInsideItsParentAndGoesBackWhenItEnds()
    {
        using var host = GameHost.Headless();
        var h = new GameObject("h").AddComponent<Host>();
        var n = h.gameObject.AddComponent<Nests>();
        var inner = Steps.Of(h, "in", 0.5f);
        n.StartSequence("o", n.Outer(inner, h.log));
        host.RunFrames(60);
        // Three lines from the nested routine plus one from the outer iterator. Entries 2 and 3
        // are the inner end and the outer line, whose trailing frame numbers are compared next.
        Assert.Equal(4, h.log.Count);
        // The parent goes on in the same frame as its nested routine ends.
        Assert.Equal(h.log[2][(h.log[2].LastIndexOf(' ') + 1)..], h.log[3][(h.log[3].LastIndexOf(' ') + 1)..]);
        Assert.Same(inner, Steps.Of(h, "again", 1f));
    }
}
