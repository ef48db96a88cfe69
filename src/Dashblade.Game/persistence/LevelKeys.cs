namespace Dashblade.Game.Persistence;

/// <summary>The per-level names the saves and the analytics use ("LevelProgress3", "Level3"), made once: a
/// round's end (results, cloud record) would otherwise join them again every time.</summary>
public static class LevelKeys
{
    const int Levels = 10;
    static readonly string[] progress = new string[Levels + 1];
    static readonly string[] level = new string[Levels + 1];

    static LevelKeys()
    {
        for (int n = 1; n <= Levels; n++) { progress[n] = "LevelProgress" + n; level[n] = "Level" + n; }
    }

    /// <summary>"LevelProgress" and the number.</summary>
    public static string Progress(int n) => n >= 1 && n <= Levels ? progress[n] : "LevelProgress" + n;

    /// <summary>"Level" and the number.</summary>
    public static string Level(int n) => n >= 1 && n <= Levels ? level[n] : "Level" + n;
}
