/*
 * Exercises the tween runner by making objects and tweens, stepping a counted number of frames and
 * reading the driven values back. Apart from the easing check, every test first makes a headless
 * host, whose RunFrames advances time by 1/60 s a frame, so 0.5 s is 30 frames. Tweens are built
 * by chained calls on the returned handle and then live in the static Tweens runner, which is why
 * counts such as ActiveCount cover the whole test. The second class runs one shared check over
 * many kinds of driven value, then covers looping sequences and faults in callbacks.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.Tweening;
using Dashblade.Engine.UI;

namespace Dashblade.Tests.Engine;

public class TweenTests
{
    /// <summary>
    /// Compares by distance, so the errors of the three axes count together, and the message shows
    /// both vectors when it fails.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Reads the cases from the enum itself, so an ease added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    /// <summary>
    /// The ends must be exact, because a finished tween has to rest on its target. Halfway may lie
    /// above 1, since an overshooting ease such as OutBack passes its target before it settles, but
    /// not below 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease e)
    {
        Assert.Equal(0f, Tweens.Evaluate(e, 0f));
        Assert.Equal(1f, Tweens.Evaluate(e, 1f));
        float mid = Tweens.Evaluate(e, 0.5f);
        Assert.InRange(mid, 0f, 1.2f);
    }

    [Fact]
    public void MoveFadeAndMaterialFloatReachTheirEndValues()
    {
        using var host = GameHost.Headless();
        var go = new GameObject("g");
        var img = new GameObject("img").AddComponent<Image>();
        var mat = new Material(ShaderKind.Unlit, Color.white);
        mat.SetFloat("_DissolvePower", 1f);
        bool done = false;
        go.transform.DOMove(new Vector3(4, 0, 2), 0.5f).SetEase(Ease.OutExpo).OnComplete(() => done = true);
        img.DOFade(0f, 0.25f);
        mat.DOFloat(0f, "_DissolvePower", 0.5f).SetEase(Ease.InSine);
        // 15 frames are 0.25 s: the fade has just ended while the two tweens of 0.5 s are halfway.
        // InSine has covered about 0.29 of the way by then, so the float going from 1 to 0 stands
        // near 0.71.
        host.RunFrames(15);
        Assert.False(done);
        Assert.Equal(0f, img.color.a);
        Assert.InRange(mat.GetFloat("_DissolvePower"), 0.01f, 0.99f);
        host.RunFrames(15);
        Assert.True(done);
        Near(new Vector3(4, 0, 2), go.transform.position);
        Assert.Equal(0f, mat.GetFloat("_DissolvePower"));
        // Ended tweens must leave the runner as well as stop moving.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// The delay ends at frame 30, after the object was moved to x = 6. Frame 60 is halfway through
    /// the linear second, so x is 6 + (10 - 6) * 0.5 = 8; a start value read at creation would give
    /// 5.
    /// </summary>
    [Fact]
    public void StartValueIsReadWhenTheTweenStartsAfterItsDelay()
    {
        using var host = GameHost.Headless();
        var go = new GameObject("g");
        go.transform.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.RunFrames(10);
        go.transform.position = new Vector3(6, 0, 0); // moved before the delay is over
        host.RunFrames(50); // delay over + 0.5 s
        Assert.Equal(8f, go.transform.position.X, 2);
    }

    [Theory]
    [InlineData(2, LoopType.Yoyo, 0f)]     // there and back
    [InlineData(3, LoopType.Yoyo, 1f)]     // there, back, there
    [InlineData(3, LoopType.Restart, 1f)]
    [InlineData(3, LoopType.Incremental, 3f)]
    public void LoopsEndWhereTheirTypeSays(int loops, LoopType type, float expectedX)
    {
        using var host = GameHost.Headless();
        var go = new GameObject("g");
        int completions = 0;
        go.transform.DOMoveX(1f, 0.2f).SetLoops(loops, type).OnComplete(() => completions++);
        // One loop of 0.2 s takes 12 frames, so this stops a frame before the last loop ends and
        // the next two frames cross the end. OnComplete must come once after the last loop, not
        // once per loop. Incremental starts each loop where the one before ended, hence 1 + 1 + 1
        // = 3.
        host.RunFrames(12 * loops - 1);
        Assert.Equal(0, completions);
        host.RunFrames(2);
        Assert.Equal(1, completions);
        Assert.Equal(expectedX, go.transform.position.X, 4);
    }

    [Fact]
    public void EndlessYoyoKeepsSwinging()
    {
        using var host = GameHost.Headless();
        var go = new GameObject("g");
        var t = go.transform.DOMoveY(1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        host.RunFrames(45); // 0.75 s: on the way back, halfway
        Assert.Equal(0.5f, go.transform.position.Y, 2);
        // Ten more seconds are 20 further passes; with -1 loops the tween must outlive them all.
        host.RunFrames(600);
        Assert.True(t.IsActive());
    }

    /// <summary>
    /// The prepended interval shifts everything already in the sequence, though it is added last.
    /// The timeline is: wait to 0.5 s, both X moves to 1 s (Join starts b together with a), wait to
    /// 1.5 s, callback, Y move to 2 s. At 60 frames a second that gives the frames 60, 90 and 120
    /// in the log.
    /// </summary>
    [Fact]
    public void SequencePlaysInOrderWithIntervalsJoinsAndCallbacks()
    {
        using var host = GameHost.Headless();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var log = new List<string>();
        var seq = Tweens.Sequence();
        seq.Append(a.transform.DOMoveX(1f, 0.5f).OnComplete(() => log.Add("a:" + Time.frameCount)));
        seq.Join(b.transform.DOMoveX(2f, 0.5f));
        seq.AppendInterval(0.5f);
        seq.AppendCallback(() => log.Add("cb:" + Time.frameCount));
        seq.Append(a.transform.DOMoveY(3f, 0.5f));
        seq.PrependInterval(0.5f);
        seq.OnComplete(() => log.Add("end:" + Time.frameCount));
        host.RunFrames(29);
        Assert.Equal(0f, a.transform.position.X); // still in the prepended interval
        // Frame 61 is just past the X moves and inside the second interval, so Y must not have
        // moved yet.
        host.RunFrames(32);
        Assert.Equal(1f, a.transform.position.X);
        Assert.Equal(2f, b.transform.position.X);
        Assert.Equal(0f, a.transform.position.Y);
        host.RunFrames(100);
        Assert.Equal(new[] { "a:60", "cb:90", "end:120" }, log);
        Assert.Equal(3f, a.transform.position.Y);
    }

    /// <summary>
    /// Kill on a handle leaves the value where it stands and runs OnKill but not OnComplete. Kill
    /// by target returns how many tweens it ended, and with complete set it first moves them to
    /// their end value and runs OnComplete.
    /// </summary>
    [Fact]
    public void KillStopsWhereItIsAndKillByTargetCompletesOnRequest()
    {
        using var host = GameHost.Headless();
        var a = new GameObject("a");
        var b = new GameObject("b");
        bool aDone = false, bDone = false, aKilled = false;
        var ta = a.transform.DOMoveX(1f, 1f).OnComplete(() => aDone = true).OnKill(() => aKilled = true);
        b.transform.DOMoveX(5f, 1f).OnComplete(() => bDone = true);
        host.RunFrames(10);
        ta.Kill();
        float x = a.transform.position.X;
        Assert.Equal(1, Tweens.Kill(b.transform, complete: true));
        host.RunFrames(30);
        Assert.Equal(x, a.transform.position.X);
        Assert.True(aKilled);
        Assert.False(aDone);
        Assert.True(bDone);
        Assert.Equal(5f, b.transform.position.X);
    }

    /// <summary>
    /// Two of the three tweens hang on the child, one through its label and one through its
    /// transform, and only the parent is destroyed. The count is read a frame later and must be 1,
    /// the tween on the unrelated object.
    /// </summary>
    [Fact]
    public void DestroyingAnObjectKillsTweensOnItAndItsChildren()
    {
        using var host = GameHost.Headless();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var label = child.AddComponent<TextMesh>();
        var other = new GameObject("o");
        label.DOFade(0f, 1f);
        child.transform.DOScale(2f, 1f);
        other.transform.DOMoveX(1f, 1f);
        host.RunFrames(2);
        GameObject.Destroy(parent);
        host.RunFrames(1);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    /// <summary>
    /// 40 frames are 0.67 s of real time, enough for the 0.5 s fade. With the time scale at 0 a
    /// tween on game time gets no time at all, so its alpha stays at 1 and its callback stays
    /// silent.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void RealTimeTweensRunAtTimeScaleZero(bool independent, bool expectDone)
    {
        using var host = GameHost.Headless();
        var g = new GameObject("g").AddComponent<CanvasGroup>();
        bool done = false;
        g.DOFade(0f, 0.5f).SetUpdate(independent).OnComplete(() => done = true);
        Time.timeScale = 0f;
        host.RunFrames(40);
        Assert.Equal(expectDone, done);
        Assert.Equal(expectDone ? 0f : 1f, g.alpha);
    }

    [Fact]
    public void ZeroDurationCompletesTheSameFrameAndCallbacksMayMakeOrKillTweens()
    {
        using var host = GameHost.Headless();
        var go = new GameObject("g");
        var victim = go.transform.DOMoveZ(9f, 1f);
        Tween? made = null;
        // This callback runs while the runner is going through its tweens, so both killing one and
        // adding one must work in the middle of an update. The tween made here needs 6 frames,
        // which the later 10 cover.
        go.transform.DOScale(2f, 0f).OnComplete(() =>
        {
            victim.Kill();
            made = go.transform.DOMoveY(1f, 0.1f);
        });
        host.RunFrames(1);
        Assert.Equal(new Vector3(2f), go.transform.localScale);
        Assert.False(victim.IsActive());
        host.RunFrames(10);
        Assert.False(made!.Value.IsActive());
        Assert.Equal(1f, go.transform.position.Y);
    }

    /// <summary>
    /// 720 degrees in one second is 12 degrees a frame, so halfway stands at 360, which wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.FastBeyond360, 720f, 1f, 0f)]   // two full turns: halfway is a full turn
    [InlineData(RotateMode.Fast, 90f, 1f, 45f)]
    public void RotateTurnsTheWholeAngleOnlyBeyond360(RotateMode mode, float toY, float duration, float halfwayY)
    {
        using var host = GameHost.Headless();
        var go = new GameObject("g");
        int turnsSeen = 0; float last = 0;
        // A full turn shows as the yaw dropping by more than 180 degrees between two frames, as
        // from 348 to 0. Two turns give two such drops, while the plain turn to 90 gives none.
        go.transform.DORotate(new Vector3(0, toY, 0), duration, mode).SetEase(Ease.Linear)
            .OnUpdate(() => { float y = go.transform.eulerAngles.Y; if (y < last - 180f) turnsSeen++; last = y; });
        host.RunFrames(30);
        Assert.Equal(halfwayY, Mathx.Wrap360(go.transform.eulerAngles.Y), 0);
        host.RunFrames(31);
        Assert.Equal(mode == RotateMode.FastBeyond360 ? 2 : 0, turnsSeen);
    }

    [Fact]
    public void AnEndedTweensHandleDoesNotControlTheNewTweenThatReusesItsEntry()
    {
        using var host = GameHost.Headless();
        var go = new GameObject("g");
        var old = go.transform.DOMoveX(1f, 0.1f);
        var entry = old.Entry;
        host.RunFrames(10);
        Assert.False(old.IsActive());
        var fresh = go.transform.DOMoveZ(4f, 0.5f).SetEase(Ease.Linear);
        Assert.Same(entry, fresh.Entry); // the runner handed the ended entry out again
        // These calls go through the old handle and must not reach the entry, which now belongs to
        // the new tween. If they did, the new tween would be killed, paused, delayed or completed
        // early instead of standing at z = 2 after 15 of its 30 frames.
        old.Kill();
        old.SetLoops(-1).SetDelay(5f).Pause();
        old.Complete();
        Assert.False(old.IsActive());
        Assert.True(fresh.IsPlaying());
        host.RunFrames(15);
        Assert.Equal(2f, go.transform.position.Z, 1);
        host.RunFrames(16);
        Assert.Equal(4f, go.transform.position.Z);
        Assert.Equal(1f, go.transform.position.X);
        Assert.False(fresh.IsActive());
        Assert.False(default(Tween).IsActive());
        // A handle that was never given a tween must accept Kill without throwing.
        default(Tween).Kill();
    }

    [Fact]
    public void TweensMadeAgainAndAgainAllocateNothingOnceTheirPoolIsFilled()
    {
        using var host = GameHost.Headless();
        var go = new GameObject("g");
        var cam = go.AddComponent<Camera>();
        void Burst()
        {
            for (int i = 0; i < 8; i++)
            {
                // Four loops of 3 frames last 12 frames, longer than the 10 a burst runs. The
                // second burst therefore starts with 8 moves still running and needs 24 + 8 = 32
                // entries at once. That is why two bursts fill the pool before the third is
                // measured.
                go.transform.DOMoveX(i, 0.05f).SetLoops(4, LoopType.Yoyo);
                go.transform.DOScale(2f, 0.1f).OnComplete(Done);
                cam.DOOrthoSize(3f, 0.1f);
            }
            host.RunFrames(10);
        }
        Burst(); Burst();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Burst();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Captures nothing, so passing it as a callback needs no closure object that would spoil the
    /// count.
    /// </summary>
    static void Done() { }

    [Fact]
    public void RunnerDoesNotAllocatePerFrame()
    {
        using var host = GameHost.Headless();
        var go = new GameObject("g");
        for (int i = 0; i < 20; i++) go.transform.DOMoveX(i, 100f).SetLoops(-1, LoopType.Yoyo);
        // Lets the tweens start before the measuring begins; at 100 s a pass and endless loops
        // none of them ends during it.
        host.RunFrames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the runner directly, so that the rest of a host frame is not part of the
        // measurement.
        for (int i = 0; i < 60; i++) Tweens.Update(1f / 60, 1f / 60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>
/// The cases are plain names because the objects must be made inside the test, after its host. A
/// new kind needs both an entry in Kinds and a case in Make; a name without a case falls through to
/// the shake.
/// </summary>
public class TweenKindTests
{
    // Each case: make the tween, read the value it drives, the value it must end on.
    public static TheoryData<string> Kinds() => new() { "anchorPos", "fill", "ortho", "light", "volume", "pitch", "offset", "matColor", "spriteFade", "localMoveY", "scale", "punch", "shake" };

    static (Tween tween, Func<float> read, float end) Make(string kind)
    {
        var go = new GameObject(kind);
        switch (kind)
        {
            case "anchorPos": { var r = go.AddComponent<Dashblade.Engine.UI.RectTransform>(); return (r.DOAnchorPos(new Vector2(0, -300), 0.5f), () => r.anchoredPosition.Y, -300f); }
            // Emptied first, so the tween has the whole way to 1 to go.
            case "fill": { var i = go.AddComponent<Dashblade.Engine.UI.Image>(); i.fillAmount = 0; return (i.DOFillAmount(1f, 0.5f), () => i.fillAmount, 1f); }
            case "ortho": { var c = go.AddComponent<Camera>(); return (c.DOOrthoSize(4f, 0.5f), () => c.orthographicSize, 4f); }
            case "light": { var l = go.AddComponent<Light>(); return (l.DOIntensity(3f, 0.5f), () => l.intensity, 3f); }
            case "volume": { var a = go.AddComponent<Dashblade.Engine.Audio.AudioSource>(); return (a.DOFade(0f, 0.5f), () => a.volume, 0f); }
            case "pitch": { var a = go.AddComponent<Dashblade.Engine.Audio.AudioSource>(); return (a.DOPitch(0.35f, 0.5f), () => a.pitch, 0.35f); }
            case "offset": { var m = new Material(ShaderKind.Unlit, Color.white); return (m.DOOffset(new Vector2(0, 2), "_DissolveTex", 0.5f), () => m.GetTextureOffset("_DissolveTex").Y, 2f); }
            case "matColor": { var m = new Material(ShaderKind.Unlit, Color.white); return (m.DOColor(Color.red, "_EmissionColor", 0.5f), () => m.GetColor("_EmissionColor").g, 0f); }
            case "spriteFade": { var s = go.AddComponent<SpriteRenderer>(); return (s.DOFade(0.25f, 0.5f), () => s.color.a, 0.25f); }
            case "localMoveY": return (go.transform.DOLocalMoveY(2f, 0.5f), () => go.transform.localPosition.Y, 2f);
            case "scale": return (go.transform.DOScale(0f, 0.5f).SetEase(Ease.OutBack), () => go.transform.localScale.Z, 0f);
            // Punch and shake take a strength, not a target: they swing around the starting value
            // and must come back to it, 1 for the scale and 0 for the position.
            case "punch": return (go.transform.DOPunchScale(new Vector3(0.5f), 0.5f), () => go.transform.localScale.X, 1f);
            default: return (go.transform.DOShakePosition(0.5f, 2f), () => go.transform.localPosition.X, 0f);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindEndsOnItsValue(string kind)
    {
        using var host = GameHost.Headless();
        var (tween, read, end) = Make(kind);
        // Every case lasts 0.5 s, so it is still playing at frame 15 and over by frame 31.
        host.RunFrames(15);
        Assert.True(tween.IsPlaying());
        host.RunFrames(16);
        Assert.False(tween.IsActive());
        Assert.Equal(end, read(), 4);
    }

    /// <summary>
    /// One loop is 15 frames with the callback at its very end, where it must run once per loop,
    /// neither skipped nor doubled. At frame 24 the move is at 0.15 / 0.25 * 2 = 1.2, and by frame
    /// 52 the three loops, 45 frames, are over.
    /// </summary>
    [Fact]
    public void LoopingSequenceReplaysItsCallbacksFromTheStart()
    {
        using var host = GameHost.Headless();
        var go = new GameObject("g");
        int calls = 0;
        var seq = Tweens.Sequence();
        seq.Append(go.transform.DOMoveX(2f, 0.25f).SetEase(Ease.Linear));
        seq.AppendCallback(() => calls++);
        seq.SetLoops(3);
        host.RunFrames(24); // 0.4 s: 0.15 s into the second loop, the move starts over from 0
        Assert.Equal(1, calls);
        Assert.Equal(1.2f, go.transform.position.X, 3);
        host.RunFrames(28);
        Assert.Equal(3, calls);
        Assert.False(seq.IsActive());
        Assert.Equal(2f, go.transform.position.X);
    }

    /// <summary>
    /// The exception is thrown from inside the runner's update at about frame 6. It must be counted
    /// once in World.FaultCount, and the Y move, which has 6 more frames to go, must still finish.
    /// </summary>
    [Fact]
    public void AFaultInACallbackIsReportedAndOtherTweensGoOn()
    {
        using var host = GameHost.Headless();
        var go = new GameObject("g");
        go.transform.DOMoveX(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        go.transform.DOMoveY(1f, 0.2f);
        host.RunFrames(20);
        Assert.Equal(1, World.FaultCount);
        Assert.Equal(1f, go.transform.position.Y);
    }
}
