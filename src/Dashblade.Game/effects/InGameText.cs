using System.Collections;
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
        StartSequence(nameof(MoveOverSpeed), MoveOverSpeed(gameObject, transform.position + new Vector3(0, 10, 0), moveUpSpeed));
        StartSequence(nameof(ScaleOverTime), ScaleOverTime(0.1f));
    }

    IEnumerator MoveOverSpeed(GameObject objectToMove, Vector3 end, float speed)
    {
        while (objectToMove.transform.position != end)
        {
            objectToMove.transform.position = Mathx.MoveTowards(objectToMove.transform.position, end, speed * Time.deltaTime);
            yield return null;
        }
    }

    IEnumerator ScaleOverTime(float time)
    {
        var from = transform.localScale;
        var to = new Vector3(scaleUpTo);
        float elapsed = 0;
        while (elapsed <= time)
        {
            transform.localScale = Mathx.Lerp(from, to, elapsed / time);
            elapsed += Time.deltaTime;
            yield return null;
        }
        transform.localScale = to;
        // The hold and the shrink run on inside this sequence (nested), one after the other.
        yield return waitForSomeTime(waitTime);
    }

    IEnumerator waitForSomeTime(float time)
    {
        yield return Wait.Seconds(time);
        if (!doNotAutoDestroy) yield return ScaleOverTime2(0.05f);
    }

    IEnumerator ScaleOverTime2(float time)
    {
        var from = transform.localScale;
        float elapsed = 0;
        while (elapsed <= time)
        {
            transform.localScale = Mathx.Lerp(from, Vector3.Zero, elapsed / time);
            elapsed += Time.deltaTime;
            yield return null;
        }
        transform.localScale = Vector3.Zero;
        StopAllSequences();
        ObjectPool.Return(gameObject);
    }
}
