/*
 * Tests the Animator on small state machines built in code: transitions, parameters, clip events,
 * playback speed and memory use. Build makes a character with an Animator and a Listener on one
 * object, and clip events reach the Listener's methods by name, where they leave a trace that the
 * tests read. Time is advanced by host.RunFrames at 60 frames a second, or by
 * AnimatorSystem.Update directly where only the animator's own allocations may count. Parameters
 * are set first and take effect when the next frame runs.
 */
using Dashblade.Engine.Animation;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;

namespace Dashblade.Tests.Engine;

public class AnimatorTests
{
    /// <summary>
    /// Receives the clip events. The states name these methods in strings, so renaming one here
    /// silently parts it from its event.
    /// </summary>
    sealed class Listener : Behaviour
    {
        public readonly List<string> calls = new();
        public Animator? animator;
        public void Hit() => calls.Add("Hit:" + Time.frameCount);
        /// <summary>
        /// A plain counter instead of an entry in calls, because a growing list would itself
        /// allocate and spoil the allocation tests.
        /// </summary>
        public int steps;
        public void Step() => steps++;
        public void Begin() => calls.Add("Begin");
        public void Throw() => throw new InvalidOperationException("clip event fault");
        /// <summary>
        /// Changes the state from inside an event, while the animator is still working through the
        /// clip that fired it.
        /// </summary>
        public void JumpToIdle() { calls.Add("JumpToIdle"); animator!.Play("Idle"); }
    }

    // Idle (loops, 1 s), Walk (loops, 0.5 s, a step event at 0.5), Damage (once, 0.5 s, events at 0 and 0.5),
    // Dead (once) from any state.
    static (Animator anim, Listener l) Build(GameHost host)
    {
        var c = new AnimatorController("test").AddBool("isMoving").AddBool("isHit").AddBool("isDead").AddInt("attackAnimID");
        var idle = c.AddState("Idle", 1f, loop: true);
        var walk = c.AddState("Walk", 0.5f, loop: true).AddEvent(0.5f, "Step");
        var damage = c.AddState("Damage", 0.5f, loop: false).AddEvent(0f, "Begin").AddEvent(0.5f, "Hit");
        var dead = c.AddState("Dead", 1f, loop: false);
        var attack2 = c.AddState("Attack2", 1f, loop: false);
        // Idle can leave for Walk or Attack2, while Attack2 and Dead have no way out of their own;
        // only an any-state transition or Play gets a character out of them.
        idle.To(walk).When("isMoving", true);
        walk.To(idle).When("isMoving", false);
        idle.To(attack2).When("attackAnimID", 2);
        c.FromAnyState(damage).When("isHit", true);
        c.FromAnyState(dead).When("isDead", true);
        // Both conditions must hold: isHit is false and the clip has played to its end. Clearing
        // isHit early therefore does not cut Damage short.
        damage.To(idle).When("isHit", false).AfterExitTime(1f);
        var go = new GameObject("char");
        var l = go.AddComponent<Listener>();
        var anim = go.AddComponent<Animator>();
        anim.controller = c;
        l.animator = anim;
        return (anim, l);
    }

    [Fact]
    public void NonLoopingStateCountsPastOneAndFiresEachEventOnce()
    {
        using var host = GameHost.Headless();
        var (anim, l) = Build(host);
        anim.Play("Damage");
        anim.SetBool("isHit", true); // holds the state (it leaves for Idle once isHit is false)
        host.RunFrames(60); // 1 s of a 0.5 s clip
        Assert.Equal("Damage", anim.currentStateName);
        // 60 frames are 1 s, or two lengths of the 0.5 s clip, so the time reaches about 2; it is
        // not held at 1 when a clip without a loop ends.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1.99f);
        Assert.Equal(1, l.calls.Count(c => c == "Begin"));
        Assert.Single(l.calls, c => c.StartsWith("Hit:"));
        // 0.25 s into a 0.5 s clip is frame 15 (events fire when normalised time passes their point).
        Assert.Equal("Hit:15", l.calls.First(c => c.StartsWith("Hit:")));
    }

    /// <summary>
    /// Events at 0.5 of each loop fall at normalised times 0.5, 1.5, 2.5 and 3.5 over these 2 s,
    /// hence four steps. The time itself keeps counting up to about 4 instead of wrapping at each
    /// loop.
    /// </summary>
    [Fact]
    public void LoopingStateFiresItsEventEveryLoop()
    {
        using var host = GameHost.Headless();
        var (anim, l) = Build(host);
        anim.SetBool("isMoving", true);
        host.RunFrames(1);
        Assert.Equal("Walk", anim.currentStateName);
        host.RunFrames(120); // 2 s of a 0.5 s loop
        Assert.Equal(4, l.steps);
        Assert.InRange(anim.normalizedTime, 3.9f, 4.1f);
    }

