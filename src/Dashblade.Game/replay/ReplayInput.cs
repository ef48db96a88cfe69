using System.Numerics;
using Dashblade.Engine.Input;

namespace Dashblade.Game.Replays;

/// <summary>Turns the input the game receives into replay events, and replay events back into the same
/// input.</summary>
public static class ReplayInput
{
    static Vector2 lastCaptured;

    /// <summary>Adds this frame's events (what the input state was fed) to the list.</summary>
    public static void Capture(long frame, List<ReplayEvent> into)
    {
        var p = InputState.mousePosition;
        if (InputState.pointerDown) Add(into, frame, ReplayEventKind.PointerDown, p);
        else if (InputState.pointerUp) Add(into, frame, ReplayEventKind.PointerUp, p);
        else if (InputState.pointerHeld && p != lastCaptured) Add(into, frame, ReplayEventKind.PointerMove, p);
        lastCaptured = p;
    }

    static void Add(List<ReplayEvent> into, long frame, ReplayEventKind kind, Vector2 p) =>
        into.Add(new ReplayEvent { Frame = frame, Kind = kind, X = p.X, Y = p.Y });

    /// <summary>Feeds recorded events frame by frame.</summary>
    public sealed class Player
    {
        readonly List<ReplayEvent> events;
        int next;
        bool held;
        Vector2 pos;
        public long Frame { get; private set; }

        public Player(List<ReplayEvent> events) { this.events = events; }

        public void FeedFrame()
        {
            while (next < events.Count && events[next].Frame == Frame)
            {
                var e = events[next++];
                switch (e.Kind)
                {
                    case ReplayEventKind.PointerDown: held = true; pos = new Vector2(e.X, e.Y); break;
                    case ReplayEventKind.PointerMove: pos = new Vector2(e.X, e.Y); break;
                    case ReplayEventKind.PointerUp: held = false; pos = new Vector2(e.X, e.Y); break;
                }
            }
            InputState.FeedPointer(held, pos);
            InputState.FeedKeys(ReadOnlySpan<KeyCode>.Empty);
            Frame++;
        }
    }
}
