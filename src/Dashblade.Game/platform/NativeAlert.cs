namespace Dashblade.Game.Platform;

/// <summary>One dialog: a title, a message and one or two buttons. <see cref="onComplete"/> carries the index of
/// the pressed button (0 for the first).</summary>
public sealed class NativeAlert
{
    public string title { get; }
    public string message { get; }
    public IReadOnlyList<string> buttons { get; }
    public event Action<int>? onComplete;
    /// <summary>The index that was pressed; -1 while the dialog waits.</summary>
    public int answer { get; private set; } = -1;

    internal NativeAlert(string title, string message, string[] buttons)
    {
        this.title = title; this.message = message; this.buttons = buttons;
    }

    internal void Complete(int index)
    {
        answer = index;
        onComplete?.Invoke(index);
    }
}
