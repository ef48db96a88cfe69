using System.Text;

namespace Dashblade.Desktop.Platform;

/// <summary>Standard output and error that never stop the game: a terminal that went away (closed, full, a
/// broken pipe) only loses the text. After the first failure the stream is left alone for the rest of the run.</summary>
public sealed class QuietConsole : TextWriter
{
    readonly TextWriter inner;
    volatile bool broken;

    QuietConsole(TextWriter inner) { this.inner = inner; }

    public override Encoding Encoding => inner.Encoding;
    /// <summary>True once a write failed (the text since then is dropped).</summary>
    public bool Broken => broken;

    /// <summary>Puts quiet writers in front of both standard streams (once, at the very start).</summary>
    public static void Install()
    {
        if (Console.Out is not QuietConsole) Console.SetOut(Wrap(Console.Out));
        if (Console.Error is not QuietConsole) Console.SetError(Wrap(Console.Error));
    }

    public static TextWriter Wrap(TextWriter inner) => TextWriter.Synchronized(new QuietConsole(inner));

    void Try(Action<TextWriter> write)
    {
        if (broken) return;
        try { write(inner); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            broken = true;
        }
    }

    public override void Write(char value) => Try(w => w.Write(value));
    public override void Write(string? value) => Try(w => w.Write(value));
    public override void Write(char[] buffer, int index, int count) => Try(w => w.Write(buffer, index, count));
    public override void WriteLine() => Try(w => w.WriteLine());
    public override void WriteLine(string? value) => Try(w => w.WriteLine(value));
    public override void Flush() => Try(w => w.Flush());
}
