namespace Dashblade.Engine.Core;

/// <summary>The platform log: plain lines. Tests read <see cref="Lines"/>; the desktop echoes to stderr.</summary>
public static class Log
{
    const int Keep = 2000;
    static readonly List<string> lines = new();
    /// <summary>Extra sink (the desktop prints lines as they come).</summary>
    public static Action<string>? Sink;
    /// <summary>When false, <see cref="Write"/> keeps nothing (benchmarks).</summary>
    public static bool Enabled = true;

    public static IReadOnlyList<string> Lines => lines;

    public static void Write(string line)
    {
        if (!Enabled) return;
        // Workers write too (the sound bank and the save key are made ahead at the start).
        lock (lines)
        {
            if (lines.Count >= Keep) lines.RemoveRange(0, Keep / 2);
            lines.Add(line);
            Sink?.Invoke(line);
        }
    }

    public static bool Contains(string text)
    {
        lock (lines)
            foreach (var l in lines) if (l.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public static int Count(string text)
    {
        int n = 0;
        lock (lines)
            foreach (var l in lines) if (l.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    public static void Clear() { lock (lines) lines.Clear(); }
}
