using Dashblade.Engine.Core;
using Dashblade.Engine.Input;
using Dashblade.Engine.UI;

namespace Dashblade.Game.Round;

/// <summary>What the tutorial's headings say, one table per input kind: the lesson's title, how to move, how
/// to slash, and the warning. The captions follow the kind of input the player used last
/// (<see cref="InputState.lastKind"/>), so a player who picks up the pad mid-lesson reads the pad's words.</summary>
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

    /// <summary>The input the captions speak of: the one used last.</summary>
    public static InputKind CurrentKind => InputState.lastKind;

    /// <summary>The captions of the current input kind.</summary>
    public static Captions Current => For(CurrentKind);

    /// <summary>A kind's captions; a kind without its own table speaks of the mouse.</summary>
    public static Captions For(InputKind kind) => tables.TryGetValue(kind, out var c) ? c : Pointer;

    /// <summary>Gives an input kind its own captions (or replaces them).</summary>
    public static void Set(InputKind kind, Captions captions) => tables[kind] = captions;
}

/// <summary>Keeps a tutorial heading's words those of the input used last, while it shows.</summary>
public sealed class CaptionFollowsInput : Behaviour
{
    public Func<TutorialCaptions.Captions, string> pick = c => c.heading;
    Label? label;

    protected override void Update()
    {
        label ??= GetComponent<Label>();
        if (label == null) return;
        var text = pick(TutorialCaptions.Current);
        if (label.text != text) label.text = text;
    }
}
