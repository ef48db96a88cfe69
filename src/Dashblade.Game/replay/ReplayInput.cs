using System.Numerics;
using Dashblade.Engine.Input;

namespace Dashblade.Game.Replays;

/// <summary>Turns the input events a frame took into replay events, and replay events back into the same
/// events, so the frame takes exactly what it took when it was recorded.</summary>
public static class ReplayInput
{
    /// <summary>Adds this frame's events (what the input state took, in order) to the list.</summary>
    public static void Capture(long frame, List<ReplayEvent> into)
    {
        foreach (var e in InputEvents.ThisFrame)
        {
            var r = new ReplayEvent { Frame = frame, X = e.position.X, Y = e.position.Y, Code = (int)e.key };
            r.Kind = e.kind switch
            {
                InputEventKind.PointerDown => ReplayEventKind.PointerDown,
                InputEventKind.PointerUp => ReplayEventKind.PointerUp,
                InputEventKind.PointerMove => ReplayEventKind.PointerMove,
                InputEventKind.PointerCancel => ReplayEventKind.PointerCancel,
                InputEventKind.KeyDown => ReplayEventKind.KeyDown,
                InputEventKind.KeyUp => ReplayEventKind.KeyUp,
                _ => ReplayEventKind.Stick,
            };
            into.Add(r);
        }
    }

    static InputEvent ToInput(in ReplayEvent e)
    {
        var at = new Vector2(e.X, e.Y);
        return e.Kind switch
        {
            ReplayEventKind.PointerDown => InputEvent.Pointer(InputEventKind.PointerDown, at),
            ReplayEventKind.PointerUp => InputEvent.Pointer(InputEventKind.PointerUp, at),
            ReplayEventKind.PointerMove => InputEvent.Pointer(InputEventKind.PointerMove, at),
            ReplayEventKind.PointerCancel => InputEvent.Pointer(InputEventKind.PointerCancel, at),
            ReplayEventKind.KeyDown => InputEvent.Key(InputEventKind.KeyDown, (KeyCode)e.Code),
            ReplayEventKind.KeyUp => InputEvent.Key(InputEventKind.KeyUp, (KeyCode)e.Code),
            _ => InputEvent.Stick(at),
        };
    }

    /// <summary>Feeds recorded events frame by frame.</summary>
    public sealed class Player
    {
        readonly List<ReplayEvent> events;
        int next;
        public long Frame { get; private set; }

        public Player(List<ReplayEvent> events) { this.events = events; }

        public void FeedFrame()
        {
            while (next < events.Count && events[next].Frame == Frame)
                InputState.PostEvent(ToInput(events[next++]));
            InputState.ApplyFrame();
            Frame++;
        }
    }
}
