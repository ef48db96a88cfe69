namespace Dashblade.Game.Persistence;

/// <summary>Prints the saved values of a data folder (--print-save). (Placeholder; the store work fills it in.)</summary>
public static class SaveDump
{
    /// <summary>Every saved key and value as one JSON object.</summary>
    public static string ToJson(string dataDir) => "{}";
}
