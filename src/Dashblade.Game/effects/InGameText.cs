using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.Sequences;

namespace Dashblade.Game.Effects;

/// <summary>Floating combat text: pops up from its template scale to <see cref="scaleUpTo"/> in 0.1 s,
/// rises at <see cref="moveUpSpeed"/>, holds for <see cref="waitTime"/> and shrinks away in 0.05 s.
/// The creator sets the text, its colour and the three numbers right after creating the copy.
/// Copies come from the object pool (<see cref="Spawn"/>); a reused one starts from the template again.</summary>
public sealed class InGameText : Behaviour, IPoolable
{
    public float scaleUpTo;
    public float moveUpSpeed;
    public float waitTime = 1f;
    public bool doNotAutoDestroy;

    /// <summary>The 3D text (on a child, so the object's small scale reads as a font size).</summary>
    public TextMesh? textMesh;

    // The template's values, restored when the pool hands the copy out again.
    Vector3 templateScale;
    Color templateColor;
    float templateCharacterSize, templateWait;
    bool templateKnown, pendingStart;

    /// <summary>A copy of the text template at a position with the template's rotation.</summary>
    public static InGameText? Spawn(Prefab template, Vector3 position)
    {
        var go = ObjectPool.Spawn(template, position, Quaternion.Identity);
        return go.GetComponent<InGameText>();
    }

    protected override void Awake()
    {
        textMesh ??= GetComponentInChildren<TextMesh>(true);
        Remember();
        pendingStart = true;
    }

    void Remember()
    {
        if (templateKnown) return;
        templateKnown = true;
        templateScale = transform.localScale;
        templateWait = waitTime;
        if (textMesh != null) { templateColor = textMesh.color; templateCharacterSize = textMesh.characterSize; }
    }

    public void OnSpawned()
    {
        if (pendingStart) return; // fresh from the template
        transform.localScale = templateScale;
        scaleUpTo = 0; moveUpSpeed = 0; waitTime = templateWait; doNotAutoDestroy = false;
        if (textMesh != null) { textMesh.color = templateColor; textMesh.characterSize = templateCharacterSize; textMesh.text = ""; }
        pendingStart = true;
    }

    protected override void Start() => BeginIfPending();
    protected override void Update() => BeginIfPending();

    void BeginIfPending()
    {
        if (!pendingStart) return;
        pendingStart = false;
        StartSequence(RiseName, Rise.Of(gameObject, transform.position + new Vector3(0, 10, 0), moveUpSpeed));
        var life = Life.Take();
        life.text = this;
        StartSequence(LifeName, life);
    }

    // Sequence names (as the iterator methods they replaced were called).
    const string RiseName = "MoveOverSpeed", LifeName = "ScaleOverTime";

    // The text's steps are pooled routines, not iterator methods: a hit's text then allocates nothing.

    /// <summary>Moves the object toward a point at a speed, a frame at a time, until it is there.</summary>
    sealed class Rise : Routine<Rise>
    {
        GameObject go = null!;
        Vector3 end;
        float speed;

        public static Rise Of(GameObject go, Vector3 end, float speed)
        {
            var r = Take();
            r.go = go; r.end = end; r.speed = speed;
            return r;
        }

        protected override object? Step()
        {
            var tr = go.transform;
            if (tr.position == end) return End;
            tr.position = Mathx.MoveTowards(tr.position, end, speed * Time.deltaTime);
            return null;
        }

        protected override void Clear() => go = null!;
    }

    /// <summary>Pops up to <see cref="scaleUpTo"/> in 0.1 s, holds for <see cref="waitTime"/>, then (unless told
    /// to stay) shrinks to nothing in 0.05 s, stops the rise and goes back to the pool.</summary>
    sealed class Life : Routine<Life>
    {
        public InGameText text = null!;
        Vector3 from, to;
        float elapsed;

        protected override object? Step()
        {
            var tr = text.transform;
            switch (at)
            {
                case 0:
                    from = tr.localScale;
                    to = new Vector3(text.scaleUpTo);
                    elapsed = 0;
                    at = 1;
                    goto case 1;
                case 1:
                    if (ScaleStep(tr, from, to, 0.1f, ref elapsed)) return null;
                    at = 2;
                    return Wait.Seconds(text.waitTime);
                case 2:
                    if (text.doNotAutoDestroy) return End;
                    from = tr.localScale;
                    elapsed = 0;
                    at = 3;
                    goto default;
                default:
                    if (ScaleStep(tr, from, Vector3.Zero, 0.05f, ref elapsed)) return null;
                    text.StopAllSequences();
                    ObjectPool.Return(text.gameObject);
                    return End;
            }
        }

        protected override void Clear() => text = null!;
    }
}