    [Fact]
    public void TransitionsFollowParametersAndAnyStateWins()
    {
        using var host = GameHost.Headless();
        var (anim, l) = Build(host);
        host.RunFrames(2);
        Assert.Equal("Idle", anim.currentStateName);
        anim.SetInteger("attackAnimID", 2);
        host.RunFrames(1);
        Assert.Equal("Attack2", anim.currentStateName);

        // Attack2 has no way back, so Play returns to Idle, and the attack number is cleared so
        // that Idle won't leave for Attack2 again later in the test.
        anim.Play("Idle");
        anim.SetInteger("attackAnimID", 0);
        anim.SetBool("isMoving", true);
        anim.SetBool("isHit", true); // any-state transition comes first
        host.RunFrames(1);
        Assert.Equal("Damage", anim.currentStateName);
        Assert.Equal("Idle", anim.previousStateName);
        host.RunFrames(10);
        Assert.Equal("Damage", anim.currentStateName); // not restarted while isHit stays true
        Assert.Single(l.calls, c => c == "Begin");

        anim.SetBool("isHit", false);
        host.RunFrames(10);
        Assert.Equal("Damage", anim.currentStateName); // exit time 1 not reached yet (20 of 30 frames)
        // Damage has now run for about 33 frames: 30 finish the clip, and the others leave room
        // for the two changes, to Idle and then to Walk.
        host.RunFrames(12);
        Assert.Equal("Walk", anim.currentStateName); // back to Idle, then on to Walk as isMoving holds
    }

    /// <summary>
    /// Each call of Frame sets parameters, runs one frame and notes the state, so a change noticed
    /// a frame late shows up as a shifted list.
    /// </summary>
    [Fact]
    public void EveryParameterChangeIsSeenAtTheNextFrameAfterQuietOnes()
    {
        using var host = GameHost.Headless();
        var (anim, _) = Build(host);
        var c = anim.controller!;
        var guard = c.AddState("Guard", 1f, loop: true);
        c.FromAnyState(guard).When("undeclared", true); // a parameter only ever set, never declared
        // The quiet frames come first, so that the changes have to be noticed by an animator that
        // has had nothing to do for a while.
        host.RunFrames(20);
        var seen = new List<string>();
        void Frame(Action set) { set(); host.RunFrames(1); seen.Add(anim.currentStateName); }
        Frame(() => anim.SetBool("isMoving", true));
        Frame(() => anim.SetBool("isMoving", true));
        Frame(() => anim.SetBool("isMoving", false));
        // Only the value that stands when the frame runs counts: true and then false within one
        // frame leaves the character in Idle.
        Frame(() => { anim.SetBool("isMoving", true); anim.SetBool("isMoving", false); });
        Frame(() => anim.SetBool("undeclared", true));
        Frame(() => { });
        // Guard has no way out, so neither clearing the flag nor the attack number, which matters
        // only in Idle, moves it on. That gives four Guards at the end of the list.
        Frame(() => anim.SetBool("undeclared", false));
        Frame(() => anim.SetInteger("attackAnimID", 2));
        Assert.Equal(new[] { "Walk", "Walk", "Idle", "Idle", "Guard", "Guard", "Guard", "Guard" }, seen);
        // Without the reset the character would still be in Guard; reaching Attack2 shows that it
        // went back to Idle and that "undeclared" no longer holds.
        anim.controller = c; // the same controller again starts over from its defaults
        Frame(() => anim.SetInteger("attackAnimID", 2));
        Assert.Equal("Attack2", seen[^1]);
    }

    [Fact]
    public void ParametersAreFoundByNameWhateverStringHoldsIt()
    {
        using var host = GameHost.Headless();
        var (anim, _) = Build(host);
        // Makes a new string object with the same text. Equal literals share one object, so a
        // lookup that compared references would pass with them and fail with these copies.
        string Copy(string s) => new(s.ToCharArray());
        anim.SetBool(Copy("isMoving"), true);
        Assert.True(anim.GetBool("isMoving"));
        for (int i = 0; i < 20; i++) anim.SetInteger("extra" + i, i); // more than the table first holds
        for (int i = 0; i < 20; i++) Assert.Equal(i, anim.GetInteger(Copy("extra" + i)));
        // Reading a name nobody has set gives false or 0 and does not throw.
        Assert.False(anim.GetBool("never set"));
        Assert.Equal(0, anim.GetInteger("never set"));
        host.RunFrames(1);
        Assert.Equal("Walk", anim.currentStateName);
    }

    [Fact]
    public void SpeedZeroFreezesAndSettingTheSameValueChangesNothing()
    {
        using var host = GameHost.Headless();
        var (anim, _) = Build(host);
        host.RunFrames(30);
        float n = anim.normalizedTime;
        anim.speed = 0;
        host.RunFrames(30);
        Assert.Equal(n, anim.normalizedTime);
        anim.speed = 1;
        anim.SetBool("isMoving", false); // already false
        host.RunFrames(1);
        Assert.Equal("Idle", anim.currentStateName);
        // After 30 frames of the 1 s Idle n is about 0.5. One more frame makes it about 0.52,
        // whereas a restart would drop it to about 0.02.
        Assert.True(anim.normalizedTime > n);
    }

