namespace Dashblade.Game.Replays;

public enum ReplayEventKind : byte
{
    PointerDown = 1, PointerMove = 2, PointerUp = 3, KeyDown = 4, KeyUp = 5,
    /// <summary>The touch was taken away without a tap (the keys' pointer letting go).</summary>
    PointerCancel = 6,
    /// <summary>The pad's left stick; X and Y hold its vector.</summary>
    Stick = 7,
}

public static class ReplayEventKinds
{
    public static bool HasPosition(this ReplayEventKind k) => k is ReplayEventKind.PointerDown or ReplayEventKind.PointerMove or ReplayEventKind.PointerUp
        or ReplayEventKind.PointerCancel or ReplayEventKind.Stick;
}

/// <summary>One input event as the game received it: the frame it arrived in, and where (pixels from the
/// bottom-left corner, exactly as fed) or which key.</summary>
public struct ReplayEvent
{
    public long Frame;
    public ReplayEventKind Kind;
    public float X, Y;
    public int Code;
}
