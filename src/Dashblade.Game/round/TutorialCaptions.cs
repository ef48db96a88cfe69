namespace Dashblade.Game.Round;

/// <summary>The kinds of input the tutorial can speak of.</summary>
public enum InputKind { Pointer, Keyboard, Gamepad }

/// <summary>What the tutorial's headings say, one table per input kind: the lesson's title, how to move, how
/// to slash, and the warning. The tutorial reads <see cref="Current"/> each time it shows a caption, so
/// switching the kind mid-lesson takes effect at the next caption.</summary>
public static class TutorialCaptions
{
    public sealed record Captions(string heading, string move, string slash, string die);

    /// <summary>The mouse: a click dashes, a held button walks.</summary>
    public static readonly Captions Pointer = new(
        heading: "FIRST LESSON",
        move: "HOLD THE MOUSE BUTTON TO MOVE",
        slash: "CLICK TO SLASH",
        die: "DON'T GET HIT");

    static readonly Dictionary<InputKind, Captions> tables = new() { [InputKind.Pointer] = Pointer };

    /// <summary>The input the player is using now (the desktop's input work switches it).</summary>
    public static InputKind CurrentKind { get; set; } = InputKind.Pointer;

    /// <summary>The captions of the current input kind.</summary>
    public static Captions Current => For(CurrentKind);

    /// <summary>A kind's captions; a kind without its own table speaks of the mouse.</summary>
    public static Captions For(InputKind kind) => tables.TryGetValue(kind, out var c) ? c : Pointer;

    /// <summary>Gives an input kind its own captions (or replaces them).</summary>
    public static void Set(InputKind kind, Captions captions) => tables[kind] = captions;
}