    [Fact]
    public void PlayRestartsAndAnEventMaySwitchState()
    {
        using var host = GameHost.Headless();
        var c = new AnimatorController("c");
        c.AddState("Idle", 1f, true);
        c.AddState("Jump", 0.5f, false).AddEvent(0.5f, "JumpToIdle");
        var go = new GameObject("c");
        var l = go.AddComponent<Listener>();
        var anim = go.AddComponent<Animator>();
        anim.controller = c; l.animator = anim;
        // Starts at 0.4, and each frame adds 1/30 of this 0.5 s clip, so three frames bring it to
        // the event at 0.5.
        anim.Play("Jump", 0, 0.4f);
        host.RunFrames(3);
        Assert.Equal("Idle", anim.currentStateName); // the event at 0.5 played Idle
        Assert.Single(l.calls, x => x == "JumpToIdle");
        anim.Play("Jump");
        // Read without running a frame: Play itself sets the time back to 0.
        Assert.Equal(0f, anim.normalizedTime);
    }

    /// <summary>
    /// 30 frames are half of the 1 s Idle, so the time is 0.5 if the animator runs and 0 if a time
    /// scale of 0 holds it.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.5f)]
    [InlineData(0f, false, 0f)]
    [InlineData(0f, true, 0.5f)]
    public void UnscaledAnimatorsIgnoreTheTimeScale(float scale, bool unscaled, float expected)
    {
        using var host = GameHost.Headless();
        var (anim, _) = Build(host);
        anim.unscaledTime = unscaled;
        Time.timeScale = scale;
        host.RunFrames(30);
        Assert.Equal(expected, anim.normalizedTime, 3);
    }

    /// <summary>
    /// Switched off before its first frame, so the time must still be exactly 0 after half a second
    /// of frames.
    /// </summary>
    [Fact]
    public void InactiveObjectsDoNotAdvance()
    {
        using var host = GameHost.Headless();
        var (anim, _) = Build(host);
        anim.gameObject.SetActive(false);
        host.RunFrames(30);
        Assert.Equal(0f, anim.normalizedTime);
    }

    /// <summary>
    /// One second is two loops. Throw fails once in each, giving two faults, and the Step later in
    /// the same loop still arrives both times, with the clip at its full time of 2.
    /// </summary>
    [Fact]
    public void AFaultingClipEventIsReportedAndTheAnimatorGoesOn()
    {
        using var host = GameHost.Headless();
        var c = new AnimatorController("c");
        c.AddState("Swing", 0.5f, true).AddEvent(0.25f, "Throw").AddEvent(0.5f, "Step");
        var go = new GameObject("c");
        var l = go.AddComponent<Listener>();
        var anim = go.AddComponent<Animator>();
        anim.controller = c;
        host.RunFrames(60);
        Assert.Equal(2, World.FaultCount);
        Assert.Equal(2, l.steps);
        Assert.Equal(2f, anim.normalizedTime, 2);
    }

    [Fact]
    public void ClipEventsFoundAheadMakeTheFirstPlayOfAClipAllocateNothing()
    {
        using var host = GameHost.Headless();
        // A separate character goes through the same code first, so that one-time costs such as
        // compiling methods are not charged to the one measured.
        var (warm, _) = Build(host); // the runtime's own first-use costs, out of the way
        warm.Play("Damage"); warm.SetBool("isMoving", true);
        host.RunFrames(40);
        var (anim, l) = Build(host);
        // Must come after the second Build and before the count starts: it does the event lookup
        // ahead of time, which the first play would otherwise pay for.
        AnimatorSystem.PrepareAll(); // as a scene load ends
        anim.SetBool("isMoving", true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        anim.Play("Walk");
        // Driven without the host, so nothing but the animator system's own work falls between the
        // two readings.
        for (int i = 0; i < 40; i++) AnimatorSystem.Update(1f / 60, 1f / 60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, l.steps); // 0.67 s of a 0.5 s loop with its step halfway
    }

    [Fact]
    public void AdvancingDoesNotAllocate()
    {
        using var host = GameHost.Headless();
        var anims = new List<Animator>();
        // Even characters walk and odd ones stay in Idle, so the measured second covers a clip
        // that fires events as well as one without any.
        for (int i = 0; i < 20; i++) { var (a, _) = Build(host); a.SetBool("isMoving", i % 2 == 0); anims.Add(a); }
        // Warms up for a full second, two loops of Walk, so that the first transition and the
        // first event lie outside the measurement.
        host.RunFrames(60); // every event met once
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) AnimatorSystem.Update(1f / 60, 1f / 60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
