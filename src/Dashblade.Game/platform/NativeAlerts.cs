using Dashblade.Engine.Core;

namespace Dashblade.Game.Platform;

/// <summary>The dialogs a phone would show natively, here drawn by the game's own overlay
/// (<see cref="AlertOverlay"/>). One is shown at a time; others wait their turn. Without an overlay to draw
/// them nothing can be shown, and the calls return null.</summary>
public static class NativeAlerts
{
    static readonly Queue<NativeAlert> waiting = new();

    /// <summary>The dialog on screen, if any.</summary>
    public static NativeAlert? Showing { get; private set; }

    /// <summary>A dialog with two buttons; null when none can be shown.</summary>
    public static NativeAlert? ShowTwoButtonAlert(string title, string message, string button0, string button1) =>
        Show(new NativeAlert(title, message, new[] { button0, button1 }));

    /// <summary>A dialog with one button; null when none can be shown.</summary>
    public static NativeAlert? ShowAlert(string title, string message, string button) =>
        Show(new NativeAlert(title, message, new[] { button }));

    static NativeAlert? Show(NativeAlert a)
    {
        if (!ServiceOverlays.IsUp) return null;
        Log.Write("Alert: " + a.title);
        if (Showing == null) Showing = a;
        else waiting.Enqueue(a);
        return a;
    }

    /// <summary>The player pressed a button of the dialog on screen (out of range does nothing).</summary>
    public static void Answer(int index)
    {
        var a = Showing;
        if (a == null || index < 0 || index >= a.buttons.Count) return;
        Showing = waiting.Count > 0 ? waiting.Dequeue() : null;
        a.Complete(index);
    }

    public static void Clear()
    {
        Showing = null;
        waiting.Clear();
    }
}
