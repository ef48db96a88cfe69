using Dashblade.Engine.Core;
using Dashblade.Engine.Input;
using Dashblade.Engine.UI;

namespace Dashblade.Game.Round;

/// <summary>What the tutorial's headings and the menu's first-start word say, one table per input kind: the
/// lesson's title, how to move, how to slash, the warning, and how to begin. The captions follow the input the
/// player used last (<see cref="InputState.lastKind"/>) unless the settings fix one kind. The tutorial reads
/// <see cref="Current"/> each time it shows a caption, so switching mid-lesson takes effect at the next one.</summary>
public static class TutorialCaptions
{
    public sealed record Captions(string heading, string move, string slash, string die, string begin);

    /// <summary>The mouse: a click dashes, a held button walks.</summary>
    public static readonly Captions Pointer = new(
        heading: "FIRST LESSON",
        move: "HOLD THE MOUSE BUTTON TO MOVE",
        slash: "CLICK TO SLASH",
        die: "DON'T GET HIT",
        begin: "CLICK TO BEGIN");

    /// <summary>The keys walk; Space dashes toward the mouse pointer.</summary>
    public static readonly Captions Keyboard = new(
        heading: "FIRST LESSON",
        move: "WASD OR THE ARROWS TO MOVE",
        slash: "SPACE TO SLASH TOWARD THE POINTER",
        die: "DON'T GET HIT",
        begin: "PRESS ENTER TO BEGIN");

    /// <summary>The pad: the left stick walks, A dashes the way the stick points.</summary>
    public static readonly Captions Gamepad = new(
        heading: "FIRST LESSON",
        move: "LEFT STICK TO MOVE",
        slash: "PRESS A TO SLASH",
        die: "DON'T GET HIT",
        begin: "PRESS A TO BEGIN");

    static readonly Dictionary<InputKind, Captions> tables = new()
    {
        [InputKind.Pointer] = Pointer, [InputKind.Keyboard] = Keyboard, [InputKind.Gamepad] = Gamepad,
    };

    /// <summary>A kind the settings hold the captions to; null follows the input last used.</summary>
    public static InputKind? Fixed { get; set; }

    /// <summary>The input the captions speak of now.</summary>
    public static InputKind CurrentKind => Fixed ?? InputState.lastKind;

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
