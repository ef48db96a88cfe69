using System.Globalization;
using Dashblade.Engine.Core;

namespace Dashblade.Game.Replays;

/// <summary>The best endless runs, kept as replays in the data folder's <c>replays/</c>: the five longest
/// survivals, the rest removed. A file's name carries its time and date, so listing reads no file.</summary>
public static class ReplayLibrary
{
    public const int Kept = 5;
    const string Prefix = "endless-", Suffix = ".replay";

    public readonly record struct Entry(string Path, long ScoreMs, DateTime RecordedUtc);

    public static string FolderOf(string dataDir) => System.IO.Path.Combine(dataDir, "replays");

    /// <summary>The kept runs, best first.</summary>
    public static List<Entry> List(string folder)
    {
        var list = new List<Entry>();
        try
        {
            if (!Directory.Exists(folder)) return list;
            foreach (var path in Directory.EnumerateFiles(folder, Prefix + "*" + Suffix))
                if (TryParseName(System.IO.Path.GetFileName(path), out long ms, out var utc)) list.Add(new Entry(path, ms, utc));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("Replays: cannot list " + folder + ": " + e.Message);
        }
        // Longest first; of equal times the earlier run stays ahead (it got there first).
        list.Sort((a, b) => a.ScoreMs != b.ScoreMs ? b.ScoreMs.CompareTo(a.ScoreMs) : a.RecordedUtc.CompareTo(b.RecordedUtc));
        return list;
    }

    public static string NameOf(long scoreMs, DateTime utc) =>
        Prefix + scoreMs.ToString("D9", CultureInfo.InvariantCulture) + "-" + utc.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture) + Suffix;

    static bool TryParseName(string name, out long ms, out DateTime utc)
    {
        ms = 0; utc = default;
        if (!name.StartsWith(Prefix, StringComparison.Ordinal) || !name.EndsWith(Suffix, StringComparison.Ordinal)) return false;
        var core = name[Prefix.Length..^Suffix.Length];
        int dash = core.IndexOf('-');
        if (dash <= 0) return false;
        return long.TryParse(core[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out ms)
            && DateTime.TryParseExact(core[(dash + 1)..], "yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);
    }

    /// <summary>Keeps a finished endless run if it is among the best five: writes it, removes what falls out.
    /// Returns its place (1 = best) or 0 when it was not kept (or could not be written).</summary>
    /// <summary>The place a run of this time would take among the kept ones (1 = best), or 0 if none.</summary>
    public static int PlaceOf(string folder, long scoreMs)
    {
        int place = 1;
        foreach (var e in List(folder)) if (e.ScoreMs >= scoreMs) place++;
        return place > Kept ? 0 : place;
    }

    public static int Keep(string folder, ReplayFile file)
    {
        int place = PlaceOf(folder, file.ScoreMs);
        if (place == 0) return 0;
        var path = System.IO.Path.Combine(folder, NameOf(file.ScoreMs, file.RecordedUtc));
        try
        {
            Directory.CreateDirectory(folder);
            file.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("Replays: cannot keep the run in " + folder + ": " + e.Message);
            return 0;
        }
        var list = List(folder);
        for (int i = Kept; i < list.Count; i++)
        {
            try { File.Delete(list[i].Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Write("Replays: cannot remove " + list[i].Path + ": " + e.Message); }
        }
        return place;
    }
}
