using System.Text.Json;
using System.Text.Json.Nodes;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Persistence;

/// <summary>Prints the saved values of a data folder (--print-save) without starting a game and without
/// changing anything on disk. No save file yet gives "{}". A file that cannot be read also gives "{}" (no
/// made-up defaults), and one line on the error writer says why and where the file is.</summary>
public static class SaveDump
{
    /// <summary>Every saved key and value as one JSON object (problems go to standard error).</summary>
    public static string ToJson(string dataDir) => ToJson(dataDir, Console.Error);

    public static string ToJson(string dataDir, TextWriter? errors)
    {
        var o = new JsonObject();
        var path = Path.Combine(dataDir, SaveStore.FileName);
        if (File.Exists(path))
        {
            var contents = SaveStore.TryRead(path, SaveStoreSettings.Password, out var reason);
            if (contents == null)
                errors?.WriteLine("dashblade: the save file " + path + " could not be read (" + reason + ")");
            else
                foreach (var (key, v) in contents.Entries)
                    o[key] = v.Kind switch
                    {
                        SaveStoreKind.Int => JsonValue.Create(v.AsInt()),
                        SaveStoreKind.Float => float.IsFinite(v.AsFloat()) ? JsonValue.Create(v.AsFloat()) : JsonValue.Create(v.AsString()),
                        SaveStoreKind.Bool => JsonValue.Create(v.AsBool()),
                        _ => JsonValue.Create(v.AsString()),
                    };
        }
        return o.ToJsonString(JsonOptions.Compact);
    }
}
