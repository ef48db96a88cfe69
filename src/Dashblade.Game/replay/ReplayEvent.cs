namespace Dashblade.Game.Replays;

public enum ReplayEventKind : byte
{
    PointerDown = 1, PointerMove = 2, PointerUp = 3, KeyDown = 4, KeyUp = 5,
}

public static class ReplayEventKinds
{
    public static bool HasPosition(this ReplayEventKind k) => k is ReplayEventKind.PointerDown or ReplayEventKind.PointerMove or ReplayEventKind.PointerUp;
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
