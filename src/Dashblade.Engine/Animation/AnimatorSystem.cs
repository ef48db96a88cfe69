namespace Dashblade.Engine.Animation;

/// <summary>Advances every animator once per frame: state time by frame time times speed, clip events, transitions.</summary>
public static class AnimatorSystem
{
    static readonly List<Animator?> animators = new(128);
    static int dead;

    public static int Count => animators.Count - dead;

    internal static void Register(Animator a)
    {
        if (a.systemIndex >= 0) return;
        a.systemIndex = animators.Count;
        animators.Add(a);
    }

    internal static void Unregister(Animator a)
    {
        int i = a.systemIndex;
        if (i >= 0 && i < animators.Count && animators[i] == a) { animators[i] = null; dead++; }
        a.systemIndex = -1;
    }

    internal static void Update(float scaledDt, float realDt)
    {
        // Animators made by a clip event this frame start advancing next frame.
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a == null || !a.enabled || a.gameObject.isDestroyed || !a.gameObject.activeInHierarchy) continue;
            a.Advance(a.unscaledTime ? realDt : scaledDt);
        }
        if (dead > 32 && dead * 4 > animators.Count) Compact();
    }

    /// <summary>Every animator finds its clip events' methods ahead (at the end of a scene load).</summary>
    internal static void PrepareAll()
    {
        for (int i = 0; i < animators.Count; i++) animators[i]?.PrepareEvents();
    }

    static void Compact()
    {
        int w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a == null) continue;
            a.systemIndex = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
        dead = 0;
    }

    internal static void Clear()
    {
        foreach (var a in animators) if (a != null) a.systemIndex = -1;
        animators.Clear();
        dead = 0;
    }
}
