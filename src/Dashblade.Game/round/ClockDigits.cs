namespace Dashblade.Game.Round;

/// <summary>The clock's digit strings, made once, so the running clock builds no number strings per frame.</summary>
internal static class ClockDigits
{
    const int Cached = 1000;
    static readonly string[] plain = new string[Cached];
    static readonly string[] padded = new string[Cached];
    static string lastM = "", lastS = "", lastHs = "", last = "";

    static ClockDigits()
    {
        for (int i = 0; i < Cached; i++)
        {
            plain[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            padded[i] = i < 10 ? "0" + plain[i] : plain[i];
        }
    }

    /// <summary>A whole number with no leading zero (the minutes).</summary>
    public static string Plain(int n) => n >= 0 && n < Cached ? plain[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A whole number with a leading "0" below 10 (seconds and hundredths).</summary>
    public static string Padded(int n) => n >= 0 && n < Cached ? padded[n] : n < 10 ? "0" + n : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Every reading of a three-minute trial, made once and kept, up to the frame that reaches three minutes
    // (the goal is checked on the next): the running clock builds no string (a reading past that, in the
    // endless mode, is joined afresh).
    const int TableReadings = 3 * 6000 + 100;
    static string?[]? readings;

    /// <summary>Makes every reading of the table ahead (the level scene does, while it is built), so the first
    /// rounds' clock does not make its strings one frame at a time during play (about 0.7 MB, once per session).</summary>
    public static void MakeAllReadings()
    {
        readings ??= new string?[TableReadings];
        for (int key = 0; key < TableReadings; key++)
            readings[key] ??= string.Concat(Plain(key / 6000), ":", Padded(key / 100 % 60), ":", Padded(key % 100));
    }

    /// <summary>The display of minutes, seconds and hundredths ("2:07:45"); the same reading gives the same string.</summary>
    public static string Format(int minutes, int seconds, int hundredths)
    {
        int key = minutes * 6000 + seconds * 100 + hundredths;
        if (seconds is < 0 or > 59 || hundredths is < 0 or > 99 || key < 0 || key >= TableReadings)
            return Format(Plain(minutes), Padded(seconds), Padded(hundredths));
        readings ??= new string?[TableReadings];
        return readings[key] ??= string.Concat(Plain(minutes), ":", Padded(seconds), ":", Padded(hundredths));
    }

    /// <summary>"m:00:00" for the minutes' digits: the table's string when it has that reading.</summary>
    public static string OnTheMinute(string m)
    {
        if (int.TryParse(m, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && Plain(n) == m)
            return Format(n, 0, 0);
        return Format(m, "00", "00");
    }

    /// <summary>"{0}:{1}:{2}" of the three parts (the same parts give the same string back).</summary>
    public static string Format(string m, string s, string hs)
    {
        if (!ReferenceEquals(m, lastM) || !ReferenceEquals(s, lastS) || !ReferenceEquals(hs, lastHs))
        {
            lastM = m; lastS = s; lastHs = hs;
            last = string.Concat(m, ":", s, ":", hs);
        }
        return last;
    }
}
