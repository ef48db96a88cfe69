using System.Text;

namespace Dashblade.Game.Platform;

/// <summary>Safe file names for the local game service: only [A-Za-z0-9_-], so no name from outside can
/// reach another folder or file.</summary>
public static class GameServiceNames
{
    public static string Sanitize(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        if (IsSafeName(name)) return name; // already its own safe form (the game's names always are)
        var sb = new StringBuilder(Math.Min(name.Length, 64));
        foreach (char c in name)
        {
            if (sb.Length >= 64) break;
            sb.Append(IsSafe(c) ? c : '_');
        }
        return sb.ToString();
    }

    public static bool IsSafeName(string name) => IsSafeName(name.AsSpan());

    public static bool IsSafeName(ReadOnlySpan<char> name)
    {
        if (name.Length == 0 || name.Length > 64) return false;
        foreach (char c in name) if (!IsSafe(c)) return false;
        return true;
    }

    static bool IsSafe(char c) => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_' or '-';
}
