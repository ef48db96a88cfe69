using System.Text.Json;
using System.Text.Json.Nodes;
using Dashblade.Engine.Core;

namespace Dashblade.Game.Platform;

/// <summary>The game's store page and social page. This game ships with neither, so both are empty unless the
/// data folder's <c>links.json</c> names them: <c>{ "storePage": "https://...", "socialPage": "https://..." }</c>.
/// Only absolute https addresses are taken; anything else is ignored with one log line. The file is only read,
/// never written.</summary>
public sealed class LinkSettings
{
    public const string FileName = "links.json";

    /// <summary>The store page's address, or null when none is configured.</summary>
    public string? StorePage { get; private init; }
    /// <summary>The social page's address, or null when none is configured.</summary>
    public string? SocialPage { get; private init; }

    public static readonly LinkSettings None = new();

    public static LinkSettings Load(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (dataFolder.Length == 0) return None;
        // Only a small plain file is read (a pipe or a device there would hang the game or fill its memory).
        var bytes = SaveStoreDisk.ReadCapped(path, 64 * 1024, out var reason, out bool missing);
        if (missing) return None;
        try
        {
            if (bytes == null) throw new IOException(reason);
            if (JsonNode.Parse(bytes) is not JsonObject o) throw new JsonException("not an object");
            return new LinkSettings { StorePage = Address(o, "storePage"), SocialPage = Address(o, "socialPage") };
        }
        catch (Exception e)
        {
            // Any damage (a key given twice included) only means no links.
            Log.Write("Links: " + FileName + " could not be read (" + e.Message + "); no links shown");
            return None;
        }
    }

    static string? Address(JsonObject o, string key)
    {
        if (!o.TryGetPropertyValue(key, out var node) || node == null) return null;
        string? text = node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
        if (IsWebAddress(text)) return new Uri(text!, UriKind.Absolute).AbsoluteUri;
        Log.Write("Links: " + key + " is not an https address; ignored");
        return null;
    }

    /// <summary>An absolute https address with a host and no user name or password in it.</summary>
    public static bool IsWebAddress(string? text) =>
        !string.IsNullOrWhiteSpace(text) && text.Trim() == text
        && Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0 && uri.UserInfo.Length == 0;
}
