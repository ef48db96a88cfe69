namespace Dashblade.Engine.Animation;

/// <summary>Advances every animator once per frame: state time by frame time times speed, clip events, transitions.</summary>
public static class AnimatorSystem
{
    static readonly List<Animator?> animators = new(128);
    /// <summary>Beside each animator: whether its object is active in the hierarchy (kept up to date by the object).</summary>
    static readonly List<bool> animatorActive = new(128);
    static int dead;

    public static int Count => animators.Count - dead;

    internal static void Register(Animator a)
    {
        if (a.systemIndex >= 0) return;
        a.systemIndex = animators.Count;
        animators.Add(a);
        animatorActive.Add(a.gameObject.activeInHierarchy);
    }

    internal static void ActiveChanged(Animator a)
    {
        int i = a.systemIndex;
        if (i >= 0 && i < animators.Count && animators[i] == a) animatorActive[i] = a.gameObject.activeInHierarchy;
    }

    internal static void Unregister(Animator a)
    {
        int i = a.systemIndex;
        if (i >= 0 && i < animators.Count && animators[i] == a) { animators[i] = null; animatorActive[i] = false; dead++; }
        a.systemIndex = -1;
    }

    internal static void Update(float scaledDt, float realDt)
    {
        // Animators made by a clip event this frame start advancing next frame.
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            if (!animatorActive[i]) continue;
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
            animatorActive[w] = animatorActive[r];
            animators[w++] = a;
        }
        animatorActive.RemoveRange(w, animators.Count - w);
        animators.RemoveRange(w, animators.Count - w);
        dead = 0;
    }

    internal static void Clear()
    {
        foreach (var a in animators) if (a != null) a.systemIndex = -1;
        animators.Clear();
        animatorActive.Clear();
        dead = 0;
    }
}
